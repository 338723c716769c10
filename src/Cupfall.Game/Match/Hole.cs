using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>The cup: a trigger volume at the bottom of the hole that counts the balls dropping in.</summary>
public sealed class Hole : Component
{
    /// <summary>Balls that have dropped into this cup since the course started.</summary>
    public int Winner;
}
