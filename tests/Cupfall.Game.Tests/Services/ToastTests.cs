using Cupfall.Engine.UI;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class ToastTests
{
    [Theory]
    [InlineData(1, 3.5f)]
    [InlineData(2, 2f)]
    [InlineData(0, 2f)]
    [InlineData(-1, 2f)]
    public void Duration_code_one_is_long_and_any_other_is_short(int code, float seconds) =>
        Assert.Equal(seconds, ToastHelper.DurationSeconds(code));

    [Theory]
    [InlineData(2, 2.0)]
    [InlineData(1, 3.5)]
    public void Toast_is_shown_for_its_duration_then_disappears(int code, double seconds)
    {
        using var world = new GameWorld().BootToLobby();

        world.Gs.ShowToastMsg("You have insufficient coins to play!", code);
        world.RunFrames(1);
        // Read after the first frame, when the toast is already up, so the measured time can come
        // out slightly short; the range below allows 0.1 s for that.
        var shownAt = world.Clock.CurrentTime;
        Assert.Contains("You have insufficient coins to play!", world.VisibleTexts());

        // The limit lies beyond the longest accepted time. For code 2 the wait may last 2.5 s,
        // while only 1.9 to 2.05 s passes.
        world.RunUntil(() => !world.VisibleTexts().Contains("You have insufficient coins to play!"), seconds + 0.5);

        Assert.InRange(world.Clock.CurrentTime - shownAt, seconds - 0.1, seconds + 0.05);
    }

    [Fact]
    public void Toasts_show_one_after_the_other()
    {
        using var world = new GameWorld().BootToLobby();

        ToastHelper.ShowToast("first", 2);
        ToastHelper.ShowToast("second", 2);
        world.RunFrames(1);
        Assert.Contains("first", world.VisibleTexts());
        Assert.DoesNotContain("second", world.VisibleTexts());

        world.RunUntil(() => world.VisibleTexts().Contains("second"), 2.2);
        Assert.DoesNotContain("first", world.VisibleTexts());

        world.RunSeconds(2.1);
        Assert.DoesNotContain("second", world.VisibleTexts());
    }

    [Fact]
    public void Toast_floats_above_an_open_dialog()
    {
        using var world = new GameWorld().BootToLobby();

        // Requested before the dialog opens, so plain order of creation would put the dialog on
        // top.
        ToastHelper.ShowToast("toast first", 2);
        world.Gs.OnDialogInfo("A dialog", "opened after the toast", "OK", null);
        world.RunFrames(2);

        // Texts are listed in drawing order, so the toast's coming last means it is drawn over the dialog.
        var texts = world.VisibleTexts().ToList();
        Assert.True(texts.IndexOf("toast first") > texts.IndexOf("A dialog"), string.Join(" | ", texts));
    }

    [Fact]
    public void Toast_with_empty_text_is_still_shown()
    {
        using var world = new GameWorld().BootToLobby();

        ToastHelper.ShowToast("", 2);
        world.RunFrames(1);

        // An empty text gives nothing to look for among the visible texts, so the presenter's
        // state and the toast's own object are checked instead.
        var presenter = world.Loop.FindComponent<ToastPresenter>()!;
        Assert.True(presenter.IsShowing);
        Assert.Equal("", presenter.CurrentText);
        Assert.True(Pill(world).IsVisible);

        world.RunSeconds(2.1);
        Assert.False(presenter.IsShowing);
    }

    [Fact]
    public void Toast_outlives_a_scene_change()
    {
        // Boots without going on to the lobby, so the toast starts in an earlier scene. The lobby
        // must then come up within 1 s, which is inside the toast's 2 s.
        using var world = new GameWorld().Boot();
        world.RunSeconds(1.5);

        ToastHelper.ShowToast("Authenticate Social Network", 2);
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 1);
        world.RunFrames(1);

        Assert.Contains("Authenticate Social Network", world.VisibleTexts());
    }

    private static RectTransform Pill(GameWorld world) =>
        world.Loop.FindObject(o => o.Name == "Toast")!.GetComponent<RectTransform>()!;
}
