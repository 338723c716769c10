using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;

namespace Cupfall.Game.Match;

/// <summary>
/// Script commands of a course: <c>aim DX DY S</c> presses on the player's ball where it shows on screen,
/// drags by (DX, DY) reference pixels (x right, y down) over S seconds and releases, as a player's pull-back
/// shot; <c>aim-hold DX DY</c> presses and holds the pointer that far from the ball (for a picture of the aim),
/// <c>aim-release</c> lets go where it is; <c>expect-ball moving|resting</c> checks the player's ball.
/// </summary>
public static class MatchScriptCommands
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        registry.Register(ScriptVerb.Create("aim", "aim DX DY S",
            "press on the player's ball, drag by DX, DY reference pixels over S seconds, release",
            a =>
            {
                var seconds = a.Number(2, "seconds");
                return seconds < 0 ? throw a.Fail("aim needs seconds of 0 or more") : new AimArguments(new Vector2(a.Number(0, "dx"), a.Number(1, "dy")), seconds);
            },
            Aim));
        registry.Register(ScriptVerb.Create("aim-hold", "aim-hold DX DY",
            "press on the player's ball and hold the pointer DX, DY reference pixels away from it",
            a => new AimArguments(new Vector2(a.Number(0, "dx"), a.Number(1, "dy")), 0.25f),
            (context, args) => BallDragGesture.Start(context, PlayerBall().Transform.Position, "the player's ball", "no main camera shows the ball",
                args.Drag, args.Seconds, release: false, unscaledClock: false)));
        registry.Register(ScriptVerb.Create<object?>("aim-release", "aim-release", "release the pointer where it is",
            _ => null,
            (context, _) =>
            {
                context.Environment.Input.ReleasePointer(context.Loop.Input.PointerPosition);
                return context.WaitFrames(1);
            }));
        registry.Register(ScriptVerb.Create("expect-ball", "expect-ball moving|resting", "the player's ball moves after a stroke, or rests",
            a => a.Word(0, "moving or resting") switch
            {
                "moving" => true,
                "resting" => false,
                var other => throw a.Fail($"expect-ball takes moving or resting, not '{other}'"),
            },
            ExpectBall));
    }

    private sealed record AimArguments(Vector2 Drag, float Seconds);

    private static IScriptWait Aim(ScriptContext context, AimArguments args) =>
        BallDragGesture.Start(context, PlayerBall().Transform.Position, "the player's ball", "no main camera shows the ball",
            args.Drag, args.Seconds, release: true, unscaledClock: false);

    private static IScriptWait? ExpectBall(ScriptContext context, bool moving)
    {
        var ball = PlayerBall();
        if (ball.isHit != moving)
        {
            var speed = ball.Body?.Velocity.Length() ?? 0f;
            throw ScriptContext.Fail($"the player's ball is {(ball.isHit ? "moving" : "resting")} (speed {speed:0.###}), not {(moving ? "moving" : "resting")}");
        }

        return null;
    }

    private static Ball PlayerBall() =>
        EngineObject.Live(Ball.Inst) ?? throw ScriptContext.Fail("no player's ball is in play");
}
