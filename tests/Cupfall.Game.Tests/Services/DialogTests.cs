/*
 * Checks the dialogs opened with OnDialogInfo and OnDialogConfirm: their texts, buttons, keys,
 * callbacks and place above the screen. A test boots to the lobby, opens a dialog and runs a frame
 * before it clicks, taps a key or looks at the screen. Callbacks write to a local counter or list,
 * which shows how often and in what order they ran, and NativeDialogs.Open must be empty once the
 * dialogs are answered.
 */
using Cupfall.Engine.Input;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class DialogTests
{
    [Fact]
    public void Info_dialog_shows_its_texts_and_its_button_runs_the_callback_once()
    {
        using var world = new GameWorld().BootToLobby();
        var calls = 0;

        world.Gs.OnDialogInfo("No connection", "Check your network and try again.", "Got it", () => calls++);
        world.RunFrames(1);

        var texts = world.VisibleTexts();
        Assert.Contains("No connection", texts);
        Assert.Contains("Check your network and try again.", texts);
        Assert.Contains("Got it", texts);

        world.Click("Got it");

        // A counter and not a flag, so that a callback run twice fails.
        Assert.Equal(1, calls);
        Assert.Empty(NativeDialogs.Open);
        Assert.DoesNotContain("No connection", world.VisibleTexts());
        Assert.Null(world.FindButton("Got it"));
    }

    [Fact]
    public void Info_dialog_without_a_callback_just_closes()
    {
        using var world = new GameWorld().BootToLobby();

        world.Gs.OnDialogInfo("Title", "Message", "OK", null);
        world.RunFrames(1);
        world.Click("OK");

        Assert.Empty(NativeDialogs.Open);
        // A closed dialog alone could hide a failed attempt to call the null callback, so the log
        // is checked for errors as well.
        Assert.Equal(0, world.Log.CountAt(Engine.Diagnostics.LogLevel.Error));
    }

    [Theory]
    [InlineData("Leave", "yes")]
    [InlineData("Stay", "no")]
    public void Confirm_dialog_buttons_each_run_their_own_callback(string button, string expected)
    {
        using var world = new GameWorld().BootToLobby();
        var calls = new List<string>();

        // The arguments run in pairs: title and message, then the confirm and cancel labels, then
        // the confirm and cancel callbacks. Swapping one pair only would tie "Leave" to the wrong
        // answer.
        world.Gs.OnDialogConfirm("Quit match?", "The entry fee is lost.", "Leave", "Stay", () => calls.Add("yes"), () => calls.Add("no"));
        world.RunFrames(1);
        world.Click(button);
        world.RunFrames(2);

        // Comparing the whole list also fails if the other callback ran too, or if the same one
        // ran again in the extra frames.
        Assert.Equal([expected], calls);
        Assert.Empty(NativeDialogs.Open);
    }

    [Theory]
    [InlineData(Key.Enter, "yes")]
    [InlineData(Key.Escape, "no")]
    public void Enter_confirms_and_escape_cancels(Key key, string expected)
    {
        using var world = new GameWorld().BootToLobby();
        var calls = new List<string>();

        world.Gs.OnDialogConfirm("Quit match?", "The entry fee is lost.", "Leave", "Stay", () => calls.Add("yes"), () => calls.Add("no"));
        world.RunFrames(1);
        world.TapKey(key);
        // The second tap comes when the dialog has been answered. The list must still hold one
        // entry, so a closed dialog takes no more keys.
        world.TapKey(key);

        Assert.Equal([expected], calls);
        Assert.Empty(NativeDialogs.Open);
    }

    /// <summary>
    /// With a single button there is nothing to cancel, so Escape runs the same callback as Enter.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Keys_close_an_info_dialog_through_its_one_button(Key key)
    {
        using var world = new GameWorld().BootToLobby();
        var calls = 0;

        world.Gs.OnDialogInfo("Title", "Message", "OK", () => calls++);
        world.RunFrames(1);
        world.TapKey(key);

        Assert.Equal(1, calls);
        Assert.Empty(NativeDialogs.Open);
    }

    [Fact]
    public void Dialog_covers_the_screen_below_it()
    {
        using var world = new GameWorld().BootToLobby();
        world.Gs.OnDialogInfo("Title", "Message", "OK", null);
        world.RunFrames(1);

        // The point lies halfway across and 40 units down the other axis, away from the middle of
        // the screen. The dialog must take hits there too, or buttons of the lobby could still be
        // pressed around it.
        var centre = new System.Numerics.Vector2(world.Loop.Renderer.ScreenSize.X / 2, 40);
        Assert.Equal("Dialog", world.Loop.Ui.HitTest(centre)?.GameObject.Name);
    }

    [Fact]
    public void Newest_of_two_dialogs_takes_the_keys_first()
    {
        using var world = new GameWorld().BootToLobby();
        var calls = new List<string>();

        world.Gs.OnDialogInfo("First", "Message", "OK", () => calls.Add("first"));
        // Opened on top while the first is still waiting. One tap must answer this one only and
        // leave the first open for the next tap.
        world.Gs.OnDialogInfo("Second", "Message", "OK", () => calls.Add("second"));
        world.RunFrames(1);
        world.TapKey(Key.Enter);
        Assert.Equal(["second"], calls);

        world.TapKey(Key.Enter);
        Assert.Equal(["second", "first"], calls);
    }
}
