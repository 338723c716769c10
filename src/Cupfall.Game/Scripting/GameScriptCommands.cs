/*
 * Registers the game's script verbs: the groups held by other classes, then the verbs for loading
 * a course, checking the save and handling ads. Each verb registered here pairs a parse step,
 * which turns the words into a typed argument or fails the line, with a run step, which returns
 * null when it is finished or a wait that holds the script. The run steps look up the session and
 * the ads objects when the line runs, so none of them has to exist at registration.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Game.Match;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Session;

namespace Cupfall.Game.Scripting;

/// <summary>The game's own script commands, registered beside the engine's. Commands of later screens
/// (aiming, matches, courses) are added here.</summary>
public static class GameScriptCommands
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        Match.MatchScriptCommands.AddTo(registry);
        MatchPlayScriptCommands.AddTo(registry);
        LoopScriptCommands.AddTo(registry);
        Practice.PracticeScriptCommands.AddTo(registry);
        // NumberStyles.None accepts digits alone, so "-1", "+6" and numbers too large for an int
        // fail, and n > 0 turns away 0. With "load-course 6" the wait ends once scene "g6" is
        // active and the session's current level is 6; in level testing mode it expects the
        // session's test level instead.
        registry.Register(ScriptVerb.Create("load-course", "load-course N",
            "load course N as the session does (GS.Loadlevel) and wait until it is on screen",
            a => a.Count == 1 && int.TryParse(a.Words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw a.Fail("load-course needs one course number, such as load-course 6"),
            (_, n) => GS.Inst is { IsAlive: true } session
                ? new CourseLoadWait(session, n)
                : throw ScriptContext.Fail("no session is running")));

        registry.Register(ScriptVerb.Create<object?>("expect-saved", "expect-saved",
            "the profile's last save reached the disk",
            _ => null,
            (_, _) =>
            {
                if (GS.Inst is not { IsAlive: true } session)
                {
                    throw ScriptContext.Fail("no session is running");
                }

                // Reads the error kept from the last save and starts no save itself; null counts
                // as saved.
                return session.ProfileSaveError is { } why
                    ? throw ScriptContext.Fail($"the profile could not be saved: {why}")
                    : null;
            }));

        registry.Register(ScriptVerb.Create("close-ad", "close-ad [TIMEOUT_S]",
            "waits until the full-screen ad on screen may be closed and closes it, as a player would; nothing when no ad is shown",
            a => a.OptionalNumber(0, "timeout", 30),
            (context, timeout) =>
            {
                // The overlay is picked once, so the wait follows this ad to its end and does not
                // go on to close another that opens later.
                if (TopAd() is not { } ad)
                {
                    return null;
                }

                return context.WaitUntil(() => CloseWhenAllowed(ad), timeout, () => "the ad could still not be closed after " + timeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            }));

        AddShowAd(registry);
    }

    private static void AddShowAd(ScriptCommandRegistry registry) =>
        registry.Register(ScriptVerb.Create("show-ad", "show-ad rewarded|interstitial|banner [TIMEOUT_S]",
            "waits until an ad of that kind has loaded, then asks the ads facade for it as a screen does",
            a =>
            {
                var kind = a.Word(0, "kind");
                if (kind is not ("rewarded" or "interstitial" or "banner"))
                {
                    throw a.Fail($"unknown ad kind '{kind}'; use rewarded, interstitial or banner");
                }

                return (Kind: kind, Timeout: a.OptionalNumber(1, "timeout", 30));
            },
            (context, ask) =>
            {
                var ads = EngineObject.Live(AdsManager.Inst) ?? throw ScriptContext.Fail("no ads facade is running");
                if (ask.Kind == "banner")
                {
                    // A banner is requested at once; the readiness check and the timeout below
                    // apply to the two full-screen kinds.
                    ads.ADMOB_ShowBanner(AdPosition.Bottom);
                    return null;
                }

                var driver = EngineObject.Live(AdmobAdManagar.Inst) ?? throw ScriptContext.Fail("no ads driver is running");
                // Evaluated afresh on each check, because the driver empties its slot while an ad
                // loads and fills it from a network thread. Comparing with true makes an empty
                // slot count as not ready.
                bool Ready() => ask.Kind == "rewarded" ? ads.isRewardAdAvailable : driver.InterstitialAd?.CanShowAd() == true;
                return context.WaitUntil(() =>
                {
                    if (!Ready())
                    {
                        return false;
                    }

                    // The ad is requested in the same check that found it ready, and returning
                    // true then ends the wait, so the request is made once. The line does not wait
                    // for the ad to be closed.
                    if (ask.Kind == "rewarded")
                    {
                        ads.showRewardAd();
                    }
                    else
                    {
                        ads.showInterstitialAd();
                    }

                    return true;
                }, ask.Timeout, () => $"no {ask.Kind} ad had loaded after {ask.Timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
            }));

    /// <summary>
    /// Null when the driver, its network or an overlay is missing, which lets close-ad finish
    /// straight away.
    /// </summary>
    private static HouseAdOverlay? TopAd() => EngineObject.Live(AdmobAdManagar.Inst)?.network?.TopOverlay;

    /// <summary>True once the ad is gone from the screen, closing it the first moment it allows. Closed, it
    /// still covers the screen until its object is destroyed at the end of the next frame: a click sent
    /// before then would land on the ad and be lost.</summary>
    private static bool CloseWhenAllowed(HouseAdOverlay ad)
    {
        if (!ad.IsAlive)
        {
            return true;
        }

        // The check that closes the ad still returns false; a later one finds the object gone and
        // returns true. IsClosed prevents a second Close in between.
        if (ad.CanClose && !ad.IsClosed)
        {
            ad.Close();
        }

        return false;
    }
}
