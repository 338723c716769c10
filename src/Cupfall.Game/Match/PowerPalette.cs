using Cupfall.Engine.Rendering;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// The colours that carry the shot's power, per colour-vision choice. "Off" keeps the green-to-red ramp;
/// the red-green choices run blue to amber (apart in both hue and lightness for those eyes), the blue-yellow
/// one teal to red. The power also shows as a number and as chevrons, so colour never carries it alone.
/// </summary>
public static class PowerPalette
{
    public static (Color Soft, Color Full) RampFor(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia or ColourVision.Protanopia => (new Color(0.15f, 0.4f, 1f), new Color(1f, 0.82f, 0.1f)),
        ColourVision.Tritanopia => (new Color(0.1f, 0.85f, 0.85f), new Color(0.9f, 0.08f, 0.2f)),
        _ => (ShotPowerLook.Soft, ShotPowerLook.Full),
    };

    /// <summary>The colour that marks the player's own name tag and score-board row against the bots' navy:
    /// amber by default, a deep gold for red-green eyes (their blue-yellow axis holds; white text stays legible on it), red for blue-yellow eyes.</summary>
    public static Color OwnHighlightFor(ColourVision vision) => vision switch
    {
        ColourVision.Deuteranopia or ColourVision.Protanopia => Color.FromBytes(214, 158, 0),
        ColourVision.Tritanopia => Color.FromBytes(232, 48, 84),
        _ => Color.FromBytes(255, 150, 40),
    };

    public static Color ColorFor(float share, ColourVision vision)
    {
        var (soft, full) = RampFor(vision);
        return Color.Lerp(soft, full, Math.Clamp(share, 0f, 1f));
    }

    /// <summary>How many chevrons show <paramref name="share"/>: one per fifth of a full drag, at least one.</summary>
    public const int MostChevrons = 5;

    private static readonly string[] s_chevrons = Enumerable.Range(0, MostChevrons + 1).Select(n => new string('>', n)).ToArray();

    public static string ChevronsFor(float share) => s_chevrons[ChevronCountFor(share)];

    /// <summary>The number of chevrons for <paramref name="share"/>, 1 to <see cref="MostChevrons"/>.</summary>
    public static int ChevronCountFor(float share) => Math.Max(1, (int)MathF.Ceiling(Math.Clamp(share, 0f, 1f) * MostChevrons));
}
