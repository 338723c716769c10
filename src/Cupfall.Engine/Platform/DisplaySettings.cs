namespace Cupfall.Engine.Platform;

/// <summary>Screen settings a game asks of the device. On the desktop the window decides, so these are recorded only.</summary>
public sealed class DisplaySettings
{
    /// <summary>Keep the screen from dimming or sleeping while the game runs.</summary>
    public bool NeverSleep { get; set; }
}
