/*
 * Checks the loading overlay on top of a booted lobby. Hiding it scales its transform to zero
 * while the object stays active, and the static Preloader.Inst slot follows the overlay
 * instantiated last. Each test builds its own world and runs a frame before it reads what is on
 * screen.
 */
using System.Numerics;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Screens;

public sealed class PreloaderTests
{
    [Fact]
    public void Hiding_shrinks_the_overlay_to_nothing_and_showing_restores_full_size()
    {
        using var world = new GameWorld().BootToLobby();
        var overlay = world.Loop.Instantiate(world.Gs.preloader!);
        var preloader = overlay.GetComponent<Preloader>()!;
        Assert.Same(preloader, Preloader.Inst);
        world.RunFrames(1);
        Assert.Contains("Loading…", world.VisibleTexts());

        preloader.PreloaderOnOff(false);
        world.RunFrames(1);
        Assert.Equal(Vector3.Zero, overlay.Transform.LocalScale);
        Assert.True(overlay.ActiveSelf);
        Assert.DoesNotContain("Loading…", world.VisibleTexts());
        // Hidden, it no longer swallows clicks meant for the screen below.
        Assert.NotEqual(overlay, world.Loop.Ui.HitTest(new Vector2(640, 360))?.GameObject);

        preloader.PreloaderOnOff(true);
        world.RunFrames(1);
        Assert.Equal(Vector3.One, overlay.Transform.LocalScale);
        Assert.True(overlay.ActiveSelf);
        Assert.Contains("Loading…", world.VisibleTexts());
    }

    [Fact]
    public void Latest_overlay_takes_over_and_a_destroyed_one_leaves_the_slot_empty()
    {
        using var world = new GameWorld().BootToLobby();
        var first = world.Loop.Instantiate(world.Gs.preloader!);
        var second = world.Loop.Instantiate(world.Gs.preloader!);
        Assert.Same(second.GetComponent<Preloader>(), Preloader.Inst);

        // Destroying the newest overlay empties the slot; it is not handed back to first, which is
        // still alive. Code that reads Inst must expect null even while an older overlay exists.
        Engine.Core.GameObject.Destroy(second);
        world.RunFrames(1);

        Assert.Null(Preloader.Inst);
        Assert.True(first.IsAlive);
    }
}
