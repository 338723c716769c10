using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Scripting;

namespace Cupfall.Game.Match;

/// <summary>
/// A scripted pull-back through the player's input path: presses on a ball where it shows on screen, drags
/// the held pointer by a reference-pixel offset over some seconds, then releases there (or keeps holding).
/// </summary>
internal static class BallDragGesture
{
    /// <param name="ballName">How failures name the ball ("the player's ball").</param>
    /// <param name="cameraFailure">The failure when no main camera is there to show it.</param>
    /// <param name="unscaledClock">Time the drag by the unscaled clock, so a paused or slowed game still drags.</param>
    public static IScriptWait Start(ScriptContext context, Vector3 ballPosition, string ballName, string cameraFailure,
        Vector2 drag, float seconds, bool release, bool unscaledClock)
    {
        var loop = context.Loop;
        if (Camera.Main is not { } cam)
        {
            throw ScriptContext.Fail(cameraFailure);
        }

        var onScreen = cam.WorldToScreenPoint(ballPosition);
        var size = loop.Renderer.ScreenSize;
        if (onScreen.Z <= cam.NearClipPlane || onScreen.X < 0 || onScreen.Y < 0 || onScreen.X >= size.X || onScreen.Y >= size.Y)
        {
            throw ScriptContext.Fail($"{ballName} is not on screen");
        }

        var from = loop.Input.ToTopLeft(new Vector2(onScreen.X, onScreen.Y));
        var to = from + ScriptRunner.ToScreen(drag, size);
        var input = context.Environment.Input;
        input.PressPointer(from);
        return new DragWait(input, from, to, seconds, release, unscaledClock, Now(loop, unscaledClock));
    }

    private static float Now(GameLoop loop, bool unscaled) => unscaled ? loop.Time.UnscaledTime : loop.Time.Time;

    /// <summary>Moves the held pointer frame by frame from the press to the end point, then releases there.</summary>
    private sealed class DragWait(VirtualInput input, Vector2 from, Vector2 to, float seconds, bool release, bool unscaled, float start)
        : IScriptWait
    {
        private int _phase;

        public bool IsSatisfied(GameLoop loop)
        {
            switch (_phase)
            {
                case 0:
                    var t = seconds <= 0 ? 1f : Math.Clamp((Now(loop, unscaled) - start) / seconds, 0f, 1f);
                    input.MovePointer(Vector2.Lerp(from, to, t));
                    if (t >= 1f)
                    {
                        _phase = 1;
                    }

                    return false;
                case 1:
                    if (release)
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
