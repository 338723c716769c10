using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: when its platform layer fails to start, raylib
/// carries on and crashes the process instead of reporting the error. Only Linux needs the check; there the
/// window goes through X11, so the probe opens an X11 connection. The connection stays open until the window
/// is up: a virtual screen resets itself when its last client leaves, and a window opened during that reset
/// fails (and raylib crashes) although the probe succeeded.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private nint _x11;
    private nint _display;
    private nint _close;

    private DisplayProbe(nint x11, nint display, nint close)
    {
        _x11 = x11;
        _display = display;
        _close = close;
    }

    /// <returns>Null when a window can be opened, else why not.</returns>
    /// <param name="held">When a window can be opened: the probe's connection, to dispose once the window
    /// is open (null where no probe is needed).</param>
    public static string? WhyNoDisplay(out IDisposable? held)
    {
        held = null;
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

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return "the X11 client library has no XOpenDisplay";
        }

        nint display;
        unsafe
        {
            display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        }

        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
        }

        held = new DisplayProbe(x11, display, close);
        return null;
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            unsafe
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_display);
            }

            _display = 0;
        }

        if (_x11 != 0)
        {
            NativeLibrary.Free(_x11);
            _x11 = 0;
        }
    }
}
