using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The GL renderer the window was given, read from the driver (raylib only prints it), and whether it is a
/// software one: there every pixel costs main-processor time, so multisampling and full-size 3D do not pay.
/// </summary>
public static class GlRendererInfo
{
    private const uint GlRenderer = 0x1F01;

    // Names the software rasterisers report: Mesa's llvmpipe, softpipe and swrast, Google's SwiftShader,
    // and the fallbacks of Windows and macOS.
    private static readonly string[] s_softwareMarks =
        ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "gdi generic", "basic render"];

    /// <summary>True for a renderer name that belongs to a software rasteriser.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName is not null && s_softwareMarks.Any(m => rendererName.Contains(m, StringComparison.OrdinalIgnoreCase));

    private static nint s_finish;
    private static bool s_finishLooked;

    /// <summary>The current context's GL_RENDERER string, or null when the GL library cannot be asked.</summary>
    internal static unsafe string? CurrentRendererName()
    {
        if (Export("glGetString") is not { } export)
        {
            return null;
        }

        var text = ((delegate* unmanaged<uint, byte*>)export)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Waits until the driver has drawn everything asked of it (glFinish), so a frame's drawing
    /// can be timed; false when the GL library cannot be asked.</summary>
    internal static unsafe bool Finish()
    {
        if (!s_finishLooked)
        {
            s_finish = Export("glFinish") ?? 0;
            s_finishLooked = true;
        }

        if (s_finish == 0)
        {
            return false;
        }

        ((delegate* unmanaged<void>)s_finish)();
        return true;
    }

    private static nint? Export(string function)
    {
        foreach (var name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, function, out var export))
            {
                return export;
            }
        }

        return null;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
