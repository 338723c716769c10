/*
 * Plays strokes through simulated key presses and checks what the keys do to the aim, the power
 * meter, the camera and the pause menu. A key held with HoldKey stays down until ReleaseKey, and
 * the frames run in between are what the game sees as holding. The match tests let the world run
 * for a second after StartPlay before touching a key. The practice green is driven the same way
 * through its own smaller world.
 */
using System.Numerics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>A match played from the keyboard: the arrow keys turn the aim, Space charges and strikes, Tab steps the camera.</summary>
public sealed class KeyboardShotTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Left_turns_the_aim_holding_Space_fills_the_meter_and_letting_go_strikes_along_the_aim()
    {
        _world.StartPlay();
        _world.RunSeconds(1);
        var ball = MapUI.Inst!.ball!;
        var keys = _world.Loop.FindComponent<KeyboardShot>()!;
        var look = ball.Transform.Find("Arrow")!.GameObject.GetComponent<ShotPowerLook>()!;
        var cam = Camera.Main!;
        // Kept from before the turn, since the camera's own right vector turns with the aim.
        var startRight = Flat(cam.Transform.Right);
        var start = ball.Transform.Position;

        _world.Input.HoldKey(Key.Left);
        _world.RunSeconds(0.5);
        _world.Input.ReleaseKey(Key.Left);
        _world.RunFrames(1);
        var aim = Flat(cam.Transform.Forward);
        // Both vectors are flat and of length 1, so the dot product is minus the sine of the left
        // turn. Below -0.3 means more than about 17 degrees to the left.
        Assert.True(Vector3.Dot(aim, startRight) < -0.3f, $"Left did not turn the aim left: forward {aim}, right was {startRight}");
        Assert.Null(_world.Loop.Ui.Navigation.Focused); // the arrows steered the stroke, not a focus ring on the HUD

        _world.Input.HoldKey(Key.Space);
        var shares = new List<float>();
        // Samples the meter at 0.25, 0.5 and 0.75 seconds. The shares must rise strictly, so the
        // meter must not reach its top before the last sample.
        for (var i = 0; i < 3; i++)
        {
            _world.RunSeconds(0.25);
            shares.Add(look.Share);
            Assert.True(look.PercentTag!.ActiveSelf, "no power shown while Space is held");
        }

        Assert.True(shares[0] > 0.05f && shares[0] < shares[1] && shares[1] < shares[2], $"the meter did not fill: {string.Join(", ", shares)}");
        // Charging alone costs no stroke. The count goes up on the frame after Space is released.
        Assert.Equal(0, ball.HitCounter);
        _world.Input.ReleaseKey(Key.Space);
        _world.RunFrames(1);

        Assert.Equal(1, ball.HitCounter);
        Assert.True(ball.isHit);
        Assert.False(look.PercentTag!.ActiveSelf);
        _world.RunSeconds(1);
        // Measured before it is made a direction: a unit vector's length says nothing of how far the ball went.
        var went = (ball.Transform.Position - start) with { Y = 0 };
        // The length is tested first, so a ball that never moved stops there and is not normalized
        // from a zero vector. A dot product above 0.9 allows about 26 degrees between path and
        // aim.
        Assert.True(went.Length() > 1f && Vector3.Dot(Vector3.Normalize(went), aim) > 0.9f, $"the ball went {went}, the aim was {aim}");
    }

    [Fact]
    public void Tab_steps_the_camera_from_behind_the_ball_to_the_overview_toward_the_cup_and_back()
    {
        _world.StartPlay();
        _world.RunSeconds(1);
        var keys = _world.Loop.FindComponent<KeyboardShot>()!;
        var shot = ShotCamera.Inst!;
        var seen = new List<(KeyboardShot.CameraView View, bool Overview)>();
        // Three presses make one full round, so the last entry must be the view the camera started
        // from.
        for (var i = 0; i < 3; i++)
        {
            _world.Input.TapKey(Key.Tab);
            // Gives the camera time to finish its move before the view and direction are read.
            _world.RunSeconds(1);
            seen.Add((keys.View, shot.IsOverview));
            if (keys.View == KeyboardShot.CameraView.TowardCup)
            {
                var toCup = Flat(Hole.Inst!.Transform.Position - MapUI.Inst!.ball!.Transform.Position);
                // 0.98 is the cosine of about 11 degrees, measured on the ground plane, so the
                // camera's downward tilt does not count.
                Assert.True(Vector3.Dot(Flat(Camera.Main!.Transform.Forward), toCup) > 0.98f, "the camera does not look toward the cup");
            }
        }

        Assert.Equal([(KeyboardShot.CameraView.Overview, true), (KeyboardShot.CameraView.TowardCup, false), (KeyboardShot.CameraView.BehindBall, false)], seen);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_with_the_keys_listed_and_Escape_closes_it()
    {
        _world.StartPlay();
        _world.RunSeconds(1);

        _world.Input.TapKey(Key.Escape);
        _world.RunSeconds(0.8);
        Assert.True(Cupfall.Game.Screens.Menu.MenuUI.IsOpen);
        var listed = Cupfall.Engine.Core.GameObject.Find("Shortcuts")?.GetComponent<Cupfall.Engine.UI.Label>();
        // A missing label becomes an empty text, so the test fails on this assertion and not on a
        // null reference.
        Assert.Contains("Hold Space", listed?.Text ?? "");
        _world.TapKey(Key.Down); // with the menu open the arrows are the menu's
        Assert.NotNull(_world.Loop.Ui.Navigation.Focused);

        _world.Input.TapKey(Key.Escape);
        _world.RunSeconds(0.8);
        Assert.False(Cupfall.Game.Screens.Menu.MenuUI.IsOpen);
    }

    /// <summary>
    /// Drops the height and scales to length 1, so dot products compare headings only. The vector
    /// must not point straight up or down, as nothing would be left to normalize.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
}

/// <summary>The practice green takes the same keyboard stroke.</summary>
public sealed class PracticeGreenKeyboardTests
{
    [Fact]
    public void Holding_and_letting_go_of_Space_strikes_the_practice_ball()
    {
        using var g = new TestGreenWorld();
        g.Step(30);
        g.Input.HoldKey(Key.Space);
        g.StepSeconds(0.6);
        // Still zero after 0.6 seconds of holding: the release makes the stroke, not the press.
        Assert.Equal(0, g.Ball.HitCounter);
        g.Input.ReleaseKey(Key.Space);
        g.Step();

        Assert.Equal(1, g.Ball.HitCounter);
        Assert.True(g.Ball.isHit);
        // The power is still readable after the stroke, so the charge is not cleared on the frame
        // of release.
        Assert.True(g.Aim.power > 0f);
    }
}
