using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// Builds the game's controls in the <see cref="Theme"/>'s look. Buttons follow the screens' convention: a
/// button's object is named by its command text and a press calls the screen's one handler with that text,
/// so a script presses it with <c>click COMMAND</c>.
/// </summary>
public static class Widgets
{
    /// <summary>A panel's parts: the root that moves and scales, the face that holds the content, the title.</summary>
    public sealed record PanelParts(RectTransform Root, Image Face, Label? Title);

    /// <summary>A sliding pop-up's parts: the dimmed backdrop, the markers the panel slides between, the panel.</summary>
    public sealed record PopupParts(CanvasGroup Dim, RectTransform Offscreen, RectTransform Onscreen, PanelParts Panel);

    /// <summary>The tap every control of the kit makes; silent while the player's sound is off.</summary>
    public const string ClickSound = "click";

    public static void PlayClick() => PlaySound(ClickSound);

    public static void PlaySound(string name) => IUiFeedback.Of(GameLoop.CurrentOrNull)?.PlaySound(name);

    public static Sprite? Picture(Component anyInLoop, string path) =>
        anyInLoop.Loop.Services.TryGet<AssetLibrary>()?.LoadSprite(path);

    /// <summary>A full-screen dimmed backdrop that catches the pointer, with the group that fades it.</summary>
    public static CanvasGroup Dim(Component parent, string name = "BGAlpha")
    {
        var dim = Ui.CreateImage(name, parent, Theme.Dim);
        return dim.AddComponent<CanvasGroup>();
    }

    /// <summary>An invisible marker: the place a sliding panel rests at.</summary>
    public static RectTransform Marker(Component parent, string name, Vector2 anchor, Vector2 position) =>
        Ui.CreateRect(name, parent).Place(anchor, position, new Vector2(10, 10));

    /// <summary>
    /// The frame of a sliding pop-up, in drawing order: the dimmed backdrop, the off-screen and on-screen
    /// markers (centre-anchored), and the panel, resting at the off-screen marker until it opens.
    /// </summary>
    public static PopupParts Popup(Component parent, Vector2 offscreen, Vector2 onscreen, Vector2 size, Theme.PanelStyle style, string? title)
    {
        var dim = Dim(parent);
        var off = Marker(parent, "PopupInstref", new Vector2(0.5f, 0.5f), offscreen);
        var on = Marker(parent, "Popupdestref", new Vector2(0.5f, 0.5f), onscreen);
        var panel = Panel(parent, "Popup", size, style, title);
        panel.Root.AnchoredPosition = offscreen;
        return new PopupParts(dim, off, on, panel);
    }

