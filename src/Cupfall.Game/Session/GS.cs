using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;
using Cupfall.Engine.Tweening;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Session;

/// <summary>
/// The session object: one component that lives from start-up to quit and survives every scene change. It
/// owns the local player's profile, the seats of the current match, the stage counter and the number of
/// courses on the device. Its configured values are set by the start-up scene before it wakes.
/// </summary>
public sealed partial class GS : Component
{
    private static readonly LoopStatic<GS> s_inst = new();

    /// <summary>The session object of this thread's loop; a later instance takes over.</summary>
    public static GS? Inst
    {
        get => s_inst.Value;
    }

    /// <summary>Address of the course-count endpoint.</summary>
    public string UrlBundleCount = "";

    /// <summary>Address prefix of the course downloads.</summary>
    public string UrlBundleDownload = "";

    /// <summary>Curve with which every pop-up slides in.</summary>
    public Ease _popupOpen = Ease.OutBack;

    /// <summary>Curve with which every pop-up slides out.</summary>
    public Ease _popupClose = Ease.InBack;

    /// <summary>The local player's profile.</summary>
    public PlayerDetail _Playerinfo = new();

    private Wallet? _wallet;

    /// <summary>The one way the profile's coins and diamonds change.</summary>
    public Wallet Wallet => _wallet ??= new Wallet(this);

    // Object templates, made into scene objects by the screens that need them.
    public ObjectTemplate? Ball;
    public ObjectTemplate? Botball;
    public ObjectTemplate? PlayerSerchingUI;
    public ObjectTemplate? ResultUI;
    public ObjectTemplate? MenuUI;
    public ObjectTemplate? SettingUI;

    /// <summary>The seats of the current match; the local player's entry is <see cref="_Playerinfo"/> itself.</summary>
    public List<PlayerDetail> Players = [];

    /// <summary>Golf-ball pictures; each picture's name is a ball's item identifier.</summary>
    public List<Sprite> ballsSprites = [];

    /// <summary>Golf-club pictures; each picture's name is a club's item identifier.</summary>
    public List<Sprite> clubsSprites = [];

    /// <summary>Avatar pictures; entry 0 is the local player's picture, bots draw one at random.</summary>
    public List<Sprite> Avtars = [];

    // Views onto the loop's one set of switches, which the settings pop-up and the store read too.
    public bool isSound { get => Switches.Sound; set => Switches.Sound = value; }
    public bool isVibrate { get => Switches.Vibrate; set => Switches.Vibrate = value; }
    public bool isMusic { get => Switches.Music; set => Switches.Music = value; }

    /// <summary>Number of courses the device holds.</summary>
    public int IhaveBundleNum = DefaultBundleCount;

    /// <summary>Number of the course loaded last; 0 before the first.</summary>
    public int Currentlvl;

    /// <summary>Path of the player's picture file in the data folder.</summary>
    public string tempProfilePath = "";

    /// <summary>Template of the loading overlay shown between stages.</summary>
    public ObjectTemplate? preloader;

    /// <summary>Prize pool of the chosen table: its entry fee × 6.</summary>
    public int CurrentTableTotalprize;

    /// <summary>Every seat pays the table's fee into the prize pool, so the pool is the fee times the six seats.</summary>
    public const int PrizePoolFactor = 6;

    /// <summary>0 means that the next match is the player's first.</summary>
    public int FirstTime = 1;

    /// <summary>The course bundle opened by a course load in progress, or none.</summary>
    public AssetBundle? CurrentBundle;

    /// <summary>The stage being played in the current match: 1, 2 or 3.</summary>
    public int Counter;

    /// <summary>The course every load uses while <see cref="LevelTestingMode"/> is on.</summary>
    public int TestLevelNum = -1;

    public bool LevelTestingMode;

    /// <summary>Secure web address of the app store (scheme and host) that the rate link points into.</summary>
    public string StoreWebPrefix = "";

    /// <summary>The app's identifier in the store.</summary>
    public string ApplicationId = "";

    public const int DefaultBundleCount = 5;
    public const string ProfileKey = "NewProfileData";
    public const string SoundKey = SettingSwitches.SoundKey;
    public const string VibrateKey = SettingSwitches.VibrateKey;
    public const string MusicKey = SettingSwitches.MusicKey;

    /// <summary>Secure web address of the privacy-policy page the settings link to.</summary>
    public string PrivacyPolicyUrl = "";
    public const string BundleCountKey = "IsHaveBundle";

    /// <summary>The game's one random source, which every draw of the session goes through.</summary>
    internal static RandomSource SessionRandom => GameLoop.Current.Random;

    private IPreferences Prefs => Loop.Services.Get<IPreferences>();

    private SettingSwitches Switches => SettingSwitches.Of(Loop);

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        GameObject.DontDestroyOnLoad(GameObject);
        Input.MultiTouchEnabled = false;
        KeepScreenAwake();
        Scenes.SceneLoaded += OnSceneLoaded;
        Writer.ShowNotice = message => ShowToastMsg(message, 1);
    }

    protected override void Start()
    {
        KeepScreenAwake();
        Loop.TargetFrameRate = 60;
        tempProfilePath = Loop.Services.Get<DataFolderInfo>().Path + "/profilepic.png";
        IhaveBundleNum = Prefs.GetInt(BundleCountKey, DefaultBundleCount);
        var assets = Loop.Services.Get<AssetLibrary>();
        ballsSprites = assets.LoadAllSprites("balls/");
        clubsSprites = assets.LoadAllSprites("clubs/");
        Switches.LoadStored();
        LoadData();
        StartCourseCountCheck();
    }

    protected override void OnApplicationQuit() => SaveData();

    protected override void OnDestroy()
    {
        s_inst.ClearIf(Loop, this);
        Scenes.SceneLoaded -= OnSceneLoaded;
        _shownCourse?.Unload(true);
        CurrentBundle?.Unload(true);
        _ownHttp?.Dispose();
    }

    private void KeepScreenAwake()
    {
        if (Loop.Services.TryGet<DisplaySettings>() is { } display)
        {
            display.NeverSleep = true;
        }
    }
}
