/*
 * Builds the busy overlay as one template: a root with the canvas, the dimming image and the
 * Preloader that scales it, and three dots and a caption as its children. PulsingDots is handed
 * those dots and rewrites only their alpha each frame.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Common;

/// <summary>The loading overlay: a dimmed screen with a pulsing row of balls and a caption.</summary>
public static class PreloaderTemplate
{
    public static ObjectTemplate Create() => new("Preloader", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 500;
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Dim;
        root.AddComponent<Preloader>();

        var dots = new Image[3];
        for (var i = 0; i < dots.Length; i++)
        {
            // The offsets come out as -44, 0 and 44, so the row stays centred; changing the dot
            // count means changing the (i - 1) too.
            dots[i] = Ui.CreateImage($"Dot{i + 1}", dim, Theme.TextLight).At(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 44, -10), new Vector2(28, 28));
            dots[i].CornerRadius = 14;
        }

        Ui.CreateLabel("LoadingText", dim, "Loading…", 30, Theme.TextLight, Theme.Body(root.Loop)).At(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(400, 40));
        root.AddComponent<PulsingDots>().Dots = dots;
    });
}

/// <summary>Lights a row of dots in turn, a sign that work goes on.</summary>
public sealed class PulsingDots : Component
{
    public Image[] Dots { get; set; } = [];

    protected override void Update()
    {
        for (var i = 0; i < Dots.Length; i++)
        {
            // Unscaled time keeps the dots moving while game time is paused; each dot lags the one
            // before by 0.7 radians.
            var phase = Time.UnscaledTime * 4f - i * 0.7f;
            // The sine is mapped to 0..1 first, so alpha runs from 0.35 to 1 and a dot never
            // vanishes.
            Dots[i].Color = Dots[i].Color.WithAlpha(0.35f + 0.65f * (0.5f + 0.5f * MathF.Sin(phase)));
        }
    }
}
