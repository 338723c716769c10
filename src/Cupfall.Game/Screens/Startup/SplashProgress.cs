using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Startup;

/// <summary>Fills the splash screen's loading bar over the splash pause, so the wait reads as progress.</summary>
public sealed class SplashProgress : Component
{
    public RectTransform? Fill { get; set; }
    public float FullWidth { get; set; } = 400;

    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (Fill is not null)
        {
            var t = Math.Clamp(_elapsed / SplashUI.PauseSeconds, 0f, 1f);
            Fill.SizeDelta = Fill.SizeDelta with { X = FullWidth * (1 - MathF.Pow(1 - t, 2)) };
        }
    }
}
