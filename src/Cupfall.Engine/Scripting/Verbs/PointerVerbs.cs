/*
 * Script commands that feed pointer presses, moves and releases into the virtual input. Each verb
 * has a parse step that checks and reads the words, and a run step that acts at once and returns a
 * wait holding the script. Press, move and release share one builder; click and drag leave their
 * later steps to the returned wait, which is checked after each frame.
 */
using System.Numerics;

namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>Commands that move the pointer as a player does; points are in the 1280×720 reference frame.</summary>
internal static class PointerVerbs
{
    public static ScriptVerb Click() => ScriptVerb.Create("click", "click LABEL",
        "click the one visible control or pointer target named or captioned LABEL",
        a =>
        {
            a.RequireCount(1);
            return a.Text;
        },
        (context, label) =>
        {
            var centre = ClickTargets.Find(context.Loop, label);
            var input = context.Environment.Input;
            input.PressPointer(centre);
            // The press is seen for a frame before the first check releases it; the second wait
            // then holds the script one more check, so the release is seen too.
            return new WaitFrames(1, () => input.ReleasePointer(centre)).Then(new WaitFrames(1));
        });

    public static ScriptVerb Press() => PointerStep("press", "press X Y", "press the pointer (1280x720 reference frame)", (input, p) => input.PressPointer(p));

    public static ScriptVerb Move() => PointerStep("move", "move X Y", "move the pointer", (input, p) => input.MovePointer(p));

    public static ScriptVerb Release() => PointerStep("release", "release X Y", "release the pointer", (input, p) => input.ReleasePointer(p));

    private sealed record DragPath(Vector2 From, Vector2 To, float Seconds);

    public static ScriptVerb Drag() => ScriptVerb.Create("drag", "drag X1 Y1 X2 Y2 S", "press, move over S seconds, release",
        a =>
        {
            a.RequireCount(5);
            return new DragPath(Point(a, 0), Point(a, 2), a.Seconds(4, "seconds"));
        },
        (context, path) =>
        {
            var loop = context.Loop;
            var input = context.Environment.Input;
            var from = ToScreen(context, path.From);
            var to = ToScreen(context, path.To);
            input.PressPointer(from);
            // The press above happens now, but the iterator body starts only at the first check,
            // so the S seconds are counted from there.
            return new WaitSteps(Steps());

            IEnumerator<bool> Steps()
            {
                var start = loop.Time.Time;
                while (loop.Time.Time - start < path.Seconds)
                {
                    // Progress follows game time, not frames: 0.5 s into a 2 s drag gives t =
                    // 0.25.
                    var t = path.Seconds <= 0 ? 1f : Math.Clamp((loop.Time.Time - start) / path.Seconds, 0f, 1f);
                    input.MovePointer(Vector2.Lerp(from, to, t));
                    yield return true;
                }

                // The loop stops short of the end point, so this lands on it exactly, one check
                // before the release. A drag of 0 s skips the loop and comes straight here.
                input.MovePointer(to);
                yield return true;
                input.ReleasePointer(to);
                yield return true;
            }
        });

    private static ScriptVerb PointerStep(string name, string usage, string summary, Action<Input.VirtualInput, Vector2> act) =>
        ScriptVerb.Create(name, usage, summary,
            a =>
            {
                a.RequireCount(2);
                return Point(a, 0);
            },
            (context, point) =>
            {
                act(context.Environment.Input, ToScreen(context, point));
                return new WaitFrames(1);
            });

    private static Vector2 Point(ScriptArguments a, int first) => new(a.Number(first, "x"), a.Number(first + 1, "y"));

    private static Vector2 ToScreen(ScriptContext context, Vector2 reference) => ScriptRunner.ToScreen(reference, context.Loop.Renderer.ScreenSize);
}
