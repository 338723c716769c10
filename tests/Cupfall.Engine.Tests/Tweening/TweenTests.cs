/*
 * Exercises the tween system through a running loop: values over time, delays, completion order,
 * killing, time scale and failing callbacks. The tests take a world from Started, create tweens,
 * then step whole frames and compare what the setters wrote. Because the clock is manual, a
 * duration translates into a frame count: 0.5 s is 30 frames. Callbacks write into captured
 * locals, which is how a test sees when and how often they ran.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.Tweening;

/// <summary>Tweens on the manual clock: one frame is 1/60 s.</summary>
public sealed class TweenTests
{
    /// <summary>A world past its first frame, whose delta is 0, so every later frame moves tweens by 1/60 s.</summary>
    private static TestWorld Started()
    {
        var world = new TestWorld();
        world.Step();
        return world;
    }

    [Fact]
    public void A_tween_reaches_its_end_value_exactly_on_time_and_then_completes_once()
    {
        using var world = Started();
        var value = 0f;
        var completions = 0;
        world.Loop.Tweens.Float(null, 0, 10, 0.5f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completions++);

        // 15 frames are 0.25 s, half the duration, so the linear value is 5. After 14 more the
        // tween is one frame short of its end, and the 30th frame finishes it.
        world.Step(15);
        Assert.Equal(5f, value, 3);
        world.Step(14);
        Assert.True(value < 10f);
        world.Step();
        // Compared without a tolerance: the last step has to land on the end value itself, not on
        // a rounded sum of steps.
        Assert.Equal(10f, value);
        world.Step(10);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Loop.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_its_target_has_when_the_delay_ends()
    {
        using var world = Started();
        var obj = world.Spawn("Mover");
        obj.Transform.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        // Half of the delay: the tween must not write to the target yet.
        world.Step(15);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        obj.Transform.LocalPosition = new Vector3(4, 0, 0);   // moved by something else during the delay
        // The delay ends here, at 30 frames, and the start value is taken as 4. Half of the
        // duration later the position is 4 + (10 − 4) × 0.5 = 7.
        world.Step(15);
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 3);
        world.Step(15);
        Assert.Equal(7f, obj.Transform.LocalPosition.X, 3);
        world.Step(15);
        Assert.Equal(10f, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Tweens_complete_in_order_of_their_end_then_of_their_making()
    {
        using var world = Started();
        var order = new List<string>();
        var tweens = world.Loop.Tweens;
        tweens.Float(null, 0, 1, 0.5f, _ => { }).OnComplete(() => order.Add("long"));
        tweens.Float(null, 0, 1, 0.2f, _ => { }).OnComplete(() => order.Add("short"));
        // 0.1 s of delay plus 0.1 s of duration ends at 0.2 s, level with "short"; that one was
        // made earlier, so it completes first.
        tweens.Float(null, 0, 1, 0.1f, _ => { }).SetDelay(0.1f).OnComplete(() => order.Add("delayed, same end"));
        tweens.Float(null, 0, 1, 0f, _ => { }).OnComplete(() => order.Add("instant"));

        world.Step(40);
        Assert.Equal(["instant", "short", "delayed, same end", "long"], order);
    }

    [Fact]
    public void A_tween_made_in_a_completion_first_moves_on_the_next_frame()
    {
        using var world = Started();
        // −1 lies outside the tween's range of 0 to 1, so it shows that the setter has not run at
        // all, not even with the start value.
        var second = -1f;
        var firstDone = false;
        world.Loop.Tweens.Float(null, 0, 1, 0.1f, _ => { }).OnComplete(() =>
        {
            firstDone = true;
            world.Loop.Tweens.Float(null, 0, 1, 1f, v => second = v).SetEase(Ease.Linear);
        });

        // Stops at the frame whose completion made the second tween; if new tweens were advanced
        // in that same pass, the value would no longer be −1.
        world.StepUntil(() => firstDone);
        Assert.Equal(-1f, second);
        world.Step();
        Assert.Equal(1 / 60f, second, 4);
    }

    [Fact]
    public void A_tween_dies_with_its_target_and_a_killed_tween_does_not_complete()
    {
        using var world = Started();
        var canvas = Ui.CreateCanvas("Canvas");
        var group = canvas.AddComponent<CanvasGroup>();
        var panel = Ui.CreateRect("Panel", canvas);
        var completions = new List<string>();
        // One tween targets a component on the canvas object and the other a child's transform, so
        // both direct and inherited destruction are covered.
        group.TweenAlpha(0f, 1f).OnComplete(() => completions.Add("alpha"));
        var slide = panel.TweenAnchoredPosition(new Vector2(0, 500), 1f).OnComplete(() => completions.Add("slide"));
        world.Step(10);

        GameObject.Destroy(canvas.GameObject);   // the panel goes with it
        world.Step();
        // Read after the step that follows the destruction, so any movement up to then does not
        // count; the next 60 frames must leave it unchanged.
        var frozenAt = panel.AnchoredPosition;
        world.Step(60);
        Assert.Equal(frozenAt, panel.AnchoredPosition);
        Assert.False(slide.IsActive);
        Assert.Empty(completions);

        var value = 0f;
        // With a null target there is no object whose destruction could end this tween, so Kill is
        // what stops it here.
        var killed = world.Loop.Tweens.Float(null, 0, 1, 1f, v => value = v).OnComplete(() => completions.Add("killed"));
        world.Step(10);
        killed.Kill();
        var stopped = value;
        world.Step(60);
        Assert.Equal(stopped, value);
        Assert.Empty(completions);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Killing_a_targets_tweens_with_completion_jumps_them_to_the_end()
    {
        using var world = Started();
        var obj = world.Spawn("Ball");
        var done = 0;
        obj.Transform.TweenScale(new Vector3(2), 1f).OnComplete(() => done++);
        // Still inside its 5 s delay when killed after 5 frames. It must nevertheless jump to its
        // end value, run its completion and be counted, which makes the result 2.
        obj.Transform.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetDelay(5f).OnComplete(() => done++);
        world.Step(5);

        Assert.Equal(2, world.Loop.Tweens.Kill(obj, complete: true));
        Assert.Equal(new Vector3(2), obj.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 3, 0), obj.Transform.LocalPosition);
        Assert.Equal(2, done);
        Assert.False(world.Loop.Tweens.IsTweening(obj));
    }

    [Fact]
    public void A_heading_turns_the_shorter_way_round()
    {
        using var world = Started();
        var obj = world.Spawn("Ball");
        // 350° is the same heading as −10°, so the shorter way to 30° is +40°; the other way would
        // be −320°.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 350f * MathF.PI / 180f);
        var seen = new List<float>();
        obj.Transform.TweenHeading(30f, 0.4f).SetEase(Ease.Linear).OnUpdate(_ => seen.Add(TweenExtensions.HeadingOf(obj.Transform.LocalRotation)));

        world.Step(30);
        // From −10° through 0° to 30°: never anywhere near the long way through 180°.
        Assert.All(seen, h => Assert.InRange(h, -10.01f, 30.01f));
        // 0.4 s is 24 frames, and index 11 holds the 12th update: −10 + 40 × 12 / 24 = 10.
        Assert.Equal(10f, seen[11], 1);
        Assert.Equal(30f, TweenExtensions.HeadingOf(obj.Transform.LocalRotation), 3);
        // A positive heading turns +Z towards +X.
        Assert.True(obj.Transform.Forward.X > 0.49f);
    }

    [Fact]
    public void Game_time_tweens_stop_when_time_stands_still_and_real_time_tweens_do_not()
    {
        using var world = Started();
        float game = 0, real = 0;
        world.Loop.Tweens.Float(null, 0, 1, 1f, v => game = v).SetEase(Ease.Linear);
        world.Loop.Tweens.Float(null, 0, 1, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();
        // Set after both tweens exist, so the scale has to be applied while they run. The
        // real-time one still gains 30 / 60 = 0.5.
        world.Loop.Time.TimeScale = 0f;

        world.Step(30);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 2);
    }

    [Fact]
    public void A_failing_callback_stops_only_its_own_tween()
    {
        using var world = Started();
        var other = 0f;
        // The setter throws when first called. A single logged error over 40 frames shows that the
        // tween was dropped instead of being tried again on the next frame.
        world.Loop.Tweens.Float(null, 0, 1, 1f, _ => throw new InvalidOperationException("broken"));
        world.Loop.Tweens.Float(null, 0, 1, 0.5f, v => other = v);

        world.Step(40);
        Assert.Equal(1f, other);
        Assert.Single(world.Errors);
        Assert.Equal(0, world.Loop.Tweens.ActiveCount);
    }
}
