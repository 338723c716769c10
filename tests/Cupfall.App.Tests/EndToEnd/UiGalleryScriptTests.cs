/*
 * Plays scripts on the UiGallery scene, opened directly through the start scene option. One
 * fixture script serves both the headless run, which checks only that it passes, and the window
 * run, which also checks its pictures. A separate theory checks that scripts see and click only
 * what the masks leave visible.
 */
using Cupfall.App.Tests.Support;

namespace Cupfall.App.Tests.EndToEnd;

/// <summary>The UI kit's review script: pause menu, quit question, settings switches, toast and dialog.</summary>
public sealed class UiGalleryScriptTests
{
    private static string Fixture => ReviewScript.Read("ui-gallery.script");

    [Fact]
    public void The_pause_menu_and_settings_play_through_on_the_gallery()
    {
        var run = AppRun.HeadlessOnFreshData(Fixture, extraScene: "UiGallery");

        Assert.True(run.ExitCode == 0, run.Errors);
    }

    /// <summary>
    /// A null failure means the line must pass. Player 5 is that control case: it shows that rows
    /// can be found at all, so the misses on the other lines are due to the row or text being
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData("expect-text Player 5", null)]
    [InlineData("expect-text Player 12", "no visible text contains \"Player 12\"")]
    [InlineData("click Row 12", "no visible, interactable control is named or labelled \"Row 12\"")]
    [InlineData("expect-text Table 3 unlocked", "no visible text contains \"Table 3 unlocked\"")]
    public void Rows_the_masks_hide_are_neither_seen_nor_clickable_by_a_script(string line, string? failure)
    {
        // The tested line comes third, after the scene is reached and has had a moment to settle.
        var run = AppRun.HeadlessOnFreshData("wait-scene UiGallery 10\nwait 0.3\n" + line, extraScene: "UiGallery");

        if (failure is null)
        {
            Assert.True(run.ExitCode == 0, run.Errors);
            return;
        }

        Assert.Equal(AppRunner.ExitScriptFailed, run.ExitCode);
        Assert.Contains(failure, run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without the review variable or a screen this is reported as skipped, not passed.
    /// </summary>
    [SkippableFact]
    [Trait("Category", ReviewScript.Category)]
    public void The_review_pictures_are_drawn_in_a_real_window() =>
        ReviewScript.DrawInWindow(Fixture, seed: 3, ["gallery", "pause", "pause-quit", "settings", "toast", "dialog"], extraArgs: ["--scene", "UiGallery"]);
}
