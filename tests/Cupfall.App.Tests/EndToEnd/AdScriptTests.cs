/*
 * Plays scripts against the headless game and checks how ads are shown, cover the controls and are
 * closed. Runs given the same data folder count as successive launches of one installation, so a
 * test that needs the app-open ad must first complete a launch without it. The verdict comes from
 * the run's exit code, with the error text as the failure message or as the thing checked.
 */
using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>Scripts pass through ads the way a player does.</summary>
public sealed class AdScriptTests
{
    /// <summary>
    /// Spliced into the scripts below as the front part of the value paths they wait for and
    /// expect.
    /// </summary>
    private const string Network = "AdmobAdManagar.Inst.network";

    [Fact]
    public void Close_ad_does_nothing_without_an_ad_and_otherwise_waits_for_the_close_button_and_closes_the_ad()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        // On fresh data the launch counter reaches 1 and no ad shows, so this close-ad has nothing
        // to close and must still let the script go on.
        var first = AppRun.Headless(data,
            $"""
            wait-scene 1 10
            close-ad
            expect-value AdmobAdManagar.Inst.app_launch_counter 1
            expect-value {Network}.ShowingKind None
            """, scratch);
        Assert.True(first.ExitCode == 0, first.Errors);

        // From the second launch on, the app-open ad shows as soon as it has loaded.
        var second = AppRun.Headless(data,
            $"""
            wait-value {Network}.ShowingKind AppOpen 10
            expect-value {Network}.TopOverlay.CanClose false
            close-ad
            expect-value {Network}.ShowingKind None
            expect-value AdmobAdManagar.Inst.app_launch_counter 2
            expect-log Showing app open ad.
            """, scratch);
        Assert.True(second.ExitCode == 0, second.Errors);
    }

    [Fact]
    public void A_control_under_a_full_screen_ad_cannot_be_clicked_and_one_clicked_right_after_close_ad_is_not_lost()
    {
        using var scratch = new TempFolder();
        var data = scratch.File("data");
        // This launch only moves the counter on, so that the next one is the second and gets the
        // ad.
        Assert.Equal(0, AppRun.Headless(data, "wait-scene 1 10", scratch).ExitCode);

        // The second launch opens on the app-open ad, over the lobby.
        var covered = AppRun.Headless(data,
            $"""
            wait-value {Network}.ShowingKind AppOpen 10
            wait-scene 1 10
            click practice
            """, scratch);
        // The refused click ends the run as a failed script, and the message names the control and
        // says that something covers it.
        Assert.Equal(AppRunner.ExitScriptFailed, covered.ExitCode);
        Assert.Contains("\"practice\" cannot be clicked: it is covered by", covered.Errors, StringComparison.Ordinal);

        var afterClose = AppRun.Headless(data,
            $"""
            wait-value {Network}.ShowingKind AppOpen 10
            wait-scene 1 10
            close-ad
            click practice
            wait-scene MainMenu 5
            """, scratch);
        Assert.True(afterClose.ExitCode == 0, afterClose.Errors);
    }

    [Fact]
    public void Show_ad_of_an_unknown_kind_is_refused_before_the_game_starts()
    {
        var run = AppRun.HeadlessOnFreshData("wait 1\nshow-ad video");

        // ExitUsage rather than ExitScriptFailed shows that the script was turned down while being
        // read, so the valid "wait 1" on its first line never ran.
        Assert.Equal(AppRunner.ExitUsage, run.ExitCode);
        Assert.Contains("line 2: unknown ad kind 'video'", run.Errors, StringComparison.Ordinal);
    }
}