    public static PanelParts Panel(Component parent, string name, Vector2 size, Theme.PanelStyle style, string? title = null)
    {
        var loop = parent.Loop;
        var root = Ui.CreateRect(name, parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var shadow = Ui.CreateImage("Shadow", root, Color.FromBytes(0, 0, 0, 56)).Fill(-4, 12, -4, -16);
        shadow.CornerRadius = style.Radius + 4;
        shadow.RaycastTarget = false;
        var lip = Ui.CreateImage("Lip", root, style.Lip);
        lip.CornerRadius = style.Radius;
        var face = Ui.CreateImage("Face", lip, style.Face).Fill(0, 0, 0, style.LipDepth);
        face.CornerRadius = style.Radius;
        Label? titleLabel = null;
        if (title is not null)
        {
            var ribbon = Ui.CreateImage("Header", face, style.Header).At(new Vector2(0.5f, 0f), new Vector2(0, -30), new Vector2(MathF.Min(size.X - 80, 420), 72));
            ribbon.CornerRadius = 26;
            ribbon.OutlineColor = Color.White;
            ribbon.OutlineThickness = 4;
            titleLabel = Ui.CreateLabel("Title", ribbon, title, Theme.Sizes.Heading, style.HeaderText, Theme.Display(loop));
            titleLabel.OutlineColor = style.Header * new Color(0.6f, 0.6f, 0.7f);
            titleLabel.OutlineWidth = 2;
        }

        return new PanelParts(root, face, titleLabel);
    }

    /// <summary>A push button named <paramref name="command"/> that calls <paramref name="handler"/> with it.</summary>
    /// <summary>Gives a button made by <see cref="Button"/> the colours of another style (its face, lip and
    /// caption outline), so buttons in one state can share one look.</summary>
    public static void Restyle(Button button, Theme.ButtonStyle style)
    {
        button.GetComponent<Image>()?.Color = style.Lip;
        if (button.TargetGraphic is Image face)
        {
            face.Color = style.Face;
            if (face.GameObject.GetComponentInChildren<Label>() is { } caption)
            {
                caption.OutlineColor = style.CaptionOutline;
            }
        }
    }

    public static Button Button(Component parent, string command, string caption, Theme.ButtonStyle style, Vector2 size, Action<string>? handler, string? icon = null)
    {
        var loop = parent.Loop;
        var lip = Ui.CreateImage(command, parent, style.Lip).At(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        lip.CornerRadius = style.Radius;
        var face = Ui.CreateImage("Face", lip, style.Face).Fill(0, 0, 0, style.LipDepth);
        face.CornerRadius = style.Radius;
        face.RaycastTarget = false;
        var gloss = Ui.CreateImage("Gloss", face, Color.FromBytes(255, 255, 255, 46)).Fill(6, 4, 6, (size.Y - style.LipDepth) * 0.5f);
        gloss.CornerRadius = MathF.Max(0, style.Radius - 6);
        gloss.RaycastTarget = false;

        var button = lip.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        button.DisableWholeButton = true;
        button.DisabledTint = new Color(0.82f, 0.84f, 0.88f, 0.55f);
        button.HoverTint = new Color(1.06f, 1.06f, 1.06f);
        button.PressedTint = new Color(0.86f, 0.86f, 0.86f);
        button.AddListener(PlayClick);
        if (handler is not null)
        {
            button.AddListener(() => handler(command));
        }

        var textLeft = 0f;
        if (icon is not null && Picture(parent, icon) is { } sprite)
        {
            var glyph = Ui.CreateImage("Icon", face, Color.White, sprite).At(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(size.Y - 26, size.Y - 26));
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
            textLeft = size.Y - 14;
        }

        if (caption.Length > 0)
        {
            var label = Ui.CreateLabel("Caption", face, caption, style.FontSize, style.Caption, Theme.Display(loop)).Fill(textLeft, 0, 0, 0);
            label.OutlineColor = style.CaptionOutline;
            label.OutlineWidth = 2;
            label.ShadowColor = style.CaptionOutline.WithAlpha(0.6f);
            label.ShadowOffset = new Vector2(0, 2);
        }

        return button;
    }

    /// <summary>A round button with a glyph and no caption (close, pause, settings).</summary>
    public static Button IconButton(Component parent, string command, string icon, Theme.ButtonStyle style, float diameter, Action<string>? handler)
    {
        var button = Button(parent, command, "", style with { Radius = diameter / 2 }, new Vector2(diameter, diameter), handler);
        var face = button.TargetGraphic!;
        if (Picture(parent, icon) is { } sprite)
        {
            var glyph = Ui.CreateImage("Icon", face, Color.White, sprite).Fill(diameter * 0.18f, diameter * 0.16f, diameter * 0.18f, diameter * 0.2f);
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
        }

        return button;
    }

    /// <summary>The round red close button, half over the panel's top-right corner.</summary>
    public static Button CloseButton(Image panelFace, Action<string>? handler, string command = "close")
    {
        var close = IconButton(panelFace, command, "ui/icon_close.png", Theme.DangerButton, 76, handler);
        Ui.RectOf(close).Place(new Vector2(1f, 0f), new Vector2(18, -18), new Vector2(76, 76));
        Ui.RectOf(close).Pivot = new Vector2(0.5f, 0.5f);
        close.GetComponent<Image>()!.OutlineColor = Color.White;
        close.GetComponent<Image>()!.OutlineThickness = 4;
        return close;
    }

    /// <summary>An on/off switch: a button named <paramref name="command"/> whose picture shows the state.</summary>
    public static (Button Button, Image Picture) Switch(Component parent, string command, bool on, Action<string>? handler)
    {
        var style = Theme.Switches;
        var picture = Ui.CreateImage(command, parent, Color.White, Picture(parent, on ? style.OnPicture : style.OffPicture)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, style.Size);
        picture.PreserveAspect = true;
        if (picture.Sprite is null)
        {
            picture.Color = on ? Theme.Confirm : Theme.Neutral;
            picture.CornerRadius = style.Size.Y / 2;
        }

        var button = picture.AddComponent<Button>();
        button.PressedScale = 0.95f;
        button.AddListener(PlayClick);
        if (handler is not null)
        {
            button.AddListener(() => handler(command));
        }

        return (button, picture);
    }

    /// <summary>A tab of a tab row; its look follows <paramref name="selected"/>.</summary>
    public static Button Tab(Component parent, string command, string caption, bool selected, Action<string>? handler)
    {
        var style = Theme.Tabs;
        var face = Ui.CreateImage(command, parent, selected ? style.SelectedFace : style.IdleFace).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 56));
        face.CornerRadius = style.Radius;
        var label = Ui.CreateLabel("Caption", face, caption, style.FontSize, selected ? style.SelectedText : style.IdleText, Theme.Display(parent.Loop));
        label.RaycastTarget = false;
        var button = face.AddComponent<Button>();
        button.AddListener(PlayClick);
        if (handler is not null)
        {
            button.AddListener(() => handler(command));
        }

        return button;
    }

    /// <summary>A small round count over a corner ("3" new chests).</summary>
    public static Label Badge(Component parent, string text, string name = "Badge")
    {
        var style = Theme.Badges;
        var disc = Ui.CreateImage(name, parent, style.Face).At(new Vector2(1f, 0f), new Vector2(10, -10), new Vector2(38, 38));
        disc.Transform.SetAsLastSibling();
        Ui.RectOf(disc).Pivot = new Vector2(0.5f, 0.5f);
        disc.CornerRadius = 19;
        disc.OutlineColor = style.Border;
        disc.OutlineThickness = 3;
        disc.RaycastTarget = false;
        return Ui.CreateLabel("BadgeText", disc, text, style.FontSize, style.Text, Theme.Display(parent.Loop));
    }

    public static Image Icon(Component parent, string name, string picture, Color? tint = null, float? size = null)
    {
        var s = size ?? Theme.Icons.Size;
        var icon = Ui.CreateImage(name, parent, tint ?? Theme.Icons.Tint, Picture(parent, picture)).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A text in the body font and ink colour.</summary>
    public static Label Text(Component parent, string name, string text, float size = Theme.Sizes.Body, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Ui.CreateLabel(name, parent, text, size, color ?? Theme.Ink, Theme.Body(parent.Loop));
        label.Alignment = alignment;
        return label;
    }
}
