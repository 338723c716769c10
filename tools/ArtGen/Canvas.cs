using System.Numerics;

namespace Cupfall.Tools.ArtGen;

/// <summary>
/// A floating-point RGBA picture (premultiplied alpha) that shapes are filled into with smooth edges:
/// a pixel's coverage comes from the shape's signed distance at its centre.
/// </summary>
public sealed class Canvas
{
    private readonly float[] _pixels;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>While set, everything drawn is limited to this shape (its edge smoothed too).</summary>
    public IShape? Clip { get; set; }

    /// <summary>
    /// Paints <paramref name="shape"/>. <paramref name="softness"/> is the width in pixels of the edge ramp:
    /// 1 gives a crisp anti-aliased edge, larger values a blurred one (shadows, glows, clouds).
    /// </summary>
    public void Fill(IShape shape, Paint paint, float opacity = 1f, float softness = 1f)
    {
        softness = MathF.Max(softness, 1f);
        Box box = shape.Bounds.Grow(softness);
        if (Clip is not null)
        {
            box = box.Intersect(Clip.Bounds.Grow(1f));
        }

        int x0 = Math.Max(0, (int)MathF.Floor(box.MinX));
        int y0 = Math.Max(0, (int)MathF.Floor(box.MinY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.MaxX));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(box.MaxY));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Coverage(shape.Distance(p), softness);
                if (coverage <= 0f)
                {
                    continue;
                }

                if (Clip is not null)
                {
                    coverage *= Coverage(Clip.Distance(p), 1f);
                    if (coverage <= 0f)
                    {
                        continue;
                    }
                }

                Blend(x, y, paint(p), coverage * opacity);
            }
        }
    }

    /// <summary>Fills the whole picture (within the clip).</summary>
    public void FillAll(Paint paint) => Fill(new RoundedRect(-2f, -2f, Width + 4f, Height + 4f, 0f), paint);

    /// <summary>Source-over blend of a straight colour with the given coverage.</summary>
    public void Blend(int x, int y, Rgba colour, float coverage)
    {
        float a = Math.Clamp(colour.A * coverage, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        int i = ((y * Width) + x) * 4;
        float keep = 1f - a;
        _pixels[i] = (colour.R * a) + (_pixels[i] * keep);
        _pixels[i + 1] = (colour.G * a) + (_pixels[i + 1] * keep);
        _pixels[i + 2] = (colour.B * a) + (_pixels[i + 2] * keep);
        _pixels[i + 3] = a + (_pixels[i + 3] * keep);
    }

    /// <summary>8-bit straight RGBA rows, top first, as PNG stores them.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = Math.Clamp(_pixels[i + 3], 0f, 1f);
            if (a <= 0f)
            {
                continue;
            }

            bytes[i] = ToByte(_pixels[i] / a);
            bytes[i + 1] = ToByte(_pixels[i + 1] / a);
            bytes[i + 2] = ToByte(_pixels[i + 2] / a);
            bytes[i + 3] = ToByte(a);
        }

        return bytes;
    }

    public void Save(string path) => PngWriter.Write(path, Width, Height, ToRgba8());

    private static float Coverage(float distance, float softness)
    {
        float t = 0.5f - (distance / softness);
        return softness <= 1f ? Math.Clamp(t, 0f, 1f) : Paints.Smooth(t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
