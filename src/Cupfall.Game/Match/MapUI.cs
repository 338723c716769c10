using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>
/// The per-course object: the waypoints bots follow, the start spots of the player and the bots, and the
/// course's time limit. Course scenes set its fields; the match makes the balls from it.
/// </summary>
public sealed class MapUI : Component
{
    /// <summary>The waypoints in course order; the last is the aim point at the cup, tagged "target".</summary>
    public List<GameObject> TargetList = [];

    /// <summary>Start spot and facing of the player's ball.</summary>
    public Transform? Myplayerref;

    /// <summary>Parent under which the bot balls are made.</summary>
    public Transform? BotParent;

    /// <summary>Start spots of the bots, the k-th bot seat on the k-th spot.</summary>
    public List<Transform> Otherplayerreflist = [];

    /// <summary>The bot balls made for this match, in seat order.</summary>
    public List<GameObject> Bots = [];

    /// <summary>The course's time limit in seconds.</summary>
    public int TimeOutDuration = 90;
}
