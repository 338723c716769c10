using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// The game's one look: palette, fonts and sizes, and the styles of panels, buttons, tabs, badges, switches
/// and icons. Screens build their controls through <see cref="Widgets"/>, which reads these, so a change here
/// changes every screen.
/// </summary>
public static class Theme
{
    public const string DisplayFont = "display";
    public const string BodyFont = "body";

    // Palette.
    public static readonly Color SkyTop = Color.FromBytes(74, 170, 255);
    public static readonly Color SkyBottom = Color.FromBytes(170, 225, 255);
    public static readonly Color Grass = Color.FromBytes(76, 187, 82);
    public static readonly Color GrassDark = Color.FromBytes(40, 130, 60);
    public static readonly Color Gold = Color.FromBytes(255, 196, 38);
    public static readonly Color Diamond = Color.FromBytes(170, 110, 255);
    public static readonly Color Accent = Color.FromBytes(255, 112, 67);
    public static readonly Color Confirm = Color.FromBytes(60, 190, 100);
    public static readonly Color Neutral = Color.FromBytes(120, 134, 156);
    public static readonly Color Danger = Color.FromBytes(236, 76, 76);
    public static readonly Color Info = Color.FromBytes(52, 142, 240);
    public static readonly Color Panel = Color.FromBytes(24, 40, 72, 240);
    public static readonly Color PanelLight = Color.FromBytes(255, 255, 255, 235);
    public static readonly Color DialogPanel = Color.FromBytes(250, 251, 255);
    public static readonly Color PanelInset = Color.FromBytes(232, 238, 248);
    public static readonly Color Ink = Color.FromBytes(30, 42, 66);
    public static readonly Color InkSoft = Color.FromBytes(96, 108, 132);
    public static readonly Color TextLight = Color.White;
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 90);
    public static readonly Color TitleOutline = Color.FromBytes(22, 58, 122);
    public static readonly Color Dim = Color.FromBytes(8, 14, 28, 185);

    /// <summary>Text sizes in canvas units (1280×720 reference).</summary>
    public static class Sizes
    {
        public const float Title = 46;
        public const float Heading = 34;
        public const float Button = 30;
        public const float Body = 26;
        public const float Small = 22;
        public const float Badge = 20;
        public const float Corner = 28;

        /// <summary>No text is drawn smaller than this many pixels, whatever the window or the distance.</summary>
        public const float MinimumPixels = 12;
    }

    /// <summary>A panel: a face over a darker lip (its thickness) and a soft shadow, with an optional header ribbon.</summary>
    public readonly record struct PanelStyle(Color Face, Color Lip, Color Header, Color HeaderText, float Radius, float LipDepth);

    /// <summary>A push button: a face over a darker lip that it sinks into when pressed, a gloss and a caption.</summary>
    public readonly record struct ButtonStyle(Color Face, Color Lip, Color Caption, Color CaptionOutline, float Radius, float FontSize, float LipDepth);

    public readonly record struct TabStyle(Color SelectedFace, Color IdleFace, Color SelectedText, Color IdleText, float Radius, float FontSize);

    public readonly record struct BadgeStyle(Color Face, Color Border, Color Text, float FontSize);

    public readonly record struct SwitchStyle(string OnPicture, string OffPicture, Vector2 Size);

    public readonly record struct IconStyle(Color Tint, float Size);

    public static readonly PanelStyle PopupPanel = new(DialogPanel, Color.FromBytes(170, 184, 214), Color.FromBytes(52, 120, 232), Color.White, 34, 8);
    public static readonly PanelStyle DarkPanel = new(Panel, Color.FromBytes(10, 18, 36, 240), Color.FromBytes(255, 150, 40), Color.White, 30, 6);

    public static readonly ButtonStyle PrimaryButton = new(Confirm, Color.FromBytes(30, 130, 64), Color.White, Color.FromBytes(20, 92, 44), 22, Sizes.Button, 7);
    public static readonly ButtonStyle SecondaryButton = new(Info, Color.FromBytes(28, 92, 178), Color.White, Color.FromBytes(20, 64, 130), 22, Sizes.Button, 7);
    public static readonly ButtonStyle WarningButton = new(Accent, Color.FromBytes(196, 70, 36), Color.White, Color.FromBytes(140, 44, 20), 22, Sizes.Button, 7);
    public static readonly ButtonStyle DangerButton = new(Danger, Color.FromBytes(170, 40, 48), Color.White, Color.FromBytes(120, 24, 30), 22, Sizes.Button, 7);
    public static readonly ButtonStyle NeutralButton = new(Color.FromBytes(150, 162, 182), Color.FromBytes(98, 110, 132), Color.White, Color.FromBytes(70, 80, 100), 22, Sizes.Button, 7);

    public static readonly TabStyle Tabs = new(Color.White, Color.FromBytes(40, 80, 150, 200), Ink, Color.FromBytes(220, 232, 255), 18, 24);
    public static readonly BadgeStyle Badges = new(Danger, Color.White, Color.White, Sizes.Badge);
    public static readonly SwitchStyle Switches = new("ui/switch_on.png", "ui/switch_off.png", new Vector2(128, 70));
    public static readonly IconStyle Icons = new(Color.White, 44);

    public static Font? Display(GameLoop loop) => loop.Ui.GetFont(DisplayFont);

    public static Font? Body(GameLoop loop) => loop.Ui.GetFont(BodyFont);
}
