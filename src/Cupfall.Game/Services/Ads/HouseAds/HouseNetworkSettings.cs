namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>How the house-ad network behaves: load times, failures, ad lengths and the reward it grants.</summary>
public sealed record HouseNetworkSettings
{
    /// <summary>Seconds (real time) a load takes.</summary>
    public double LoadDelaySeconds { get; init; } = 1.5;

    /// <summary>Chance from 0 to 1 that a load finds no ad to serve.</summary>
    public double LoadFailChance { get; init; }

    public double AppOpenSeconds { get; init; } = 3;
    public double InterstitialSeconds { get; init; } = 5;

    /// <summary>Length of a rewarded video; the reward is earned at its end, when the close button comes.</summary>
    public double RewardedSeconds { get; init; } = 8;

    /// <summary>When a rewarded video may be skipped, losing its reward.</summary>
    public double RewardedSkipAfterSeconds { get; init; } = 3;

    /// <summary>The reward's type text; "{0}" stands for the amount.</summary>
    public string RewardType { get; init; } = "Reward earned: {0} credit";

    public double RewardAmount { get; init; } = 1;
}
