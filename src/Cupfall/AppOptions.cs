using Cupfall.Engine.Diagnostics;

namespace Cupfall;

/// <summary>How this run of the game was asked to start.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    public bool SteadyClock { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? ScriptFile { get; init; }
    public string? StartScene { get; init; }
    public string? ScreenshotDir { get; init; }
    public string? LogFile { get; init; }

    /// <summary>Every log line on the console, not only the start line, warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>The one folder the picture chooser browses, in place of the user's picture folders.</summary>
    public string? PicturesDir { get; init; }
    public string? ContentUrl { get; init; }

    /// <summary>The game server's address from the command line; "" when it was turned off, null for the settings' own.</summary>
    public string? GameServerUrl { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>The window's size in pixels for this run, in place of the one the last run left.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Multisampled 3D edges in the window, as asked on the command line; null keeps the stored choice.</summary>
    public AntialiasChoice? Antialias { get; init; }

    /// <summary>How many log messages the in-memory history keeps (not on the command line: a host that runs the
    /// game in its own process, like the soak, keeps a short one so it is full before memory is compared).</summary>
    public int LogHistoryCapacity { get; init; } = LogHistory.DefaultCapacity;
}
