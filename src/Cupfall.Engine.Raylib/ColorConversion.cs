using EngineColor = Cupfall.Engine.Rendering.Color;

namespace Cupfall.Engine.Raylib;

/// <summary>Engine colours are four floats in 0..1; raylib takes four bytes.</summary>
internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(EngineColor color) =>
        new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    /// <summary>Rounds to the nearest byte; out-of-range values clamp and NaN counts as 0.</summary>
    public static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
