using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Matchmaking;

/// <summary>Pieces the matchmaking and result screens share: the dimmed root, the panel, an amount pill.</summary>
internal static class MatchScreenParts
{
    public static readonly Color Gold = Color.FromBytes(255, 196, 38);
    public static readonly Color Silver = Color.FromBytes(200, 212, 228);
    public static readonly Color Bronze = Color.FromBytes(222, 140, 80);

    /// <summary>A full-screen canvas with a dimmed background (faded in from clear by its screen).</summary>
    public static Image Root(GameObject root, int sortOrder)
    {
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var dim = Ui.CreateImage("BGAlpha", canvas, Color.FromBytes(10, 18, 40, 0));
        return dim;
    }

    /// <summary>The screen's panel, opened by its screen from a zero width.</summary>
    public static Image Panel(Component parent, Vector2 size)
    {
        var panel = Ui.CreateImage("Popup", parent, Color.FromBytes(30, 52, 96)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.GradientBottom = Color.FromBytes(18, 32, 66);
        panel.CornerRadius = 36;
        panel.OutlineColor = Color.FromBytes(255, 255, 255, 60);
        panel.Transform.LocalScale = new Vector3(0, 1, 1);
        return panel;
    }

    /// <summary>
    /// The screens' opening, half a second long: the dimmed background fades from where it stands to opaque
    /// (sine in-out) while the panel widens to full width (out-quad).
    /// </summary>
    public static IEnumerator<Wait?> Open(GameTime time, Image? dim, Transform? panel)
    {
        const float seconds = 0.5f;
        var startScale = panel?.LocalScale ?? Vector3.One;
        var startAlpha = dim?.Color.A ?? 1f;
        for (var t = 0f; t < seconds; t += time.DeltaTime)
        {
            Apply(t / seconds);
            yield return Wait.NextFrame;
        }

        Apply(1);

        void Apply(float share)
        {
            dim?.Color = dim.Color.WithAlpha(startAlpha + ((1 - startAlpha) * Easing.Evaluate(Ease.InOutSine, share)));
            panel?.LocalScale = startScale with { X = startScale.X + ((1 - startScale.X) * Easing.Evaluate(Ease.OutQuad, share)) };
        }
    }

    public static Label Title(Component panel, string text, GameLoop loop)
    {
        var title = Ui.CreateLabel("Title", panel, text, 46, Theme.Gold, Theme.Display(loop)).At(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(700, 64));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 4;
        return title;
    }

    /// <summary>A caption over a dark pill with a coin and an amount; returns the amount's label.</summary>
    public static Label AmountPill(Component panel, string name, string caption, Vector2 position, GameLoop loop)
    {
        var body = Theme.Body(loop);
        var pill = Ui.CreateImage(name + "Pill", panel, Color.FromBytes(0, 0, 0, 90)).At(new Vector2(0.5f, 0), position, new Vector2(300, 64));
        pill.CornerRadius = 32;
        var label = Ui.CreateLabel(name + "Caption", pill, caption, 18, Color.White.WithAlpha(0.75f), body).At(new Vector2(0, 0), new Vector2(76, 6), new Vector2(200, 22));
        label.Alignment = TextAnchor.MiddleLeft;
        var coin = Ui.CreateImage(name + "Coin", pill, Color.White, loop.Services.Get<AssetLibrary>().LoadSprite("ui/coin.png")).At(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(50, 50));
        coin.PreserveAspect = true;
        var amount = Ui.CreateLabel(name, pill, "", 30, Color.White, Theme.Display(loop)).At(new Vector2(0, 0), new Vector2(76, 24), new Vector2(210, 36));
        amount.Alignment = TextAnchor.MiddleLeft;
        return amount;
    }

    /// <summary>A round avatar frame with the picture inside; returns the picture.</summary>
    public static Image Avatar(Component parent, string name, float size, Vector2 anchor, Vector2 position)
    {
        var frame = Ui.CreateImage(name + "Frame", parent, Color.White).At(anchor, position, new Vector2(size, size));
        frame.CornerRadius = size / 2;
        var picture = Ui.CreateImage(name, frame, Color.White).Fill(3, 3, 3, 3);
        picture.PreserveAspect = true;
        return picture;
    }
}
