using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// The stage's time on the HUD: a small clock in the corner the whole stage long ("1:30"), and from 10 s left
/// the red countdown in its place. The countdown never stands over the course's target: when the cup or its
/// flag would be behind it, it moves to the next of its <see cref="CountdownSpots"/>.
/// </summary>
public sealed class StageClock : Component
{
    /// <summary>Screen pixels kept clear round the cup and flag.</summary>
    public const float ClearPixels = 28f;

    /// <summary>Heights above the cup's volume that the target spans: the cup, the pole, the flag.</summary>
    private static readonly float[] s_targetHeights = [0.3f, 1.2f, 2.1f, 2.9f];

    /// <summary>The small clock and the pill it sits on.</summary>
    public Label? Clock;
    public GameObject? ClockPill;

    /// <summary>The red countdown's holder, which the match controller shows from 10 s left.</summary>
    public RectTransform? Countdown;

    /// <summary>Places the countdown may take (an anchor on the screen and a position from it), best first.</summary>
    public (Vector2 Anchor, Vector2 Position)[] CountdownSpots = [];

    /// <summary>The texts of the first ten minutes, all made with the first clock, so the ticking clock makes no
    /// garbage at any second of any stage.</summary>
    private static readonly string[] s_texts = [.. Enumerable.Range(0, 600).Select(Format)];

    private int _shownSeconds = int.MinValue;

    /// <summary>Which of <see cref="CountdownSpots"/> the countdown stands at.</summary>
    public int Spot { get; private set; }

    /// <summary>"m:ss" for the seconds left; never below 0:00.</summary>
    public static string Format(int seconds)
    {
        var s = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private static string Text(int seconds) =>
        seconds >= 0 && seconds < s_texts.Length ? s_texts[seconds] : Format(seconds);

    protected override void LateUpdate()
    {
        if (CanvasManager.Inst is not { } match)
        {
            return;
        }

        if (match.Timer != _shownSeconds && Clock is { } clock)
        {
            _shownSeconds = match.Timer;
            clock.Text = Text(match.Timer);
        }

        var counting = Countdown is { } badge && badge.GameObject.ActiveSelf;
        if (ClockPill is { } pill && pill.ActiveSelf == counting)
        {
            pill.SetActive(!counting);
        }

        if (counting)
        {
            KeepClearOfTarget(Countdown!);
        }
    }

    private void KeepClearOfTarget(RectTransform badge)
    {
        if (CountdownSpots.Length == 0 || EngineObject.Live(Hole.Inst) is not { } hole || Camera.Main is not { } camera)
        {
            return;
        }

        Span<Vector2> target = stackalloc Vector2[s_targetHeights.Length];
        var count = 0;
        foreach (var h in s_targetHeights)
        {
            var p = camera.WorldToScreenPoint(hole.Transform.Position + new Vector3(0, h, 0));
            if (p.Z > 0)
            {
                target[count++] = Loop.Input.ToTopLeft(new Vector2(p.X, p.Y));
            }
        }

        if (count == 0)
        {
            return;
        }

        for (var i = 0; i < CountdownSpots.Length; i++)
        {
            var spot = (Spot + i) % CountdownSpots.Length;
            Put(badge, CountdownSpots[spot]);
            if (!Covers(badge, target[..count]))
            {
                Spot = spot;
                return;
            }
        }

        Put(badge, CountdownSpots[Spot]);
    }

    private static void Put(RectTransform badge, (Vector2 Anchor, Vector2 Position) spot)
    {
        badge.AnchorMin = spot.Anchor;
        badge.AnchorMax = spot.Anchor;
        badge.AnchoredPosition = spot.Position;
    }

    private static bool Covers(RectTransform badge, ReadOnlySpan<Vector2> points)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        badge.GetScreenCorners(corners);
        var min = Vector2.Min(corners[0], corners[2]) - new Vector2(ClearPixels);
        var max = Vector2.Max(corners[0], corners[2]) + new Vector2(ClearPixels);
        foreach (var p in points)
        {
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
            {
                return true;
            }
        }

        // The pole between two projected points may cross the badge even when no point is inside.
        for (var i = 1; i < points.Length; i++)
        {
            var mid = (points[i - 1] + points[i]) / 2f;
            if (mid.X >= min.X && mid.X <= max.X && mid.Y >= min.Y && mid.Y <= max.Y)
            {
                return true;
            }
        }

        return false;
    }
}
