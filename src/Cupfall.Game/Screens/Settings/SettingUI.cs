using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Screens.Settings;

/// <summary>
/// The settings pop-up: switches for sound, music, vibration and the practice shot preview, a colour-palette choice that cycles on each press, the privacy-policy link and a close button.
/// The switches are views onto the loop's one set of switches (the session's flags read the same): they open
/// showing the real state, and a press switches it and stores it, so a game switched silent stays silent after
/// a restart.
/// </summary>
public sealed class SettingUI : Component
{
    private static readonly LoopStatic<SettingUI> s_inst = new();

    /// <summary>The live settings pop-up, if any; a new one registers only when none is live.</summary>
    public static SettingUI? Inst
    {
        get => s_inst.Value;
        set => s_inst.Value = value;
    }

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;

    public bool isSound { get => Switches.Sound; set => Switches.Switch(SettingSwitches.SoundKey, value); }
    public bool isMusic { get => Switches.Music; set => Switches.Switch(SettingSwitches.MusicKey, value); }
    public bool isVibration { get => Switches.Vibrate; set => Switches.Switch(SettingSwitches.VibrateKey, value); }
    public bool isPreview { get => Switches.ShotPreview; set => Switches.Switch(SettingSwitches.PreviewKey, value); }

    public Image? soundImage;
    public Image? musicImage;
    public Image? vibraImage;
    public Image? previewImage;

    /// <summary>The caption of the palette button, naming the current choice.</summary>
    public Label? paletteLabel;

    /// <summary>Index 0: the "on" picture, index 1: the "off" picture.</summary>
    public List<Sprite?> toggleSprite = [];

    /// <summary>Chance in ten that a closing asks for an interstitial ad: draws 0 to 2 of 0 to 9.</summary>
    public const int InterstitialDrawBelow = 3;

    private PopupTransition? _transition;

    private static readonly LoopStatic<Action> s_requestInterstitial = new();

    /// <summary>Asked for an interstitial ad when a closed pop-up goes away (3 times in 10) in place of the ads
    /// facade (<see cref="AdsManager.showInterstitialAd"/>), when set: a seam for tests and tools.</summary>
    public static Action? RequestInterstitial
    {
        get => s_requestInterstitial.Value;
        set => s_requestInterstitial.Value = value;
    }

    protected override void Awake()
    {
        if (Inst is null)
        {
            Inst = this;
        }

        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
    }

    protected override void Start()
    {
        _transition!.Open();
        ShowSwitch(soundImage, isSound);
        ShowSwitch(musicImage, isMusic);
        ShowSwitch(vibraImage, isVibration);
        ShowSwitch(previewImage, isPreview);
        ShowPalette();
    }

    public void OnSettingUIClick(string str)
    {
        switch (str)
        {
            case "sound":
                isSound = !isSound;
                ShowSwitch(soundImage, isSound);
                break;
            case "music":
                isMusic = !isMusic;
                ShowSwitch(musicImage, isMusic);
                break;
            case "vibration":
                isVibration = !isVibration;
                ShowSwitch(vibraImage, isVibration);
                break;
            case "preview":
                isPreview = !isPreview;
                ShowSwitch(previewImage, isPreview);
                break;
            case "palette":
                Switches.ChoosePalette(ColourVisions.Next(Switches.Palette));
                ShowPalette();
                break;
            case "privacy":
                OpenPrivacyPolicy();
                break;
            case "close":
                Close();
                break;
        }
    }

    public void Close() => _transition!.Close(() => IPopupReturn.Current?.Scaleup());

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        if (Loop.Random.Range(0, 10) < InterstitialDrawBelow)
        {
            Log.Info("Settings closed: an interstitial ad is requested.");
            if (RequestInterstitial is { } request)
            {
                request();
            }
            else
            {
                AdsManager.Inst?.showInterstitialAd();
            }
        }
    }

    private void ShowSwitch(Image? image, bool on)
    {
        if (image is null || toggleSprite.Count < 2)
        {
            return;
        }

        image.Sprite = toggleSprite[on ? 0 : 1];
    }

    private void ShowPalette() => paletteLabel?.Text = ColourVisions.NameOf(Switches.Palette);

    private SettingSwitches Switches => SettingSwitches.Of(Loop);

    private void OpenPrivacyPolicy()
    {
        var url = GS.Inst?.PrivacyPolicyUrl ?? "";
        if (!SafeUrl.IsOpenable(url))
        {
            Log.Warning($"The privacy-policy address '{url}' is not a secure web address; nothing was opened.");
            return;
        }

        Loop.Services.TryGet<IUrlOpener>()?.Open(url);
    }
}
