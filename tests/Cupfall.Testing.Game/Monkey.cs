/*
 * Turns one seeded random stream into input gestures, spread over frames by a queue. Step plans a
 * new gesture only when the queue is empty, then runs one queued action and one frame, so gestures
 * never overlap. Targets are chosen at planning time and are not updated if the control or ball
 * moves while the gesture plays out.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// Random input through the engine's input seam, from one seed: taps on live controls and anywhere, drags
/// (some starting on a ball, so strokes happen), key taps, typed text and the wheel. <see cref="Step"/> feeds
/// one frame's worth and runs that frame.
/// </summary>
internal sealed class Monkey(GameWorld world, int seed)
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private const string TypedCharacters = "abcXYZ019 -_!?é\u00e7\u4e2d";

    private readonly Random _random = new(seed);
    private readonly Queue<Action> _pending = new();

    /// <summary>Where a ball the monkey may drag from is, in world space, or null when there is none.</summary>
    public Func<Vector3?>? BallPosition { get; set; }

    /// <summary>
    /// Counts planned gestures, not frames: a long drag adds one, and so does an idle pause.
    /// </summary>
    public long Actions { get; private set; }

    public void Step()
    {
        if (_pending.Count == 0)
        {
            Plan();
        }

        // Cannot find the queue empty, because each branch of Plan enqueues at least one action.
        _pending.Dequeue()();
        world.RunFrames(1);
    }

    private void Plan()
    {
        Actions++;
        var input = world.Input;
        var roll = _random.NextDouble();
        // With no control to tap, a roll such as 0.2 falls through to the next test and taps a
        // random point instead.
        if (roll < 0.40 && Control() is { } control)
        {
            Tap(control);
        }
        else if (roll < 0.55)
        {
            Tap(AnyPoint());
        }
        else if (roll < 0.72)
        {
            // Rolls from 0.55 up to 0.64 start on the ball if it is on screen; the rest of this
            // branch starts anywhere.
            var from = roll < 0.64 && BallOnScreen() is { } ball ? ball : AnyPoint();
            Drag(from, AnyPoint(), _random.Next(2, 45));
        }
        else if (roll < 0.84)
        {
            var key = s_keys[_random.Next(s_keys.Length)];
            _pending.Enqueue(() => input.TapKey(key));
        }
        else if (roll < 0.90)
        {
            var text = new string(Enumerable.Range(0, _random.Next(1, 12)).Select(_ => TypedCharacters[_random.Next(TypedCharacters.Length)]).ToArray());
            _pending.Enqueue(() => input.Type(text));
        }
        else if (roll < 0.94)
        {
            var notches = (float)(_random.NextDouble() * 6 - 3);
            var at = AnyPoint();
            _pending.Enqueue(() =>
            {
                input.MovePointer(at);
                input.Wheel(notches);
            });
        }
        else
        {
            // Idles for 1 to 39 frames, letting the game run without input.
            for (var i = _random.Next(1, 40); i > 0; i--)
            {
                _pending.Enqueue(() => { });
            }
        }
    }

    private void Tap(Vector2 at)
    {
        var input = world.Input;
        _pending.Enqueue(() => input.PressPointer(at));
        // Holds the press for 0 to 2 extra frames; press and release fall in separate frames even
        // with none.
        for (var i = _random.Next(0, 3); i > 0; i--)
        {
            _pending.Enqueue(() => { });
        }

        _pending.Enqueue(() => input.ReleasePointer(at));
    }

    private void Drag(Vector2 from, Vector2 to, int frames)
    {
        var input = world.Input;
        _pending.Enqueue(() => input.PressPointer(from));
        for (var i = 1; i <= frames; i++)
        {
            // The cast avoids integer division. With 4 frames the pointer moves to 0.25, 0.5, 0.75
            // and 1 of the way, so it is already at the end point when released.
            var at = Vector2.Lerp(from, to, i / (float)frames);
            _pending.Enqueue(() => input.MovePointer(at));
        }

        _pending.Enqueue(() => input.ReleasePointer(to));
    }

    private Vector2 AnyPoint()
    {
        var size = world.Loop.Renderer.ScreenSize;
        return new Vector2((float)_random.NextDouble() * size.X, (float)_random.NextDouble() * size.Y);
    }

    /// <summary>The centre of a control the pointer can reach now, chosen at random.</summary>
    private Vector2? Control()
    {
        world.Loop.Ui.UpdateLayout();
        var buttons = world.Loop.Ui.InteractableButtons().ToList();
        if (buttons.Count == 0)
        {
            return null;
        }

        // Null also when the button has no RectTransform, which Plan treats like having no
        // control.
        return buttons[_random.Next(buttons.Count)].GameObject.GetComponent<Engine.UI.RectTransform>()?.ScreenRect.Center;
    }

    private Vector2? BallOnScreen()
    {
        if (BallPosition?.Invoke() is not { } position || Camera.Main is not { } camera)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(position);
        var size = world.Loop.Renderer.ScreenSize;
        // The depth test comes first because a point behind the camera can still project to
        // coordinates inside the screen.
        return p.Z <= camera.NearClipPlane || p.X < 0 || p.Y < 0 || p.X >= size.X || p.Y >= size.Y
            ? null
            : world.Loop.Input.ToTopLeft(new Vector2(p.X, p.Y));
    }
}
