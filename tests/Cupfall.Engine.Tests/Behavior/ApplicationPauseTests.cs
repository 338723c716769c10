/*
 * Covers how a pause of the whole application reaches components, and how the host derives pauses
 * from window focus. The first two tests call SetApplicationPaused on the loop directly. The last
 * one runs GameHost over a FocusBackend, which wraps a headless backend and answers the focus
 * question from a script indexed by frame. PauseListener keeps what it heard in order, so a
 * missing, repeated or swapped call shows up in the comparison.
 */
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class ApplicationPauseTests
{
    private sealed class PauseListener : Component
    {
        public List<bool> Heard { get; } = [];

        protected override void OnApplicationPause(bool pauseStatus) => Heard.Add(pauseStatus);
    }

    [Fact]
    public void Active_components_hear_each_change_once_and_inactive_ones_nothing()
    {
        using var world = new TestWorld();
        var active = new GameObject(world.Loop, "active").AddComponent<PauseListener>();
        var hidden = new GameObject(world.Loop, "hidden").AddComponent<PauseListener>();
        hidden.GameObject.SetActive(false);
        world.Step();

        world.Loop.SetApplicationPaused(true);
        // The repeated call changes nothing, so it must not be heard: the listener ends with one
        // true and one false.
        world.Loop.SetApplicationPaused(true);
        Assert.True(world.Loop.IsApplicationPaused);
        world.Loop.SetApplicationPaused(false);

        Assert.Equal([true, false], active.Heard);
        Assert.Empty(hidden.Heard);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_hear()
    {
        using var world = new TestWorld();
        // The thrower is made before the other listener, so a loop that stopped at the first
        // exception would leave the second one with an empty list.
        var thrower = new GameObject(world.Loop, "thrower").AddComponent<ThrowingListener>();
        var after = new GameObject(world.Loop, "after").AddComponent<PauseListener>();

        world.Loop.SetApplicationPaused(true);

        Assert.Equal([true], after.Heard);
        Assert.Single(world.Errors);
        Assert.True(thrower.IsAlive);
    }

    private sealed class ThrowingListener : Component
    {
        protected override void OnApplicationPause(bool pauseStatus) => throw new InvalidOperationException("boom");
    }

    /// <summary>A headless backend whose window focus follows a script of frames.</summary>
    private sealed class FocusBackend(Func<int, bool> focusedAtFrame) : IHostBackend
    {
        private readonly HeadlessBackend _inner = new();
        /// <summary>
        /// Starts at 0 and goes up in AfterFrame, so the script's frame 0 is what the host sees
        /// until the first frame has ended.
        /// </summary>
        private int _frame;

        public IClock Clock => _inner.Clock;
        public IRenderer Renderer => _inner.Renderer;
        public IInputSource Input => _inner.Input;
        public IAudioDevice Audio => _inner.Audio;
        /// <summary>
        /// The window does not ask to close, which leaves the externalQuit condition to end the
        /// run.
        /// </summary>
        public bool CloseRequested => false;
        public bool IsFocused => focusedAtFrame(_frame);

        public void SetTargetFrameRate(int framesPerSecond) => _inner.SetTargetFrameRate(framesPerSecond);

        public void AfterFrame()
        {
            _frame++;
            _inner.AfterFrame();
        }

        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_turns_focus_changes_into_pauses_and_resumes_and_the_app_starts_in_the_foreground(bool startsFocused)
    {
        // Focus lost for frames 3 to 5; a window that opens without the focus (as under a bare X server)
        // still counts as a foreground start.
        var backend = new FocusBackend(f => f is >= 3 and < 6 ? false : f == 0 ? startsFocused : true);
        using var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = backend.Clock, Input = backend.Input, Renderer = backend.Renderer, Audio = backend.Audio });
        var listener = new GameObject(loop, "l").AddComponent<PauseListener>();

        // Eight frames run past the return of focus at frame 6, so the resume is heard before the
        // host quits.
        GameHost.Run(backend, loop, externalQuit: () => loop.Time.FrameCount >= 8);

        // Both rows expect the same list. With startsFocused false, focus arrives at frame 1, and
        // neither its absence at frame 0 nor its arrival may add an entry.
        Assert.Equal([true, false], listener.Heard);
    }
}
