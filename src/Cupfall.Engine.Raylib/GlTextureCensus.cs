using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The GL driver's own count of the textures alive in the current context, by size: the truth to hold the
/// renderer's holdings against in a memory measurement (raylib logs a freed texture only when it is freed as a
/// picture, so its log cannot tell). Asks every name up to <paramref name="highestName"/>; diagnostics only.
/// </summary>
public static partial class GlTextureCensus
{
    private const int TextureWidth = 0x1000;
    private const int TextureHeight = 0x1001;

    /// <summary>Live textures as (width, height) → count; empty when GL cannot be asked.</summary>
    public static Dictionary<(int Width, int Height), int> Take(uint highestName)
    {
        var counts = new Dictionary<(int, int), int>();
        try
        {
            for (uint name = 1; name <= highestName; name++)
            {
                if (glIsTexture(name) == 0)
                {
                    continue;
                }

                glGetTextureLevelParameteriv(name, 0, TextureWidth, out var width);
                glGetTextureLevelParameteriv(name, 0, TextureHeight, out var height);
                counts[(width, height)] = counts.GetValueOrDefault((width, height)) + 1;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            counts.Clear();
        }

        return counts;
    }

    [LibraryImport("libGL.so.1")]
    private static partial byte glIsTexture(uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glGetTextureLevelParameteriv(uint texture, int level, int name, out int value);
}
