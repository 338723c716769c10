/*
 * Draws one full-screen house ad and runs its countdown until the player closes or skips it.
 * Create builds the widgets under the network's canvas and picks Duration by ad kind; Update then
 * adds frame time to _elapsed. CanClose and CanSkip are computed from _elapsed, Refresh copies
 * them to the widgets, and the buttons call Close and Skip, which check them again. Both end in
 * Finish, which sets IsClosed, destroys the object and tells the ad.
 */
using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>
/// A full-screen house ad on screen: a big picture, a title and a line, a countdown, and the close button
/// "ad-close" that comes alive when the countdown allows. A rewarded video earns its reward at the end of
/// its countdown and may be skipped ("ad-skip") a little earlier, losing the reward. Counts real time.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const string CloseButtonName = "ad-close";
    public const string SkipButtonName = "ad-skip";
    public const string CloseGlyph = "×";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private const float PictureX = -270;
    private const float TextX = 250;

    /// <summary>
    /// Null until Create fills them, and the other methods use them without a check, so build an
    /// overlay through Create rather than by adding the component alone.
    /// </summary>
    private HouseFullScreenAd _ad = null!;
    private HouseNetworkSettings _settings = null!;
    private Button _close = null!;
    private Label _closeText = null!;
    private Button? _skip;
    private Label _status = null!;
    private RectTransform _progressFill = null!;
    private double _elapsed;
    /// <summary>
    /// Keeps the reward to one report, since CanClose stays true on later frames while the ad waits
    /// to be closed.
    /// </summary>
    private bool _rewardGiven;

    public HouseFullScreenAd Ad => _ad;

    public AdKind Kind => _ad.Kind;

    /// <summary>Seconds until the close button comes alive (the reward, for a rewarded video).</summary>
    public double Duration { get; private set; }

    /// <summary>True once the close button is alive.</summary>
    public bool CanClose => _elapsed >= Duration;

    /// <summary>True once a rewarded video may be skipped.</summary>
    public bool CanSkip => Kind == AdKind.Rewarded && !CanClose && _elapsed >= _settings.RewardedSkipAfterSeconds;

    public bool IsClosed { get; private set; }

    /// <summary>Closes the ad as the close button does; false (and nothing done) while closing is not allowed.</summary>
    public bool Close()
    {
        if (!CanClose || IsClosed)
        {
            return false;
        }

        Finish();
        return true;
    }

    /// <summary>Closes a rewarded video before its end, as the skip button does: no reward.</summary>
    public bool Skip()
    {
        // With a skip time of 5 and a Duration of 15, skipping works from 5 up to but not
        // including 15; if the skip time is not below Duration, no moment qualifies.
        if (!CanSkip || IsClosed)
        {
            return false;
        }

        Finish();
        return true;
    }

    protected override void Update()
    {
        if (IsClosed)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        // When Duration is above zero, the reward is reported in the frame the countdown ends,
        // before Refresh enables the close button, so a press on that button comes after it.
        if (Kind == AdKind.Rewarded && CanClose && !_rewardGiven)
        {
            _rewardGiven = true;
            _ad.Rewarded(new AdReward(_settings.RewardType, _settings.RewardAmount));
        }

        Refresh();
    }

    private void Finish()
    {
        // Set before Closed is called: from here Close and Skip return false, Update stops
        // counting, and the network's TopOverlay reads null, so another ad can be presented.
        IsClosed = true;
        Destroy(GameObject);
        _ad.Closed();
    }

    private void Refresh()
    {
        var left = Math.Max(0, Duration - _elapsed);
        // Rounds up, so 2.3 seconds left reads 3. The 1e-9 absorbs summing error: 3.0000000001
        // would otherwise show as 4.
        var wholeLeft = (int)Math.Ceiling(left - 1e-9);
        _close.Interactable = CanClose;
        _closeText.Text = CanClose ? CloseGlyph : wholeLeft.ToString(CultureInfo.InvariantCulture);
        _closeText.FontSize = CanClose ? 54 : 34;
        // Shows the button when the skip window opens and hides it when the countdown ends; _skip
        // is null for the kinds that cannot be skipped.
        if (_skip is not null && _skip.GameObject.ActiveSelf != CanSkip)
        {
            _skip.GameObject.SetActive(CanSkip);
        }

        // A Duration of zero or less counts as full, which avoids dividing by zero; otherwise 3 of
        // 12 seconds gives 0.25. The clamp holds the share at 1 while a finished ad stays open.
        var share = Duration <= 0 ? 1f : (float)Math.Clamp(_elapsed / Duration, 0, 1);
        _progressFill.AnchorMax = new Vector2(share, 1);
        _status.Text = Kind == AdKind.Rewarded
            ? CanClose ? "Reward earned! Tap × to collect" : $"Reward in {wholeLeft} s"
            : CanClose ? "Tap × to continue" : $"You can close this ad in {wholeLeft} s";
    }

    internal static HouseAdOverlay Create(Canvas canvas, HouseFullScreenAd ad, HouseNetworkSettings settings, GameLoop loop)
    {
        var display = Theme.Display(loop);
        var body = Theme.Body(loop);
        var creative = ad.Creative;
        // Six hex digits split into bytes, so "FF8000" gives 255, 128, 0; a missing, wrongly sized
        // or unparsable value falls back to the blue 28, 92, 190.
        var backdropColour = BackdropColour(ad.Request);

        var root = Ui.CreateImage("HouseAdOverlay", canvas, backdropColour);
        root.GradientBottom = Mix(backdropColour, Color.FromBytes(6, 10, 30), 0.6f);
        var overlay = root.AddComponent<HouseAdOverlay>();
        overlay._ad = ad;
        overlay._settings = settings;
        // The last arm serves rewarded videos; HouseAdNetwork.Load refuses banners, which have
        // their own view.
        overlay.Duration = ad.Kind switch
        {
            AdKind.AppOpen => settings.AppOpenSeconds,
            AdKind.Interstitial => settings.InterstitialSeconds,
            _ => settings.RewardedSeconds,
        };

        // Light rays behind the picture, then the picture on a soft disc.
        var halo = Ui.CreateImage("Halo", root, Color.White.WithAlpha(0.10f)).At(Centre, new Vector2(PictureX, 0), new Vector2(520, 520));
        // Half the 520 side, which turns the square into a circle; the disc below does the same
        // with 210 of 420.
        halo.CornerRadius = 260;
        halo.RaycastTarget = false;
        var disc = Ui.CreateImage("Disc", root, Color.White.WithAlpha(0.16f)).At(Centre, new Vector2(PictureX, 0), new Vector2(420, 420));
        disc.CornerRadius = 210;
        disc.RaycastTarget = false;
        var picture = Ui.CreateImage("AdPicture", root, Color.White, creative.Picture).At(Centre, new Vector2(PictureX, 0), new Vector2(360, 360));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // A creative may have no picture, and an image without one would draw as a plain white
        // square over the disc.
        picture.Enabled = creative.Picture is not null;

        var title = Ui.CreateLabel("AdTitle", root, creative.Title, 84, Theme.Gold, display).At(Centre, new Vector2(TextX, -120), new Vector2(600, 120));
        title.OutlineColor = Theme.TitleOutline;
        title.OutlineWidth = 5;
        title.ShadowColor = Color.FromBytes(0, 0, 0, 120);
        title.ShadowOffset = new Vector2(0, 6);
        var line = Ui.CreateLabel("AdLine", root, creative.Line, 32, Color.White, body).At(Centre, new Vector2(TextX, 0), new Vector2(560, 110));
        line.ShadowColor = Theme.Shadow;
        var cta = Ui.CreateImage("AdCallToAction", root, Theme.Confirm).At(Centre, new Vector2(TextX, 120), new Vector2(300, 76));
        cta.CornerRadius = 38;
        cta.RaycastTarget = false;
        Ui.CreateLabel("Caption", cta, "PLAY NOW", 34, Color.White, display).OutlineColor = Theme.GrassDark;

        // The marks every ad carries: what it is and whose.
        var badge = Ui.CreateImage("AdBadge", root, Theme.Gold).At(new Vector2(0, 0), new Vector2(28, 26), new Vector2(IsTestAd(ad) ? 120 : 64, 36));
        badge.CornerRadius = 8;
        badge.RaycastTarget = false;
        Ui.CreateLabel("Caption", badge, IsTestAd(ad) ? "Test Ad" : "Ad", 22, Theme.Ink, body);
        // Starts 16 units after the badge: 28 + 120 + 16 = 164 beside the test badge, 28 + 64 + 16
        // = 108 beside the plain one. Change the badge widths and these offsets together.
        var sponsor = Ui.CreateLabel("AdSponsor", root, "Cupfall house ad", 22, Color.White.WithAlpha(0.85f), body)
            .At(new Vector2(0, 0), new Vector2(IsTestAd(ad) ? 164 : 108, 26), new Vector2(400, 36));
        sponsor.Alignment = TextAnchor.MiddleLeft;

        overlay._close = Ui.CreateButton(CloseButtonName, root, "", Color.FromBytes(0, 0, 0, 150), null).At(new Vector2(1, 0), new Vector2(-28, 22), new Vector2(64, 64));
        ((Image)overlay._close.TargetGraphic!).CornerRadius = 32;
        ((Image)overlay._close.TargetGraphic!).OutlineColor = Color.White.WithAlpha(0.7f);
        overlay._close.AddListener(() => overlay.Close());
        overlay._closeText = Ui.CreateLabel("AdCountdown", overlay._close, "", 38, Color.White, body);

        var track = Ui.CreateImage("AdProgress", root, Color.White.WithAlpha(0.2f)).At(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 10));
        track.CornerRadius = 5;
        track.RaycastTarget = false;
        var fill = Ui.CreateImage("AdProgressFill", track, Theme.Gold);
        fill.CornerRadius = 5;
        fill.RaycastTarget = false;
        overlay._progressFill = Ui.RectOf(fill);
        overlay._progressFill.AnchorMin = Vector2.Zero;
        overlay._progressFill.AnchorMax = new Vector2(0, 1);
        // With no extra size, the fill's extent comes from its anchors alone, so Refresh resizes
        // it by moving AnchorMax.
        overlay._progressFill.SizeDelta = Vector2.Zero;
        overlay._status = Ui.CreateLabel("AdStatus", root, "", 26, Color.White, body).At(new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(800, 40));

        if (ad.Kind == AdKind.Rewarded)
        {
            overlay._skip = Ui.CreateButton(SkipButtonName, root, "Skip video", Color.FromBytes(0, 0, 0, 140), () => overlay.Skip(), 24, body)
                .At(new Vector2(1, 1), new Vector2(-28, -64), new Vector2(180, 52));
            overlay._skip.GameObject.SetActive(false);
        }

        // Needs the widgets above in place; it gives the empty countdown and status labels their
        // first text without waiting for an Update.
        overlay.Refresh();
        return overlay;
    }

    private static bool IsTestAd(HouseFullScreenAd ad) => ad.UnitId.StartsWith(HouseAdNetwork.SamplePublisher, StringComparison.Ordinal);

    /// <summary>A test request may name its background colour (extra "color_bg", six hex digits).</summary>
    private static Color BackdropColour(AdRequest request) =>
        request.Extras.TryGetValue("color_bg", out var hex) && hex.Length == 6 && int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb)
            ? Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb)
            : Color.FromBytes(28, 92, 190);

    /// <summary>
    /// Moves each colour channel the share t from a to b and keeps a's alpha: red 28 towards 6 at
    /// 0.6 gives 14.8.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A);
}
