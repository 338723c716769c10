using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>The colour a fill gives the pixel centred at a point.</summary>
public delegate Rgba Paint(Vector2 p);

public readonly record struct ColourStop(float At, Rgba Colour);

public static class Paints
{
    public static Paint Solid(Rgba colour) => _ => colour;

    public static Paint Solid(string hex) => Solid(Rgba.Hex(hex));

    /// <summary>A gradient along the line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params ColourStop[] stops)
    {
        Vector2 axis = to - from;
        float lengthSquared = MathF.Max(axis.LengthSquared(), 1e-6f);
        return p => Sample(stops, Vector2.Dot(p - from, axis) / lengthSquared);
    }

    public static Paint Linear(Vector2 from, Vector2 to, Rgba start, Rgba end) =>
        Linear(from, to, new ColourStop(0f, start), new ColourStop(1f, end));

    /// <summary>A gradient outwards from <paramref name="centre"/>; stop 1 lies at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, params ColourStop[] stops) =>
        p => Sample(stops, Vector2.Distance(p, centre) / radius);

    public static Rgba Sample(ReadOnlySpan<ColourStop> stops, float t)
    {
        if (t <= stops[0].At)
        {
            return stops[0].Colour;
        }

        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                float local = span <= 0f ? 1f : (t - stops[i - 1].At) / span;
                return stops[i - 1].Colour.Lerp(stops[i].Colour, Smooth(local));
            }
        }

        return stops[^1].Colour;
    }

    /// <summary>Smoothstep: keeps gradient bands from showing a hard kink at each stop.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
