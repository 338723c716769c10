using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Scripting;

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
        var loop = context.Loop;
        var ball = loop.FindComponent<BallController>() ?? throw ScriptContext.Fail("no practice ball is in play");
        if (Camera.Main is not { } cam)
        {
            throw ScriptContext.Fail("no main camera shows the practice ball");
        }

        var onScreen = cam.WorldToScreenPoint(ball.Transform.Position);
        var size = loop.Renderer.ScreenSize;
        if (onScreen.Z <= cam.NearClipPlane || onScreen.X < 0 || onScreen.Y < 0 || onScreen.X >= size.X || onScreen.Y >= size.Y)
        {
            throw ScriptContext.Fail("the practice ball is not on screen");
        }

        var from = loop.Input.ToTopLeft(new Vector2(onScreen.X, onScreen.Y));
        var to = from + ScriptRunner.ToScreen(gesture.Drag, size);
        var input = context.Environment.Input;
        input.PressPointer(from);
        return new DragWait(input, from, to, gesture, loop.Time.UnscaledTime);
    }

    /// <summary>Moves the held pointer frame by frame to the end point, then releases there (or keeps holding).</summary>
    private sealed class DragWait(VirtualInput input, Vector2 from, Vector2 to, Gesture gesture, float start) : IScriptWait
    {
        private int _phase;

        public bool IsSatisfied(GameLoop loop)
        {
            switch (_phase)
            {
                case 0:
                    var t = gesture.Seconds <= 0 ? 1f : Math.Clamp((loop.Time.UnscaledTime - start) / gesture.Seconds, 0f, 1f);
                    input.MovePointer(Vector2.Lerp(from, to, t));
                    if (t >= 1f)
                    {
                        _phase = 1;
                    }

                    return false;
                case 1:
                    if (gesture.Release)
                    {
                        input.ReleasePointer(to);
                    }

                    _phase = 2;
                    return false;
                default:
                    return true;
            }
        }
    }
}
