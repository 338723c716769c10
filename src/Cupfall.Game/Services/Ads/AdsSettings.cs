using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Services.Ads.HouseAds;

namespace Cupfall.Game.Services.Ads;

/// <summary>The configured values of the ads, read from settings/ads.json in the assets.</summary>
public sealed record AdsSettings
{
    public const string AssetPath = "settings/ads.json";

    public bool AdsTestMode { get; init; }
    public bool AdsHideMode { get; init; }
    public string AN_openAppid { get; init; } = "";
    public string AN_bannerid { get; init; } = "";
    public string AN_interstialid { get; init; } = "";
    public string AN_rewadid { get; init; } = "";
    public string IOS_openAppid { get; init; } = "";
    public string IOS_bannerid { get; init; } = "";
    public string IOS_interstialid { get; init; } = "";
    public string IOS_rewadid { get; init; } = "";
    public double ForegroundOpenAddSecondFactor { get; init; } = 150;
    public string TestKeyword { get; init; } = "cupfall-sample-app";
    public HouseNetworkSettings HouseNetwork { get; init; } = new();

    /// <summary>Reads the settings; a missing or broken file gives the defaults and a warning, never a crash.</summary>
    public static AdsSettings Load(AssetLibrary assets, ILog log) => SettingsFile.Read<AdsSettings>(assets, AssetPath, "ad settings", log);

    /// <summary>Sets the configured fields of the facade, the driver and the network before they wake.</summary>
    public void ApplyTo(AdsManager ads, AdmobAdManagar driver, HouseAdNetwork network)
    {
        ads.adsTestMode = AdsTestMode;
        ads.adsHideMode = AdsHideMode;
        ads._admob_manager = driver;
        driver.network = network;
        driver.AN_openAppid = AN_openAppid;
        driver.AN_bannerid = AN_bannerid;
        driver.AN_interstialid = AN_interstialid;
        driver.AN_rewadid = AN_rewadid;
        driver.IOS_openAppid = IOS_openAppid;
        driver.IOS_bannerid = IOS_bannerid;
        driver.IOS_interstialid = IOS_interstialid;
        driver.IOS_rewadid = IOS_rewadid;
        driver.foregroundOpenAddSecondFactor = ForegroundOpenAddSecondFactor;
        driver.testKeyword = TestKeyword;
        network.Settings = HouseNetwork;
    }
}
