namespace Cupfall.Game.Services.Ads;

/// <summary>A rewarded video was watched to its reward and closed.</summary>
public delegate void OnRewardedVideoCOMPLETE();
