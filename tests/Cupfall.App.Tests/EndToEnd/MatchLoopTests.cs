using System.Globalization;
using System.Text.Json.Nodes;
using Cupfall.App.Tests.Support;
using Cupfall.Game.Session;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The whole loop, lobby → matchmaking → three courses → result → lobby, played by its script.</summary>
[Collection(AloneCollection.Name)]
public sealed class MatchLoopTests
{
    /// <summary>A seed whose match puts the player in a paid place, so the run also passes the rewarded video (the
    /// courses a seed draws change with the draw, so a change there may call for another seed).</summary>
    public const int PaidPlaceSeed = 2;

    public const int CheapestFee = 100;

    private static string Fixture => ReviewScript.Read("match-loop.script");

    [Fact]
    public void A_match_is_played_from_the_lobby_to_the_result_and_the_lobby_shows_the_coins_it_left()
    {
        using var scratch = new TempFolder();

        var run = AppRun.Headless(scratch.File("data"), Fixture, scratch, seed: PaidPlaceSeed);

        Assert.True(run.ExitCode == 0, run.Errors);
        var coins = Values(run, "GS.Inst._Playerinfo.Coins").Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToList();
        var prize = int.Parse(Values(run, "ResultUI.Inst.PlayerPrize").Single(), CultureInfo.InvariantCulture);
        Assert.True(prize > 0, $"seed {PaidPlaceSeed} no longer puts the player in a paid place, so no video is offered; choose another seed. {run.Errors}");
        // The video offered on a paid place is watched to its end by close-ad and doubles the prize.
        Assert.Equal("true", Values(run, "ResultUI.Inst.RewardPaid").Single());
        Assert.Equal(coins[0] - CheapestFee + (2 * prize), coins[1]);
        Assert.Equal(GS.FormatNumber(coins[1]), Values(run, "HomeUI.Inst.userCoins.Text").Single());

        // Analytics sees the match begin and end and the video pay out, in that order.
        var events = File.ReadAllLines(Path.Combine(scratch.File("data"), "analytics", "events.jsonl"))
            .Select(l => JsonNode.Parse(l)!).Where(e => (string?)e["event"] != "session_start").ToList();
        Assert.Equal(["match_start", "match_end", "rewarded_video"], events.Select(e => (string?)e["event"]));
        Assert.Equal("100", (string?)events[0]["params"]!["entry_fee"]);
        Assert.Equal(prize.ToString(CultureInfo.InvariantCulture), (string?)events[1]["params"]!["prize"]);
        // The place reported is the one paid: the pool of six fees split 50/30/20 over the first three.
        var place = int.Parse((string?)events[1]["params"]!["place"] ?? "", CultureInfo.InvariantCulture);
        Assert.Equal(CheapestFee * 6 * new[] { 50, 30, 20 }[place - 1] / 100, prize);
        Assert.Equal("\"result\"", (string?)events[2]["params"]!["placement"]);
    }

    /// <summary>The loop in a window on the steady clock, so it plays as the headless run above; drawing three
    /// courses on a software renderer takes about ten minutes, so this review run is asked for by setting
    /// CUPFALL_WINDOW_REVIEW=1.</summary>
    [SkippableFact]
    [Trait("Category", ReviewScript.Category)]
    public void The_loop_is_drawn_in_a_real_window_as_it_plays_headless()
    {
        Skip.If(Environment.GetEnvironmentVariable("CUPFALL_WINDOW_REVIEW") != "1", "Set CUPFALL_WINDOW_REVIEW=1 to play the loop's review script in a window (about 10 min).");
        var output = ReviewScript.DrawInWindow(
            Fixture,
            PaidPlaceSeed,
            ["matchmaking-filling", "matchmaking-countdown", "result-ad", "result", "lobby-after"],
            extraArgs: ["--steady-clock"],
            timeout: TimeSpan.FromMinutes(25));

        Assert.Contains("ResultUI.Inst.RewardPaid=true", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait-stage 4", AppRunner.ExitUsage, "wait-stage takes 1 to 3 or result, not '4'")]
    [InlineData("wait-stage", AppRunner.ExitUsage, "line 1:")]
    [InlineData("wait-scene 1 10\nwait-stage 1 0.5", AppRunner.ExitScriptFailed, "stage 1 was not in play within 0.5 s (stage 0, no match on screen)")]
    [InlineData("wait-scene 1 10\nwait-stage result 0.5", AppRunner.ExitScriptFailed, "the result screen did not open within 0.5 s")]
    public void Wait_stage_refuses_what_is_not_a_stage_and_fails_its_line_when_the_stage_does_not_come(string script, int code, string why)
    {
        var run = AppRun.HeadlessOnFreshData(script);

        Assert.Equal(code, run.ExitCode);
        Assert.Contains(why, run.Errors, StringComparison.Ordinal);
    }

    private static List<string> Values(AppRun run, string expression) =>
        run.Output.Split('\n').Select(l => l.TrimEnd('\r'))
            .Where(l => l.StartsWith(expression + "=", StringComparison.Ordinal))
            .Select(l => l[(expression.Length + 1)..]).ToList();
}
