using Cupfall.Engine.Content;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Common;

/// <summary>The course scenery behind the title and lobby screens; a sky-to-grass gradient if the picture is missing.</summary>
public static class Backdrop
{
    public const string Picture = "ui/splash_background.png";

    public static Image Create(Canvas canvas, AssetLibrary assets)
    {
        var background = Ui.CreateImage("Background", canvas, Color.White, assets.LoadSprite(Picture));
        if (background.Sprite is null)
        {
            background.Color = Theme.SkyTop;
            background.GradientBottom = Theme.Grass;
        }

        return background;
    }
}
