/*
 * Runs two game worlds one after the other in one process and checks that the static access points
 * (the session, the Firebase manager, the preloader and the native overlay) hand the second
 * nothing of the first. The test fills the first world with a preloader, a dialog and a toast,
 * keeps references to its objects and disposes it. It then compares identities twice: straight
 * after the disposal and once the second world has booted.
 */
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>A game loop disposed in a process leaves no instance, overlay or dialog behind for the next one.</summary>
public sealed class SecondLoopTests
{
    [Fact]
    public void A_second_game_after_the_first_is_disposed_sees_nothing_of_the_first()
    {
        var first = new GameWorld().BootToLobby();
        var firstGs = first.Gs;
        var firstManager = FirebaseManager.Inst;
        Assert.NotNull(firstManager);
        first.Loop.Instantiate(firstGs.preloader!);
        NativeDialogs.ShowInfo("Hello", "from the first game", "OK", null);
        ToastHelper.ShowToast("first toast", 2);
        var firstDialogs = NativeOverlay.Dialogs();
        first.RunFrames(1);
        Assert.NotNull(Preloader.Inst);
        Assert.Single(DialogBox.OpenDialogs(first.Loop));

        // Taken before the disposal, since the check after it compares against this very object.
        var firstPreloader = Preloader.Inst;
        first.Dispose();

        // This thread has no loop now; it may see another test's game, never the disposed one.
        Assert.NotSame(firstGs, GS.Inst);
        Assert.NotSame(firstManager, FirebaseManager.Inst);
        Assert.NotSame(firstPreloader, Preloader.Inst);
        Assert.Empty(DialogBox.OpenDialogs(first.Loop));

        using var second = new GameWorld();
        // The second world is built but not booted, so it has no session of its own yet and a
        // value here would be a leftover.
        Assert.Null(GS.Inst);
        Assert.Null(Preloader.Inst);
        second.BootToLobby();

        Assert.NotSame(firstGs, second.Gs);
        Assert.NotSame(firstManager, FirebaseManager.Inst);
        Assert.Same(second.Loop, second.Gs.Loop);
        Assert.Null(Preloader.Inst);
        Assert.Empty(DialogBox.OpenDialogs(second.Loop));
        var dialogs = NativeOverlay.Dialogs();
        Assert.NotSame(firstDialogs, dialogs);
        Assert.Same(second.Loop, dialogs.Loop);
        Assert.DoesNotContain("first toast", second.VisibleTexts());
    }
}
