using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

/// <summary>
/// The power meter at the foot of the match screen: a bar filled to the shot's share of a full stroke, in the
/// arrow's colour, with the percent on it. It shows while the player aims, by the mouse or by holding Space,
/// and is where the keyboard stroke's power is read.
/// </summary>
public sealed class PowerMeter : Component
{
    private static readonly LoopStatic<PowerMeter> s_inst = new();

    public Image? Fill;
    public Label? Percent;

    public static PowerMeter? Inst => s_inst.Value;

    /// <summary>The share shown, 0 to 1.</summary>
    public float Share { get; private set; }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    public void Show(float share, Color color)
    {
        Share = Math.Clamp(share, 0f, 1f);
        if (Fill is not null)
        {
            Fill.RectTransform.AnchorMax = new Vector2(Share, 1f);
            Fill.Color = color;
        }

        Percent?.Text = ShotPowerLook.TextFor(Share) + " " + PowerPalette.ChevronsFor(Share);
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
        }
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Builds the meter, hidden, at the bottom centre of <paramref name="canvas"/>.</summary>
    public static PowerMeter Build(Canvas canvas, Font? font)
    {
        var track = Ui.CreateImage("PowerMeter", canvas, Color.Black.WithAlpha(0.55f));
        Ui.RectOf(track).Place(new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(420, 34));
        track.CornerRadius = 17;
        track.RaycastTarget = false;
        var fill = Ui.CreateImage("PowerFill", track, ShotPowerLook.Soft).Fill(4, 4, 4, 4);
        fill.CornerRadius = 13;
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMax = new Vector2(0f, 1f);
        var label = Ui.CreateLabel("PowerPercent", track, "0%", 24, Color.White, font).Fill();
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.OutlineColor = Color.Black;
        label.OutlineWidth = 2;
        var meter = track.AddComponent<PowerMeter>();
        meter.Fill = fill;
        meter.Percent = label;
        // Known from here: it starts hidden, so it would not wake before the first aim.
        s_inst.Set(canvas.Loop, meter);
        track.GameObject.SetActive(false);
        return meter;
    }
}
