using Cupfall.Engine.Core;

namespace Cupfall.Game.Economy;

/// <summary>
/// Where the chest pop-ups open: the lobby's dashboard, which holds their templates and container. The lobby sits
/// above the economy (it shows the economy's pop-ups), so chest code reaches it through this seam.
/// </summary>
public interface IChestPopups
{
    GameObject? OpenChestFinished();

    GameObject? OpenChestRunning();

    /// <summary>The host of this thread's loop, or null when no lobby is up.</summary>
    static IChestPopups? Current => s_host.Value;

    /// <summary>The lobby's dashboard says it hosts the pop-ups now.</summary>
    static void Register(GameLoop loop, IChestPopups host) => s_host.Set(loop, host);

    static void Unregister(GameLoop loop, IChestPopups host) => s_host.ClearIf(loop, host);

    private static readonly LoopStatic<IChestPopups> s_host = new();
}
