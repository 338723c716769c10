/*
 * Runs whole games through GameHost on the headless backend and checks when they stop, with what
 * exit code and in what state. Host builds a loop on the backend's clock, input, renderer and
 * audio, and adds the EventLog that the recorders write to. A run ends either through RequestQuit
 * from inside a frame or through the externalQuit condition, and both must take the same shutdown
 * path.
 */
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class HeadlessHostTests
{
    /// <summary>
    /// The caller owns the loop and disposes it. The event log must be added before any Recorder is
    /// made.
    /// </summary>
    private static (HeadlessBackend Backend, GameLoop Loop, EventLog Events) Host()
    {
        var backend = new HeadlessBackend();
        var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = backend.Clock, Input = backend.Input, Renderer = backend.Renderer, Audio = backend.Audio });
        var events = new EventLog();
        loop.Services.Add(events);
        return (backend, loop, events);
    }

    [Theory]
    [InlineData(-1, 1.0 / 60)]
    [InlineData(30, 1.0 / 30)]
    [InlineData(120, 1.0 / 120)]
    public void The_host_runs_frames_on_its_clock_until_the_game_asks_to_quit(int targetFrameRate, double frameSeconds)
    {
        var (backend, loop, events) = Host();
        using var _ = loop;
        loop.TargetFrameRate = targetFrameRate;
        var r = new GameObject(loop, "r").AddComponent<Recorder>();
        r.When("Update", () =>
        {
            // FrameCount is 9 during the tenth frame. That frame is still finished, so the run
            // ends with a count of 10.
            if (loop.Time.FrameCount == 9)
            {
                loop.RequestQuit(3);
                // A second request does not replace the first, so the exit code stays 3.
                loop.RequestQuit(4);
            }
        });

        var exitCode = GameHost.Run(backend, loop);

        Assert.Equal(3, exitCode);
        Assert.Equal(10, loop.Time.FrameCount);
        // The clock moves by one frame length per frame; a target rate of −1 means 1/60 s here.
        Assert.Equal(10 * frameSeconds, backend.Clock.CurrentTime, 1e-9);
        Assert.Equal(10, backend.NullRenderer.FramesDrawn);
        // The last five entries show that the quitting frame runs its LateUpdate before the quit
        // and teardown callbacks.
        Assert.Equal(["Update", "LateUpdate", "OnApplicationQuit", "OnDisable", "OnDestroy"], events.Of("r")[^5..]);
        Assert.False(r.IsAlive);
    }

    [Fact]
    public void An_outside_request_leaves_through_the_same_quit_path()
    {
        var (backend, loop, events) = Host();
        using var _ = loop;
        var persistent = new GameObject(loop, "kept").AddComponent<Recorder>();
        GameObject.DontDestroyOnLoad(persistent.GameObject);
        new GameObject(loop, "scene").AddComponent<Recorder>();

        var exitCode = GameHost.Run(backend, loop, externalQuit: () => loop.Time.FrameCount >= 5);

        Assert.Equal(0, exitCode);
        // The condition holds once five frames are done, and no sixth one may start.
        Assert.Equal(5, loop.Time.FrameCount);
        Assert.Equal(["kept.OnApplicationQuit", "scene.OnApplicationQuit"], events.Entries.Where(e => e.EndsWith("Quit", StringComparison.Ordinal)));
        Assert.Contains("kept.OnDestroy", events.Entries);
        Assert.Contains("scene.OnDestroy", events.Entries);
        // Quitting must also clear objects kept by DontDestroyOnLoad, which a scene change would
        // leave alone.
        Assert.Empty(loop.Scenes.PersistentScene.RootObjects);
        Assert.Empty(loop.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void The_host_plays_for_hours_without_keeping_every_sound()
    {
        var backend = new HeadlessBackend();
        var clip = new AudioClip("click", "click.wav");
        for (var i = 0; i < 1000; i++)
        {
            backend.Audio.PlayOneShot(clip, 1, 1);
            backend.Audio.PlayLoop(clip, 1)!.Stop();
        }

        // A list that kept the thousand sounds would grow for as long as the host runs.
        Assert.Empty(backend.SilentAudio.Played);
        Assert.Empty(backend.SilentAudio.Loops);
    }
}
