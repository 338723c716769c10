using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: when its platform layer fails to start, raylib
/// carries on and crashes the process instead of reporting the error. Only Linux needs the check; there the
/// window goes through X11, so the probe opens and closes an X11 connection.
/// </summary>
internal static class DisplayProbe
{
    /// <returns>Null when a window can be opened, else why not.</returns>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "DISPLAY is not set";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return "the X11 client library has no XOpenDisplay";
            }

            unsafe
            {
                var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (display == 0)
                {
                    return $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
                }

                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            }

            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
