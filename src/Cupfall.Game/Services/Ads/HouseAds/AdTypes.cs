namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>The kinds of ad the network serves.</summary>
public enum AdKind
{
    AppOpen,
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Where a banner sits: the phone ad service's position values, 0 to 6 in this order.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Whether the app is in front of the player.</summary>
public enum AppState
{
    Background,
    Foreground,
}

/// <summary>Why a load or a showing failed, as the network words it.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the network says about the ad it served.</summary>
public sealed record ResponseInfo(string ResponseId, string UnitId, string Creative)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, AdUnit: {UnitId}, Network: house, Creative: {Creative} }}";
}

/// <summary>The reward of a rewarded ad: its type text and amount.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>What a load asks for: keywords and extra parameters.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>One house advertisement: a picture and two lines of text.</summary>
public sealed record HouseAdCreative(string Id, Engine.Rendering.Sprite? Picture, string Title, string Line);
