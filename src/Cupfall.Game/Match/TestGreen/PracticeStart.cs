using Cupfall.Engine.Core;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>On the practice green there is no match controller to start play: the ball starts it itself.</summary>
public sealed class PracticeStart : Component
{
    protected override void Start() => GetComponent<Ball>()?.StartBallPlay();
}
