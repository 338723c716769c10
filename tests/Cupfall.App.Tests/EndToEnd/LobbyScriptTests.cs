using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The lobby's review script: shop and tabs, the ball in use, a chest started, shortened and opened, the leaderboard, a table left and a table played to its first course.</summary>
public sealed class LobbyScriptTests
{
    private static readonly string[] s_pictures =
    [
        "lobby-home", "lobby-shop-balls", "lobby-shop-clubs", "lobby-chest-started", "lobby-chest-running", "lobby-chest-video",
        "lobby-chest-skipped", "lobby-chest-reward", "lobby-shop-new-ball", "lobby-leaderboard", "lobby-tables", "lobby-matchmaking", "lobby-back-home", "lobby-course",
    ];

    private static string Fixture => ReviewScript.Read("lobby.script");

    [Fact]
    public void A_new_player_plays_through_the_lobby()
    {
        var run = AppRun.HeadlessOnFreshData(Fixture);

        Assert.True(run.ExitCode == 0, run.Errors);
    }

    [SkippableFact]
    [Trait("Category", ReviewScript.Category)]
    public void The_lobby_review_pictures_are_drawn_in_a_real_window() =>
        ReviewScript.DrawInWindow(Fixture, seed: 7, s_pictures);
}
