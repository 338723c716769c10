namespace Cupfall.Game.Services.Ads;

/// <summary>The four unit identifiers of one platform, one per kind of ad.</summary>
public sealed record AdUnits(string AppOpen, string Banner, string Interstitial, string Rewarded)
{
    /// <summary>The published sample units for Android and every platform but iOS.</summary>
    public static readonly AdUnits AndroidTest = new(
        "ca-app-pub-3940256099942544/3419835294",
        "ca-app-pub-3940256099942544/6300978111",
        "ca-app-pub-3940256099942544/1033173712",
        "ca-app-pub-3940256099942544/5224354917");

    /// <summary>The published sample units for iOS.</summary>
    public static readonly AdUnits IosTest = new(
        "ca-app-pub-3940256099942544/5662855259",
        "ca-app-pub-3940256099942544/2934735716",
        "ca-app-pub-3940256099942544/4411468910",
        "ca-app-pub-3940256099942544/1712485313");
}
