using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>A trigger volume the player's ball must not enter; entering it starts the course over.</summary>
public sealed class OutOfBounds : Component
{
}
