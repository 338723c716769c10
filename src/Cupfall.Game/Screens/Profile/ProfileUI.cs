using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Profile;

/// <summary>
/// The profile pop-up: the player's picture, name and balances, the name editor, and the picture chooser,
/// whose camera and gallery buttons appear only after a watched video, for this opening only.
/// </summary>
public sealed class ProfileUI : Component
{
    /// <summary>The list of the last matches kept for watching.</summary>
    public ReplayListPanel? Replays;

    public const string NoVideoToast = "Reward video not available! Please try again later";
    public const string NoCameraToast = "No camera is available on this computer. Choose a picture from your folders instead.";
    public const string UnreadablePictureToast = "That picture could not be opened.";
    public const string PromptBeforeVideo = "People while looking for and trying to connect with you, People prefer gameplay with someone trustworthy. Watch ad and upload your profile picture";
    public const string PromptAfterVideo = "People while looking for and trying to connect with you. People prefer gameplay with someone trustworthy, Please upload your profile picture.";

    private static readonly LoopStatic<ProfileUI> s_inst = new();

    /// <summary>The live profile pop-up, if any; a new one registers only when none is live.</summary>
    public static ProfileUI? Inst { get => s_inst.Value; set => s_inst.Value = value; }

    public CanvasGroup? BGAlpha;
    public RectTransform? Popup;
    public RectTransform? PopupInstref;
    public RectTransform? Popupdestref;
    public Image? ProfileImage;
    public TextInput? UpdateName;
    public Image? editImage;
    public Sprite?[] editName = new Sprite?[2];
    public Label? profileName;
    public Label? userCoins;
    public Label? userDiamonds;
    public Label? txt_ProfileGamesPlay;
    public Label? txt_ProfileGamesWon;
    public Label? txt_Success;
    public GameObject? profileSelectionPopup;

    /// <summary>The pop-up's own close button, hidden while a picture is being chosen so that only the
    /// chooser's close shows.</summary>
    public GameObject? CloseButton;

    private bool _pickerOpen;
    public Label? watchAdTxt;
    public GameObject?[] BTNS = new GameObject?[3];

    private PopupTransition? _transition;

    /// <summary>The cropper settings: square selection, readable result, transparent background, automatic zoom.</summary>
    public CropSettings getCropSettings => new()
    {
        OvalSelection = false,
        MarkTextureNonReadable = false,
        ImageBackground = new Color(0, 0, 0, 0),
        AutoZoomEnabled = true,
        MinAspectRatio = 1,
        MaxAspectRatio = 1,
    };

    protected override void Awake()
    {
        if (Inst is null)
        {
            Inst = this;
        }

        _transition = PopupTransition.Attach(this, BGAlpha, Popup, PopupInstref, Popupdestref);
        if (UpdateName is not null)
        {
            UpdateName.ValueChanged += _ => onUsernameValueChanged();
            UpdateName.Submitted += _ => onUpdateUserName();
        }
    }

    protected override void OnEnable() => GS.onUpdateUserData += SetPlayerData;

    protected override void OnDisable() => GS.onUpdateUserData -= SetPlayerData;

    protected override void Start()
    {
        _transition!.Open();
        ShowGate(open: false);
        SetPlayerData();
    }

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    public void SetPlayerData()
    {
        PlayerSummary.Show(ProfileImage, profileName, userCoins, userDiamonds);
        var (played, won, success) = MatchStatistics.Texts(Loop.Services.Get<Engine.Storage.IPreferences>());
        txt_ProfileGamesPlay?.Text = played;
        txt_ProfileGamesWon?.Text = won;
        txt_Success?.Text = success;
    }

    /// <summary>Keeps only Latin letters, digits, spaces and hyphens in the name input.</summary>
    public void onUsernameValueChanged()
    {
        if (UpdateName is not null)
        {
            UpdateName.Text = NameFilter.Clean(UpdateName.Text);
        }
    }

