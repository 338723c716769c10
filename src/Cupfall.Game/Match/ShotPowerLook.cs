using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// Shows the shot's power on the aiming arrow: the arrow's colour runs from a soft green at the lightest pull
/// to a full red at a full drag (other ramps for colour-blind palettes), the aiming line takes the same colour,
/// dark chevrons along the arrow's shaft count the power in fifths, and a tag over the ball reads it in percent of
/// a full drag with chevrons that count it alike.
/// The shot input calls <see cref="Show"/> while the player drags and <see cref="Hide"/> when the drag ends.
/// </summary>
public sealed class ShotPowerLook : Component
{
    public static readonly Color Soft = new(0.55f, 0.95f, 0.5f);
    public static readonly Color Full = new(1f, 0.28f, 0.22f);

    private static readonly string[] s_percents = Enumerable.Range(0, 101).Select(p => $"{p}%").ToArray();

    /// <summary>The arrow's own material, tinted by the power.</summary>
    public Material? ArrowMaterial;

    /// <summary>The chevrons along the arrow's shaft, one per fifth of a full drag (the pattern that carries the
    /// power without colour), and the aiming line, drawn in the power's colour.</summary>
    public GameObject[] Chevrons = [];
    public LineRenderer? AimLine;

    /// <summary>The percent tag and the object that carries it.</summary>
    public Label? Percent;
    public GameObject? PercentTag;

    /// <summary>The player's own name tag, which steps aside while the player aims: from the camera behind the
    /// ball it would stand right over the arrow.</summary>
    public GameObject? NameTag;

    /// <summary>The share of a full drag last shown, 0 to 1.</summary>
    public float Share { get; private set; }

    public static Color ColorFor(float share) => Color.Lerp(Soft, Full, Math.Clamp(share, 0f, 1f));

    public static string TextFor(float share) => s_percents[(int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f)];

    public void Show(float share)
    {
        Share = Math.Clamp(share, 0f, 1f);
        var color = PowerPalette.ColorFor(Share, SettingSwitches.Of(Loop).Palette);
        if (ArrowMaterial is not null)
        {
            ArrowMaterial.Color = color;
        }

        PowerMeter.Inst?.Show(Share, color);
        var shown = PowerPalette.ChevronCountFor(Share);
        for (var i = 0; i < Chevrons.Length; i++)
        {
            if (EngineObject.Live(Chevrons[i]) is { } c && c.ActiveSelf != i < shown)
            {
                c.SetActive(i < shown);
            }
        }

        if (AimLine is not null)
        {
            AimLine.StartColor = color.WithAlpha(0.95f);
            AimLine.EndColor = color.WithAlpha(0.6f);
        }

        if (Percent is not null)
        {
            Percent.Text = TextFor(Share) + " " + PowerPalette.ChevronsFor(Share);
            Percent.Color = color;
        }

        // Beside the ball, to the right of the aim, so neither the arrow nor the name tag covers the number.
        if (PercentTag?.GetComponent<FloatingText>() is { } floating && Transform.Parent is { } ball)
        {
            var right = ball.Right;
            right.Y = 0;
            floating.Offset = (right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) * SideOffset : Vector3.Zero) + new Vector3(0, 0.2f, 0);
        }

        if (PercentTag is { ActiveSelf: false } tag)
        {
            tag.SetActive(true);
        }

        if (EngineObject.Live(NameTag) is { ActiveSelf: true } name)
        {
            name.SetActive(false);
        }
    }

    /// <summary>How far to the side of the ball the percent floats.</summary>
    public const float SideOffset = 0.85f;

    public void Hide()
    {
        PowerMeter.Inst?.Hide();
        if (PercentTag is { ActiveSelf: true } tag)
        {
            tag.SetActive(false);
        }

        if (EngineObject.Live(NameTag) is { ActiveSelf: false } name)
        {
            name.SetActive(true);
        }
    }
}
