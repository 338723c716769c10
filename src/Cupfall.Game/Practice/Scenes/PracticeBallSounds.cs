using Cupfall.Engine.Content;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Practice.Scenes;

/// <summary>Gives the practice ball its hit and hole sounds from the app's sounds, which no course file carries.</summary>
public sealed class PracticeBallSounds : Component
{
    public BallController? ball;

    protected override void Awake()
    {
        if (ball is null || Loop.Services.TryGet<AssetLibrary>() is not { } assets)
        {
            return;
        }

        ball.audioHit = assets.LoadClip(CourseScene.HitSound);
        ball.audioLevelComplete = assets.LoadClip(CourseScene.HoleSound);
    }
}
