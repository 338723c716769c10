using System.Globalization;

namespace Cupfall.Engine.Raylib;

/// <summary>Where the window stands and how big it is, in screen pixels; stored between runs as "x,y,w,h".</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height}");

    /// <summary>The placement a stored text names; null when the text is not four whole numbers with a
    /// positive size (a hand-edited or damaged setting opens the window as on a first run).</summary>
    public static WindowPlacement? Parse(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
        {
            return null;
        }

        var values = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                return null;
            }
        }

        return values[2] > 0 && values[3] > 0 ? new WindowPlacement(values[0], values[1], values[2], values[3]) : null;
    }

    /// <summary>A window of this size centred on the monitor.</summary>
    public static WindowPlacement Centred(int width, int height, MonitorArea monitor) =>
        new(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);

    /// <summary>This placement made to fit the monitor's work area: a size larger than it shrinks (the shape
    /// may change, the layouts fit any shape), never below <paramref name="minimum"/>, and the window is moved
    /// wholly onto the monitor, so a setting saved on a bigger or a second screen still opens in sight. A
    /// monitor of unknown size (0) keeps the placement.</summary>
    public WindowPlacement FitTo(MonitorArea monitor, (int Width, int Height) minimum)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return this;
        }

        var maxWidth = Math.Max(minimum.Width, (int)(monitor.Width * WindowFit.WorkAreaWidthShare));
        var maxHeight = Math.Max(minimum.Height, (int)(monitor.Height * WindowFit.WorkAreaHeightShare));
        var width = Math.Clamp(Width, minimum.Width, maxWidth);
        var height = Math.Clamp(Height, minimum.Height, maxHeight);
        var x = Math.Clamp(X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
        var y = Math.Clamp(Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        return new WindowPlacement(x, y, width, height);
    }
}

/// <summary>A monitor's rectangle on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
