using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;

namespace Cupfall.Game.Match;

public sealed partial class CanvasManager
{
    public const float FlyInSeconds = 2f;
    public const float BannerSeconds = 0.5f;
    public const int CountdownFrom = 10;

    /// <summary>The last seconds that tick aloud.</summary>
    public const int TickFrom = 5;

    /// <summary>True from the moment play starts (balls, bots and timer running).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The start sequence, part 1: the ready banner while the camera rig flies to the player's ball.</summary>
    public IEnumerator<Wait?> StartGameTimer()
    {
        yield return Wait.Seconds(0.2);
        if (Ready is { } ready)
        {
            ready.Transform.TweenScale(Vector3.One, BannerSeconds).SetEase(Ease.InOutBounce);
            ready.TweenAlpha(1, BannerSeconds);
        }

        var rig = Cam?.Transform.Parent;
        var ball = MapUI.Inst?.ball;
        if (rig is not null && EngineObject.Live(ball) is { } target)
        {
            Loop.Tweens.To(rig.GameObject, () => rig.Rotation, r => rig.Rotation = r, target.Transform.Rotation, FlyInSeconds, Lerps.Rotation);
            rig.TweenPosition(target.Transform.Position, FlyInSeconds).OnComplete(AfterFlyIn);
        }
        else
        {
            Invoke(AfterFlyIn, FlyInSeconds);
        }
    }

    /// <summary>The start sequence, part 2: the go banner until play starts (on the fixed step
    /// <see cref="PlayStartStep"/>, so that it starts at the same step at any frame rate), then the camera.</summary>
    public IEnumerator<Wait?> SetCam()
    {
        if (Go is { } go)
        {
            go.Transform.TweenScale(Vector3.One, BannerSeconds).SetEase(Ease.InOutBounce);
            go.TweenAlpha(1, 0.3f);
        }

        while (!IsPlaying && !IsStageEnded)
        {
            yield return null;
        }

        if (Go is { } banner)
        {
            banner.Transform.TweenScale(Vector3.Zero, BannerSeconds).SetEase(Ease.InOutBounce);
            banner.TweenAlpha(0, BannerSeconds);
        }

        Cam?.SetActive(true);
        if (Cam?.GetComponent<CamController>() is { } follow)
        {
            follow.ball = MapUI.Inst?.ball;
        }
    }

    private void AfterFlyIn()
    {
        if (Ready is { } ready)
        {
            ready.Transform.TweenScale(Vector3.Zero, BannerSeconds).SetEase(Ease.InOutBounce);
            ready.TweenAlpha(0, BannerSeconds);
        }

        StartRoutine(SetCam());
    }
}
