using Cupfall.Engine.Core;

namespace Cupfall.Game.Match.TestGreen;

/// <summary>On the practice green there is no match controller to start play: the ball hands itself to the
/// green's shot input as it wakes (the one link a scene file cannot make) and starts play itself.</summary>
public sealed class PracticeStart : Component
{
    protected override void Awake()
    {
        if (GetComponent<Ball>() is { TR: null } ball)
        {
            MatchCameraRig.Wire(ball, Loop);
        }
    }

    protected override void Start() => GetComponent<Ball>()?.StartBallPlay();
}
