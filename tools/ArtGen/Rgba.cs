/*
 * Holds a colour as four floats, with the parsing and mixing that paints and shaders build on.
 * Operations return a new value and leave the old one untouched.
 */
using System.Globalization;

namespace Cupfall.Tools.ArtGen;

/// <summary>A straight (not premultiplied) colour with channels in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new ArgumentException($"Not a colour: {hex}", nameof(hex));
        }

        // Channel i reads the two digits at i * 2, so "80" becomes 128 / 255, about 0.502.
        float Channel(int i) => int.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Alpha is mixed like the other channels, and t outside 0..1 stops at the nearer end.
    /// </summary>
    public Rgba Lerp(Rgba to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(R + ((to.R - R) * t), G + ((to.G - G) * t), B + ((to.B - B) * t), A + ((to.A - A) * t));
    }

    /// <summary>Mixes towards white (amount &gt; 0) or black (amount &lt; 0), keeping alpha.</summary>
    public Rgba Shade(float amount) => amount >= 0f
        ? Lerp(White.WithAlpha(A), amount)
        : Lerp(Black.WithAlpha(A), -amount);

    /// <summary>
    /// Nothing is clamped here: a factor above 1 can push channels past 1.
    /// </summary>
    public Rgba Scale(float factor) => new(R * factor, G * factor, B * factor, A);
}
