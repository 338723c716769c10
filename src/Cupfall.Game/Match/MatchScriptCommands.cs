using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Scripting;

namespace Cupfall.Game.Match;

/// <summary>
/// Script commands of a course: <c>aim DX DY S</c> presses on the player's ball where it shows on screen,
/// drags by (DX, DY) reference pixels (x right, y down) over S seconds and releases, as a player's pull-back
/// shot; <c>expect-ball moving|resting</c> checks the player's ball.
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

    private static IScriptWait Aim(ScriptContext context, AimArguments args)
    {
        var loop = context.Loop;
        var ball = PlayerBall();
        if (Camera.Main is not { } cam)
        {
            throw ScriptContext.Fail("no main camera shows the ball");
        }

        var onScreen = cam.WorldToScreenPoint(ball.Transform.Position);
        var size = loop.Renderer.ScreenSize;
        if (onScreen.Z <= cam.NearClipPlane || onScreen.X < 0 || onScreen.Y < 0 || onScreen.X >= size.X || onScreen.Y >= size.Y)
        {
            throw ScriptContext.Fail("the player's ball is not on screen");
        }

        var from = loop.Input.ToTopLeft(new Vector2(onScreen.X, onScreen.Y));
        var to = from + ScriptRunner.ToScreen(args.Drag, size);
        var input = context.Environment.Input;
        input.PressPointer(from);
        return new AimGesture(input, from, to, args.Seconds, loop.Time.Time);
    }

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

    /// <summary>Moves the held pointer frame by frame from the press to the end point, then releases there.</summary>
    private sealed class AimGesture(VirtualInput input, Vector2 from, Vector2 to, float seconds, float start) : IScriptWait
    {
        private int _phase;

        public bool IsSatisfied(GameLoop loop)
        {
            switch (_phase)
            {
                case 0:
                    var t = seconds <= 0 ? 1f : Math.Clamp((loop.Time.Time - start) / seconds, 0f, 1f);
                    input.MovePointer(Vector2.Lerp(from, to, t));
                    if (t >= 1f)
                    {
                        _phase = 1;
                    }

                    return false;
                case 1:
                    input.ReleasePointer(to);
                    _phase = 2;
                    return false;
                default:
                    return true;
            }
        }
    }
}
