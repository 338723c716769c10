using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Screens.Common;

/// <summary>The game's colours and fonts, so every screen speaks with one look.</summary>
public static class Theme
{
    public const string DisplayFont = "display";
    public const string BodyFont = "body";

    public static readonly Color SkyTop = Color.FromBytes(74, 170, 255);
    public static readonly Color SkyBottom = Color.FromBytes(170, 225, 255);
    public static readonly Color Grass = Color.FromBytes(76, 187, 82);
    public static readonly Color GrassDark = Color.FromBytes(40, 130, 60);
    public static readonly Color Gold = Color.FromBytes(255, 196, 38);
    public static readonly Color Diamond = Color.FromBytes(170, 110, 255);
    public static readonly Color Accent = Color.FromBytes(255, 112, 67);
    public static readonly Color Confirm = Color.FromBytes(60, 190, 100);
    public static readonly Color Neutral = Color.FromBytes(120, 134, 156);
    public static readonly Color Panel = Color.FromBytes(24, 40, 72, 240);
    public static readonly Color PanelLight = Color.FromBytes(255, 255, 255, 235);
    public static readonly Color DialogPanel = Color.FromBytes(250, 251, 255);
    public static readonly Color Ink = Color.FromBytes(30, 42, 66);
    public static readonly Color TextLight = Color.White;
    public static readonly Color Shadow = Color.FromBytes(0, 0, 0, 90);
    public static readonly Color TitleOutline = Color.FromBytes(22, 58, 122);
    public static readonly Color Dim = Color.FromBytes(8, 14, 28, 170);

    public static Font? Display(GameLoop loop) => loop.Ui.GetFont(DisplayFont);

    public static Font? Body(GameLoop loop) => loop.Ui.GetFont(BodyFont);
}
