/*
 * Checks the pause menu and the settings pop-up step by step: when they slide and fade, how one
 * opens inside the other, and what Escape, Enter and the switches do. Each test starts in the
 * gallery scene, opens a pop-up by a click, advances the clock by set amounts and compares panels
 * with the marker positions they travel between. Because the clock is manual, the run lengths are
 * part of the assertions: changing a transition's duration means changing them too.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Gallery;
using Cupfall.Game.Screens.Menu;
using Cupfall.Game.Screens.Settings;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

/// <summary>The pause menu, the settings pop-up and the transition they share, on the manual clock.</summary>
public sealed class PopupTests
{
    /// <summary>
    /// Goes through the lobby so that the session exists before the gallery loads; the two frames
    /// let the scene change take effect. The caller owns the world and disposes it.
    /// </summary>
    private static GameWorld Gallery()
    {
        var world = new GameWorld().BootToLobby();
        world.Loop.Scenes.LoadScene(UiGalleryScene.Name);
        world.RunFrames(2);
        return world;
    }

    /// <summary>Opens the pause menu from the gallery and lets it slide all the way in.</summary>
    private static MenuUI OpenPause(GameWorld world)
    {
        world.Click("open-pause");
        world.RunSeconds(0.5);
        return MenuUI.Inst!;
    }

    /// <summary>
    /// Compares pivots on screen, within half a pixel, so the panel and the marker need not share a
    /// parent. A null on either side gives false, so a negative assertion alone does not show that
    /// the panel exists.
    /// </summary>
    private static bool At(RectTransform? panel, RectTransform? marker) =>
        panel is not null && marker is not null &&
        Vector2.Distance(panel.PivotScreenPoint, marker.PivotScreenPoint) < 0.5f;

    /// <summary>
    /// The closing half samples both sides of each limit. Counted from the close, the panel is
    /// still travelling at 0.25 s and has arrived at 0.317 s; the pop-up is alive at 0.567 s and
    /// gone at 0.617 s.
    /// </summary>
    [Fact]
    public void Settings_fade_in_over_half_a_second_slide_in_over_half_a_second_slide_out_in_0_3_and_go_at_0_6()
    {
        using var world = Gallery();
        world.Click("open-settings");   // the press frame, then the release frame that opens it
        var ui = SettingUI.Inst!;
        world.RunFrames(1);            // its first run starts the transition
        Assert.InRange(ui.BGAlpha!.Alpha, 0.001f, 0.05f);
        Assert.True(At(ui.Popup!, ui.PopupInstref!) || !At(ui.Popup!, ui.Popupdestref!));

        world.RunSeconds(0.2);
        Assert.InRange(ui.BGAlpha.Alpha, 0.2f, 0.6f);
        Assert.False(At(ui.Popup, ui.Popupdestref!));
        // With the 0.2 s above this makes half a second, when both the fade and the slide must
        // have ended.
        world.RunSeconds(0.3);
        Assert.Equal(1f, ui.BGAlpha.Alpha);
        Assert.True(At(ui.Popup, ui.Popupdestref!));

        ui.OnSettingUIClick("close");
        world.RunSeconds(0.25);
        Assert.False(At(ui.Popup, ui.PopupInstref!));
        Assert.InRange(ui.BGAlpha.Alpha, 0.3f, 0.7f);
        world.RunSeconds(0.067);
        Assert.True(At(ui.Popup, ui.PopupInstref!));
        world.RunSeconds(0.25);
        Assert.True(ui.IsAlive);
        world.RunSeconds(0.05);
        Assert.False(ui.IsAlive);
        Assert.Null(SettingUI.Inst);
        Assert.Equal(0, world.Log.CountAt(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void The_pause_menu_quit_question_comes_and_goes_and_closing_leaves_the_menu_slot_empty()
    {
        using var world = Gallery();
        var menu = OpenPause(world);
        Assert.True(MenuUI.IsOpen);
        Assert.True(At(menu.Popup!, menu.Popupdestref!));
        Assert.True(At(menu.QuitPopup!, menu.PopupInstref!));
        // Kept to show later that the quit question's coming and going did not move the menu
        // panel.
        var menuPlace = menu.Popup!.AnchoredPosition;

        world.Click("quit");
        world.RunSeconds(0.3);
        // The quit question travels between the same two markers as the menu panel, so it now
        // stands where the menu does.
        Assert.True(At(menu.QuitPopup, menu.Popupdestref));
        Assert.Contains("QUIT MATCH?", world.VisibleTexts());

        world.Click("quitclose");
        world.RunSeconds(0.3);
        Assert.True(At(menu.QuitPopup, menu.PopupInstref));
        Assert.Equal(menuPlace, menu.Popup.AnchoredPosition);

        // An unknown command must do nothing; the error count at the end would show it if it were
        // logged as an error.
        menu.OnMenuUIClick("no such command");
        world.Click("close");
        world.RunSeconds(0.2);
        Assert.True(MenuUI.IsOpen);
        world.RunSeconds(0.15);
        Assert.False(menu.IsAlive);
        Assert.Null(MenuUI.Inst);
        Assert.Equal(0, world.Log.CountAt(Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Settings_open_inside_the_menu_which_shrinks_away_and_grows_back_when_they_slide_out()
    {
        using var world = Gallery();
        var menu = OpenPause(world);
        world.Click("option");
        var settings = SettingUI.Inst!;
        // Being a child of the menu ties the settings' life to it: when the menu is destroyed,
        // they go as well.
        Assert.Same(menu.Transform, settings.Transform.Parent);
        world.RunSeconds(0.6);
        Assert.Equal(Vector3.Zero, menu.Popup!.Transform.LocalScale);
        // At zero scale the menu's buttons can no longer be found, which is why the next click on
        // "close" has one target.
        Assert.Null(world.FindButton("Resume"));

        world.Click("close");   // the settings' close: the menu's own is shrunk out of reach
        world.RunSeconds(0.3);
        // The menu starts to grow back before the settings are gone: it is already visible at 0.3
        // s and at full size by 0.65 s.
        Assert.NotEqual(Vector3.Zero, menu.Popup.Transform.LocalScale);
        world.RunSeconds(0.35);
        Assert.Equal(Vector3.One, menu.Popup.Transform.LocalScale);
        Assert.True(MenuUI.IsOpen);
    }

    [Fact]
    public void Closing_the_menu_removes_settings_opened_from_it_and_leave_goes_to_the_lobby()
    {
        using var world = Gallery();
        OpenPause(world).OnMenuUIClick("option");
        world.RunSeconds(0.6);
        var settings = SettingUI.Inst!;
        // Called directly, because the menu's own close button is shrunk out of reach while the
        // settings are open.
        MenuUI.Inst!.Close();
        world.RunSeconds(0.4);
        Assert.False(settings.IsAlive);
        Assert.Null(SettingUI.Inst);

        OpenPause(world);
        world.Click("quit");
        world.RunSeconds(0.3);
        world.Click("quitquit");
        world.RunFrames(2);
        Assert.Equal(1, world.ActiveSceneIndex);
        Assert.Null(MenuUI.Inst);
    }

    [Fact]
    public void Escape_steps_back_from_the_quit_question_then_closes_the_menu_but_not_while_a_dialog_stands_over_it()
    {
        using var world = Gallery();
        var menu = OpenPause(world);
        world.Click("quit");
        world.RunSeconds(0.35);

        // The first Escape takes back the quit question only; the menu itself must stay open.
        world.TapKey(Key.Escape);
        world.RunSeconds(0.35);
        Assert.True(At(menu.QuitPopup!, menu.PopupInstref!));
        Assert.True(MenuUI.IsOpen);

        world.Gs.OnDialogConfirm("Sure?", "", "Yes", "No", null, null);
        world.RunFrames(1);
        world.TapKey(Key.Escape);   // answers the dialog only
        world.RunSeconds(0.4);
        Assert.True(MenuUI.IsOpen);

        // With the dialog answered, the same key reaches the menu again and closes it.
        world.TapKey(Key.Escape);
        world.RunSeconds(0.4);
        Assert.False(MenuUI.IsOpen);
    }

    [Fact]
    public void Switches_open_showing_the_real_state_flip_the_session_and_are_stored()
    {
        using var world = Gallery();
        world.Gs.isMusic = false;
        world.Click("open-settings");
        world.RunSeconds(0.6);
        var ui = SettingUI.Inst!;
        // Only music was switched off before opening, so a pop-up that showed fixed defaults would
        // fail here.
        Assert.Equal((true, false, true), (ui.isSound, ui.isMusic, ui.isVibration));
        // Index 0 of the sprites is the on picture and index 1 the off one.
        Assert.Same(ui.toggleSprite[1], ui.musicImage!.Sprite);
        Assert.Same(ui.toggleSprite[0], ui.soundImage!.Sprite);

        world.Click("sound");
        Assert.False(world.Gs.isSound);
        Assert.Same(ui.toggleSprite[1], ui.soundImage.Sprite);
        // The store is written with a delay, so the file is read only after the save has finished.
        // The default of -1 tells a missing key from a stored 0.
        world.RunUntilSaved();
        Assert.Equal(0, world.ReadStoreFromDisk().GetInt("sound", -1));
        world.Click("sound");
        Assert.True(world.Gs.isSound);
        Assert.Same(ui.toggleSprite[0], ui.soundImage.Sprite);
        world.RunUntilSaved();
        Assert.Equal(1, world.ReadStoreFromDisk().GetInt("sound", -1));

        world.Click("vibration");
        world.Click("privacy");
        Assert.Equal(["https://cupfall.example/privacy"], world.Urls.Opened);

        // The restart shows that the values come back from storage: vibration was clicked off,
        // sound was clicked twice and is on again, and music keeps the value set directly on the
        // session.
        world.Restart();
        Assert.False(world.Gs.isVibrate);
        Assert.False(world.Gs.isMusic);
        Assert.True(world.Gs.isSound);
    }

    [Fact]
    public void About_three_closings_in_ten_ask_for_an_interstitial()
    {
        using var world = Gallery();
        var asked = 0;
        // The hook is static and would outlive this test, so the finally block clears it even when
        // a step throws.
        SettingUI.RequestInterstitial = () => asked++;
        try
        {
            for (var i = 0; i < 60; i++)
            {
                world.Click("open-settings");
                world.RunFrames(2);
                SettingUI.Inst!.Close();
                // Longer than the 0.6 s a closing takes, so the next click opens a new pop-up and
                // not one still leaving.
                world.RunSeconds(0.65);
            }
        }
        finally
        {
            SettingUI.RequestInterstitial = null;
        }

        // Three in ten of 60 closings is 18; the wide range leaves room for chance while still
        // failing on never or on every time.
        Assert.InRange(asked, 8, 30);
    }

    [Fact]
    public void Enter_in_a_focused_text_field_does_not_also_confirm_the_dialog()
    {
        using var world = Gallery();
        var input = world.Loop.FindComponent<UiGalleryUI>()!.NameInput!;
        var answers = new List<string>();
        var field = Ui.RectOf(input).ScreenRect.Center;
        // Press and release fall in separate frames so that the field sees a whole click and takes
        // the focus.
        world.Input.PressPointer(field);
        world.RunFrames(1);
        world.Input.ReleasePointer(field);
        world.RunFrames(1);
        Assert.True(input.IsFocused);
        world.Gs.OnDialogConfirm("Save name?", "", "Save", "Cancel", () => answers.Add("save"), () => answers.Add("cancel"));
        world.RunFrames(1);

        world.Input.Type("Ace!!");
        world.TapKey(Key.Enter);
        // The field drops the exclamation marks. The first Enter ends the typing and goes no
        // further, so the dialog is still open and unanswered.
        Assert.Equal("Ace", input.Text);
        Assert.Empty(answers);
        Assert.Single(Game.Services.Native.NativeDialogs.Open);

        // The field no longer takes the key, so this second Enter reaches the dialog and confirms
        // it, once.
        world.TapKey(Key.Enter);
        Assert.Equal(["save"], answers);
    }
}
