/*
 * Builds the on-screen strip for a banner ad and fills it from a banner view. Create makes the
 * background, picture, two labels, badge and button once, and hands the parts that change to the
 * component. Bind then copies a view's creative into those parts and moves the strip to the view's
 * position. Create must come first, because Bind writes straight to the parts it sets.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>The drawn banner: a standard-size strip with a small picture, a line of text and the ad mark.</summary>
public sealed class HouseBannerStrip : Component
{
    /// <summary>
    /// These three are null until Create assigns them, so a component added any other way would
    /// throw in Bind.
    /// </summary>
    private Image _picture = null!;
    private Label _title = null!;
    private Label _line = null!;

    public HouseBannerView? Banner { get; private set; }

    internal void Bind(HouseBannerView banner)
    {
        // Binding the same view again does nothing, so its creative has to be set before the first
        // Bind; one set later is not picked up here.
        if (ReferenceEquals(Banner, banner))
        {
            return;
        }

        Banner = banner;
        var creative = banner.Creative;
        _picture.Sprite = creative?.Picture;
        // A creative without a picture hides the image but leaves the text where it is, still
        // starting at x 84.
        _picture.Enabled = creative?.Picture is not null;
        _title.Text = creative?.Title ?? "";
        _line.Text = creative?.Line ?? "";
        var (anchor, offset) = Placement(banner.Position);
        Ui.RectOf(this).Place(anchor, offset, HouseBannerView.StandardSize);
    }

    /// <summary>
    /// Anchors are fractions of the canvas with y growing downwards, so (1, 0) is the top right
    /// corner. A position not listed falls to the bottom centre, where Create also puts the strip.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Offset) Placement(AdPosition position) => position switch
    {
        AdPosition.Top => (new Vector2(0.5f, 0), Vector2.Zero),
        AdPosition.TopLeft => (new Vector2(0, 0), Vector2.Zero),
        AdPosition.TopRight => (new Vector2(1, 0), Vector2.Zero),
        AdPosition.BottomLeft => (new Vector2(0, 1), Vector2.Zero),
        AdPosition.BottomRight => (new Vector2(1, 1), Vector2.Zero),
        AdPosition.Center => (new Vector2(0.5f, 0.5f), Vector2.Zero),
        _ => (new Vector2(0.5f, 1), Vector2.Zero),
    };

    internal static HouseBannerStrip Create(Canvas canvas, GameLoop loop)
    {
        var body = Theme.Body(loop);
        var strip = Ui.CreateImage("HouseBannerAd", canvas, Color.FromBytes(250, 251, 255)).At(new Vector2(0.5f, 1), Vector2.Zero, HouseBannerView.StandardSize);
        strip.GradientBottom = Color.FromBytes(222, 232, 248);
        strip.OutlineColor = Color.FromBytes(190, 200, 220);
        strip.OutlineThickness = 1;
        var component = strip.AddComponent<HouseBannerStrip>();
        component._picture = Ui.CreateImage("BannerPicture", strip, Color.White).At(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 60));
        component._picture.PreserveAspect = true;
        // The text column runs from 84 to 414 (84 + 330), which is where the button begins: 480 -
        // 10 - 56 = 414. Widening either one makes them overlap.
        component._title = Ui.CreateLabel("BannerTitle", strip, "", 24, Theme.Ink, Theme.Display(loop)).At(new Vector2(0, 0), new Vector2(84, 6), new Vector2(330, 32));
        component._title.Alignment = TextAnchor.MiddleLeft;
        component._line = Ui.CreateLabel("BannerLine", strip, "", 17, Theme.Neutral, body).At(new Vector2(0, 0), new Vector2(84, 38), new Vector2(330, 28));
        component._line.Alignment = TextAnchor.MiddleLeft;
        component._line.Wrap = false;
        var badge = Ui.CreateImage("BannerBadge", strip, Theme.Gold).At(new Vector2(1, 0), new Vector2(-6, 6), new Vector2(34, 22));
        badge.CornerRadius = 4;
        Ui.CreateLabel("Caption", badge, "Ad", 16, Theme.Ink, body);
        var cta = Ui.CreateImage("BannerCallToAction", strip, Theme.Confirm).At(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(56, 30));
        // Half the button's height of 30, which rounds its ends fully.
        cta.CornerRadius = 15;
        Ui.CreateLabel("Caption", cta, "Play", 17, Color.White, body);
        return component;
    }
}
