using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class FrameOrderTests
{
    /// <summary>Notes the press that lands on its element.</summary>
    private sealed class PressNotes : Component, UI.IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => Loop.Services.Get<EventLog>().Add($"{Name}.PointerDown");
    }

    [Fact]
    public void One_frame_runs_every_phase_in_order()
    {
        using var world = new TestWorld(recordPhases: true);
        var loop = world.Loop;
        loop.AddFixedStepSystem(new RecordingSystem(world.Events, "physics"));
        loop.AddFrameSystem(new RecordingSystem(world.Events, "tweens"));
        loop.Scenes.AddToBuildList("next", _ => world.Events.Add("next.Build"));
        loop.Scenes.SceneLoaded += s => world.Events.Add($"scene.Loaded {s.Name}");

        var canvas = Ui.CreateCanvas("Canvas");
        var pad = Ui.CreateImage("Pad", canvas, Color.White);
        pad.AddComponent<PressNotes>();
        var keeper = world.Record("keeper");
        keeper.NotesFixedSteps = true;
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        var doomed = world.Record("doomed");
        doomed.NotesFixedSteps = true;
        world.Step();

        // Everything below is asked for between frames, so all of it lands in the next one.
        keeper.StartRoutine(EveryFrame(keeper));
        keeper.StartRoutine(AtEndOfEveryFrame(keeper));
        keeper.Invoke(() => keeper.Note("invoke"), 0);
        world.Record("newcomer").NotesFixedSteps = true;
        GameObject.Destroy(doomed.GameObject);
        loop.Scenes.LoadScene("next");
        world.Input.PressPointer(new(640, 360));
        world.Events.Clear();

        // A frame of one fixed step exactly.
        world.Step(1, 0.02);

        Assert.Equal(
            [
                "input.Poll",
                "Pad.PointerDown",
                "newcomer.Start",
                "keeper.FixedUpdate", "doomed.FixedUpdate", "newcomer.FixedUpdate",
                "physics.Step",
                "keeper.Update", "doomed.Update", "newcomer.Update",
                "keeper.routine",
                "keeper.invoke",
                "tweens.Update",
                "keeper.LateUpdate", "doomed.LateUpdate", "newcomer.LateUpdate",
                "render.Begin",
                "keeper.endOfFrame",
                "render.End",
                "doomed.OnDisable", "doomed.OnDestroy",

                // The new scene is built before the old one goes, so a failed build can leave it standing;
                // the old objects still hear their end before any new object wakes.
                "next.Build",
                "newcomer.OnDisable", "newcomer.OnDestroy",
                "scene.Loaded next",
            ],
            world.Events.Entries);
        Assert.Empty(world.Errors);
    }

    private static IEnumerator<Wait?> EveryFrame(Recorder r)
    {
        while (true)
        {
            yield return Wait.NextFrame;
            r.Note("routine");
        }
    }

    private static IEnumerator<Wait?> AtEndOfEveryFrame(Recorder r)
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            r.Note("endOfFrame");
        }
    }
}
