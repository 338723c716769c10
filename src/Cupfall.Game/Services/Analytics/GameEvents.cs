using System.Text.Json.Nodes;

namespace Cupfall.Game.Services.Analytics;

/// <summary>Where a rewarded video was watched, as the <c>placement</c> of <see cref="GameEvents.RewardedVideoWatched"/>.</summary>
public static class RewardPlacement
{
    public const string ChestSkip = "chest_skip";
    public const string FreeCoins = "free_coins";
    public const string Gift = "gift";
    public const string ProfilePicture = "profile_picture";
    public const string Result = "result";
}

/// <summary>
/// The custom analytics events the game sends, one call each, so that every screen sends the same names and
/// parameters. Each goes through <see cref="FirebaseManager.CustomeEvents"/> and is dropped like any other
/// event when analytics is not set up or there is no network.
/// </summary>
public static class GameEvents
{
    /// <summary>A match began: the table's entry fee was taken (<c>match_start</c>).</summary>
    public static void MatchStarted(int entryFee, int prizePool) =>
        Send("match_start", new JsonObject { ["entry_fee"] = entryFee, ["prize_pool"] = prizePool });

    /// <summary>The result screen of a played match opened (<c>match_end</c>).</summary>
    /// <param name="place">The local player's final place, 1 to 6.</param>
    /// <param name="prize">Coins the player won; 0 below third place.</param>
    /// <param name="coursesHoled">Courses the player holed, 0 to 3.</param>
    /// <param name="strokes">The player's strokes over the match.</param>
    public static void MatchEnded(int place, int prize, int coursesHoled, int strokes) =>
        Send("match_end", new JsonObject { ["place"] = place, ["prize"] = prize, ["holed"] = coursesHoled, ["strokes"] = strokes });

    /// <summary>The player left a match from the pause menu and lost the fee (<c>match_quit</c>).</summary>
    /// <param name="stage">The stage being played, 1 to 3.</param>
    public static void MatchQuit(int stage, int entryFee) =>
        Send("match_quit", new JsonObject { ["stage"] = stage, ["entry_fee"] = entryFee });

    /// <summary>Diamonds paid to open a chest at once instead of waiting for its timer (<c>time_bought</c>).</summary>
    /// <param name="diamonds">The price paid.</param>
    /// <param name="minutesLeft">Whole minutes the timer still had to run.</param>
    public static void TimeBoughtWithDiamonds(int diamonds, int minutesLeft) =>
        Send("time_bought", new JsonObject { ["diamonds"] = diamonds, ["minutes_left"] = minutesLeft });

    /// <summary>A rewarded video was watched to its reward (<c>rewarded_video</c>).</summary>
    /// <param name="placement">One of <see cref="RewardPlacement"/>.</param>
    public static void RewardedVideoWatched(string placement) =>
        Send("rewarded_video", new JsonObject { ["placement"] = placement });

    private static void Send(string name, JsonObject parameters) =>
        Engine.Core.EngineObject.Live(FirebaseManager.Inst)?.CustomeEvents(name, parameters);
}
