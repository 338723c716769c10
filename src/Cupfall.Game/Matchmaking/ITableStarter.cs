using Cupfall.Engine.Core;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// What starts a match once a table is chosen: the lobby's dashboard takes the fee and opens matchmaking. The lobby
/// sits above matchmaking (it shows the tables), so the table cells reach it through this seam.
/// </summary>
public interface ITableStarter
{
    void PlayGame(double bootAmount);

    /// <summary>The starter of this thread's loop, or null when no lobby is up.</summary>
    static ITableStarter? Current => s_starter.Value;

    static void Register(GameLoop loop, ITableStarter starter) => s_starter.Set(loop, starter);

    static void Unregister(GameLoop loop, ITableStarter starter) => s_starter.ClearIf(loop, starter);

    private static readonly LoopStatic<ITableStarter> s_starter = new();
}
