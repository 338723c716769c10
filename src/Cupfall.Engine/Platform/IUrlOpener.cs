namespace Cupfall.Engine.Platform;

/// <summary>Opens web addresses outside the game. Only https addresses are opened; anything else is refused.</summary>
public interface IUrlOpener
{
    /// <summary>True when the address was handed to the system.</summary>
    bool Open(string url);
}
