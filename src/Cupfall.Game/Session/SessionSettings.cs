using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Tweening;

namespace Cupfall.Game.Session;

/// <summary>The configured values of the session object, read from settings/session.json in the assets.</summary>
public sealed record SessionSettings
{
    public const string AssetPath = "settings/session.json";

    public string UrlBundleCount { get; init; } = "";
    public string UrlBundleDownload { get; init; } = "";
    public string UrlBundleManifest { get; init; } = "";
    public int MaxCourseCount { get; init; } = 100;

    /// <summary>The game server for real players' rounds and the shared board; "" plays without one. Read by the
    /// app, which hands it to the game as a service.</summary>
    public string UrlGameServer { get; init; } = "";
    public string PopupOpen { get; init; } = nameof(Ease.OutBack);
    public string PopupClose { get; init; } = nameof(Ease.InBack);
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Music { get; init; } = true;
    public int TestLevelNum { get; init; } = -1;
    public bool LevelTestingMode { get; init; }
    public int FirstTime { get; init; } = 1;
    public string StoreWebPrefix { get; init; } = "";
    public string ApplicationId { get; init; } = "";
    public string PrivacyPolicyUrl { get; init; } = "";
    public string AvatarFolder { get; init; } = "avatars/";

    /// <summary>Reads the settings; a missing or broken file gives the defaults and a warning, never a crash.</summary>
    public static SessionSettings Load(AssetLibrary assets, ILog log) => SettingsFile.Read<SessionSettings>(assets, AssetPath, "session settings", log);

    /// <summary>Sets the configured fields of a session object that has not woken yet.</summary>
    public void ApplyTo(GS gs, AssetLibrary assets, ILog log)
    {
        gs.UrlBundleCount = UrlBundleCount;
        gs.UrlBundleDownload = UrlBundleDownload;
        gs.UrlBundleManifest = UrlBundleManifest;
        gs.MaxCourseCount = MaxCourseCount;
        gs._popupOpen = ParseEase(PopupOpen, Ease.OutBack, log);
        gs._popupClose = ParseEase(PopupClose, Ease.InBack, log);
        gs.isSound = Sound;
        gs.isVibrate = Vibrate;
        gs.isMusic = Music;
        gs.TestLevelNum = TestLevelNum;
        gs.LevelTestingMode = LevelTestingMode;
        gs.FirstTime = FirstTime;
        gs.StoreWebPrefix = StoreWebPrefix;
        gs.ApplicationId = ApplicationId;
        gs.PrivacyPolicyUrl = PrivacyPolicyUrl;
        gs.Avtars = assets.LoadAllSprites(AvatarFolder);
        if (gs.Avtars.Count == 0)
        {
            log.Warning($"No avatar pictures in '{AvatarFolder}'; players are shown without a picture.");
        }
    }

    private static Ease ParseEase(string name, Ease fallback, ILog log)
    {
        if (Easing.TryParse(name, out var ease))
        {
            return ease;
        }

        log.Warning($"Unknown easing curve '{name}' in {AssetPath}; using {fallback}.");
        return fallback;
    }
}