    /// <summary>The edit button: starts editing, or ends it and stores the trimmed name unless nothing but white space is left.</summary>
    public void onUpdateUserName()
    {
        if (UpdateName is null)
        {
            return;
        }

        if (UpdateName.GameObject.ActiveSelf)
        {
            if (NameFilter.Finish(UpdateName.Text) is { } name && GS.Inst is { IsAlive: true } gs)
            {
                gs._Playerinfo.Username = name;
                profileName?.Text = name;
                GS.OnUpdateUserData();
            }

            UpdateName.GameObject.SetActive(false);
            UpdateName.Text = "";
            profileName?.GameObject.SetActive(true);
            editImage?.Sprite = editName[0];
        }
        else
        {
            UpdateName.GameObject.SetActive(true);
            UpdateName.Text = GS.Inst?._Playerinfo.Username ?? "";
            UpdateName.Focus();
            profileName?.GameObject.SetActive(false);
            editImage?.Sprite = editName[1];
        }
    }

    public void OnUIClick(string str)
    {
        switch (str)
        {
            case "close":
                Close();
                break;
            case "editname":
                onUpdateUserName();
                break;
        }
    }

    public void OnProfileSelectUIClick(string str)
    {
        switch (str)
        {
            case "watchAd":
                WatchAd();
                break;
            case "camera":
                takeCameraPicture();
                break;
            case "gallery":
                choosePicture();
                break;
            case "close":
                UploadProfileOnClose();
                break;
        }
    }

    /// <summary>The template's own button: shows the chooser panel.</summary>
    public void ShowChooser()
    {
        profileSelectionPopup?.SetActive(true);
        ShowCloseButton();
    }

    public void UploadProfileOnClose()
    {
        profileSelectionPopup?.SetActive(false);
        ShowCloseButton();
    }

    private void ShowCloseButton() => CloseButton?.SetActive(!_pickerOpen && profileSelectionPopup?.ActiveSelf != true);

    public void Close() => _transition!.Close(() => IPopupReturn.Current?.Scaleup());

    /// <summary>The video's reward: the camera and gallery buttons appear, for this opening only.</summary>
    public void AdmobManagar_onRewardCompleteForUploadPic()
    {
        if (!IsAlive)
        {
            return;
        }

        GameEvents.RewardedVideoWatched(RewardPlacement.ProfilePicture);
        ShowGate(open: true);
    }

    /// <summary>A picked file (or none): loaded at no more than 512 pixels a side and handed to the square cropper.</summary>
    public void OnPickerResult(string? path)
    {
        Log.Info("Image path: " + LogText.Outside(path));
        _pickerOpen = false;
        ShowCloseButton();
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var decoder = Loop.Services.TryGet<IImageDecoder>();
        var picture = decoder is null ? null : ProfilePicture.LoadPicked(path, decoder, Log);
        if (picture is null)
        {
            if (decoder is null)
            {
                Log.Warning("Couldn't load texture from " + LogText.Outside(path) + " (no picture decoder in this host)");
            }

            ToastHelper.ShowToast(UnreadablePictureToast, 2);
            return;
        }

        CropperUI.Open(Loop, picture, getCropSettings, ProfilePicture.Halve, OnCropped);
    }

    /// <summary>Makes <paramref name="picture"/> the player's picture and writes its one file.</summary>
    public void Loadprofile(PixelImage picture)
    {
        if (GS.Inst is { IsAlive: true } gs)
        {
            ProfilePicture.Loadprofile(gs, picture, Log);
        }
    }

    private void OnCropped(bool success, PixelImage original, PixelImage? cropped)
    {
        if (success && cropped is not null && EngineObject.Live(Inst) is { } live)
        {
            live.Loadprofile(cropped);
        }
    }

    private void takeCameraPicture()
    {
        // The desktop build talks to no camera; the player is told so and pointed at the gallery.
        Log.Info("Camera: no camera is available on this computer.");
        ToastHelper.ShowToast(NoCameraToast, 2);
        UploadProfileOnClose();
    }

    private void choosePicture()
    {
        _pickerOpen = true;
        ImageChooserUI.Open(Loop, OnPickerResult);
        UploadProfileOnClose();
    }

    private void WatchAd() => AdsManager.ShowRewardAdOrToast(AdmobManagar_onRewardCompleteForUploadPic, NoVideoToast);

    private void ShowGate(bool open)
    {
        BTNS[0]?.SetActive(!open);
        BTNS[1]?.SetActive(open);
        BTNS[2]?.SetActive(open);
        watchAdTxt?.Text = open ? PromptAfterVideo : PromptBeforeVideo;
    }
}
