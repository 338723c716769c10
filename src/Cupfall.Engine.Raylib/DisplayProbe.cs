using System.Runtime.InteropServices;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: when its platform layer fails to start, raylib
/// carries on and crashes the process instead of reporting the error. Only Linux needs the check; there the
/// window goes through X11, so the probe opens an X11 connection. It keeps that connection until the window is
/// up: an X server resets when its last client leaves (a virtual screen with nothing else on it does), and a
/// window opened during the reset is refused, which is the crash the probe is there to prevent.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private readonly nint _x11;
    private readonly nint _display;
    private readonly nint _close;
    private bool _closed;

    private DisplayProbe(nint x11, nint display, nint close) => (_x11, _display, _close) = (x11, display, close);

    /// <summary>Opens and holds a connection to the display; null, with the reason, when a window cannot be opened.
    /// Dispose the probe once the window is open (or has failed to open).</summary>
    public static DisplayProbe? Hold(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe(0, 0, 0);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            whyNot = "DISPLAY is not set";
            return null;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyNot = "the X11 client library (libX11.so.6) is not installed";
            return null;
        }

        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            whyNot = "the X11 client library has no XOpenDisplay";
            return null;
        }

        nint display;
        unsafe
        {
            display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        }

        if (display == 0)
        {
            NativeLibrary.Free(x11);
            whyNot = $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' cannot be opened";
            return null;
        }

        return new DisplayProbe(x11, display, close);
    }

    public void Dispose()
    {
        if (_display == 0 || _closed)
        {
            return;
        }

        _closed = true;

        unsafe
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_display);
        }

        NativeLibrary.Free(_x11);
    }
}
