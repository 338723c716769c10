namespace Cupfall.Engine.Raylib;

/// <summary>The window's opening size: the largest 16:9 size that fits the monitor's work area, never
/// larger than asked for, so a small screen does not clip the game.</summary>
public static class WindowFit
{
    /// <summary>raylib reports the whole monitor, not its work area: this much of the height is left for
    /// panels, the task bar and the title bar, and a little of the width for borders.</summary>
    public const float WorkAreaHeightShare = 0.9f;
    public const float WorkAreaWidthShare = 0.97f;

    /// <summary>The size to open at; a monitor of unknown size (0) keeps the size asked for.</summary>
    public static (int Width, int Height) Size(int maxWidth, int maxHeight, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (maxWidth, maxHeight);
        }

        var width = Math.Min(maxWidth, (int)(monitorWidth * WorkAreaWidthShare));
        var height = Math.Min(maxHeight, (int)(monitorHeight * WorkAreaHeightShare));
        // 16:9 in whole steps of 16×9, so the ratio is exact.
        var steps = Math.Max(1, Math.Min(width / 16, height / 9));
        return (steps * 16, steps * 9);
    }
}
