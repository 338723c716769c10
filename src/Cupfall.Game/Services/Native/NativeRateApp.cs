using System.Text.RegularExpressions;
using Cupfall.Engine.Core;
using Cupfall.Engine.Platform;
using Cupfall.Game.Session;

namespace Cupfall.Game.Services.Native;

/// <summary>Opens the game's store page so the player can rate it.</summary>
public static partial class NativeRateApp
{
    /// <summary>Opens the store page of the app <paramref name="appId"/> in the system browser. Only a
    /// well-formed application identifier is accepted, so the text cannot reshape the address.</summary>
    public static bool RateApp(string appId)
    {
        var loop = GameLoop.Current;
        if (string.IsNullOrEmpty(appId))
        {
            loop.Log.Warning("Rate Error: attempting to rate nothing!");
            return false;
        }

        if (!ApplicationIdPattern().IsMatch(appId))
        {
            loop.Log.Warning($"Rate Error: '{appId}' is not an application identifier.");
            return false;
        }

        var prefix = GS.Inst?.StoreWebPrefix ?? "";
        var url = GS.StorePageUrl(prefix, appId);
        if (!SafeUrl.IsOpenable(url))
        {
            loop.Log.Warning($"Rate Error: the store address '{prefix}' is not a secure web address.");
            return false;
        }

        return loop.Services.Get<IUrlOpener>().Open(url);
    }

    // Dot-separated segments of letters, digits and underscores, each starting with a letter. \z, not $,
    // which would also let a trailing line break through.
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex ApplicationIdPattern();
}
