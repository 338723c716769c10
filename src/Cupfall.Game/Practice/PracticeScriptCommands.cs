using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Game.Match;

namespace Cupfall.Game.Practice;

/// <summary>
/// Script commands of a practice course, through the player's input path: <c>practice-shot DX DY S</c> presses
/// on the ball where it shows, drags by (DX, DY) reference pixels (x right, y down) over S seconds and
/// releases; <c>practice-hold DX DY</c> presses on the ball and holds the pointer there (for a picture of the
/// aim); <c>practice-release</c> lets go where the pointer is.
/// </summary>
public static class PracticeScriptCommands
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        registry.Register(ScriptVerb.Create("practice-shot", "practice-shot DX DY S",
            "press on the practice ball, drag by DX, DY reference pixels over S seconds, release",
            a =>
            {
                var seconds = a.Number(2, "seconds");
                return seconds < 0 ? throw a.Fail("practice-shot needs seconds of 0 or more") : new Gesture(new Vector2(a.Number(0, "dx"), a.Number(1, "dy")), seconds, true);
            },
            Start));
        registry.Register(ScriptVerb.Create("practice-hold", "practice-hold DX DY",
            "press on the practice ball and hold the pointer DX, DY reference pixels away from it",
            a => new Gesture(new Vector2(a.Number(0, "dx"), a.Number(1, "dy")), 0.25f, false),
            Start));
        registry.Register(ScriptVerb.Create<object?>("practice-release", "practice-release", "release the pointer where it is",
            _ => null,
            (context, _) =>
            {
                context.Environment.Input.ReleasePointer(context.Loop.Input.PointerPosition);
                return context.WaitFrames(1);
            }));
    }

    private sealed record Gesture(Vector2 Drag, float Seconds, bool Release);

    private static IScriptWait Start(ScriptContext context, Gesture gesture)
    {
        var ball = context.Loop.FindComponent<BallController>() ?? throw ScriptContext.Fail("no practice ball is in play");
        return BallDragGesture.Start(context, ball.Transform.Position, "the practice ball", "no main camera shows the practice ball",
            gesture.Drag, gesture.Seconds, gesture.Release, unscaledClock: true);
    }
}
