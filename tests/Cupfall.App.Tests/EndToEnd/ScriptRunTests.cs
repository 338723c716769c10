/*
 * Plays short scripts through the whole app inside the test process and checks the exit code and
 * captured output. Scripts that pass do their checking in their own expect lines, so the test
 * needs little more than exit code 0, with the captured errors as the failure message. Scripts
 * that fail must report the line at fault, and a script that cannot be parsed must be refused
 * before the game stores anything.
 */
using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The script driver as a script author meets it: what passes, and how a failure is reported.</summary>
public sealed class ScriptRunTests
{
    [Fact]
    public void Splash_then_lobby_with_the_players_card_and_values()
    {
        using var scratch = new TempFolder();
        // Order matters here: scene 0 is checked again after 1.5 to show that the splash is still
        // up, and the lobby's texts are looked for only once that scene is reached. The coins
        // appear as 10,000 on screen but as 10000 in the value.
        var run = AppRun.Headless(scratch.File("data"),
            """
            expect-scene 0          # the start-up scene is open once the first frame has run
            expect-text CUPFALL
            wait 1.5
            expect-scene 0
            wait-scene Lobby 2
            expect-text 10,000
            expect-text 250
            expect-value GS.Inst._Playerinfo.Coins 10000
            expect-value GS.Inst.IhaveBundleNum 5
            expect-value GS.Inst.Players.Count 0
            wait-value GS.Inst.Counter 0 1
            expect-pref NewProfileData /"Diamonds":250/
            print-value GS.Inst._Playerinfo.Username
            """, scratch);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Matches(@"GS\.Inst\._Playerinfo\.Username=Guest\d+", run.Output);
    }

    [Theory]
    [InlineData("wait-scene 1 10\nexpect-text No such words", 2, "no visible text contains \"No such words\"")]
    [InlineData("wait-scene 1 10\nclick Nothing here", 2, "no visible, interactable control")]
    [InlineData("wait-scene 1 10\n\nexpect-value GS.Inst._Playerinfo.Coins 5", 3, "is 10000, expected 5")]
    [InlineData("wait-scene 1 10\nexpect-value GS.Inst.NoSuchField 1", 2, "no public member 'NoSuchField'")]
    [InlineData("wait-scene 7 1", 1, "scene 7 was not reached")]
    [InlineData("wait-scene 1 10\nexpect-log never written", 2, "no message containing")]
    public void A_failing_line_ends_the_run_with_an_error_naming_it(string script, int line, string why)
    {
        var run = AppRun.HeadlessOnFreshData(script);

        Assert.Equal(AppRunner.ExitScriptFailed, run.ExitCode);
        // The script is written under a random file name, so only the extension and the line
        // number can be matched.
        Assert.Contains($".script:{line}:", run.Errors, StringComparison.Ordinal);
        Assert.Contains(why, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_with_an_unknown_command_does_not_start_the_game()
    {
        using var scratch = new TempFolder();
        var run = AppRun.Headless(scratch.File("data"), "wait 1\njump 3", scratch);

        Assert.Equal(AppRunner.ExitUsage, run.ExitCode);
        Assert.Contains("line 2: unknown command 'jump'", run.Errors, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(scratch.File("data"), "prefs.json")));
    }

    [Fact]
    public void Scene_option_opens_the_lobby_as_soon_as_the_session_has_started()
    {
        // A wait of 0.2 is far shorter than the splash, so being in the Lobby by then shows that
        // the option skipped it.
        var run = AppRun.HeadlessOnFreshData("wait 0.2\nexpect-scene Lobby\nexpect-value GS.Inst._Playerinfo.Diamonds 250", extraScene: "1");

        Assert.True(run.ExitCode == 0, run.Errors);
    }
}
