/*
 * Checks the frame clock by moving the test world's clock and running frames. Each frame's delta
 * comes from the clock's step, is capped at 0.1 seconds, and is then scaled for game time but not
 * for unscaled time.
 */
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

public sealed class GameTimeTests
{
    [Theory]
    [InlineData(1.0 / 60, 1.0 / 60)]
    [InlineData(0.1, 0.1)]
    [InlineData(0.35, 0.1)]
    [InlineData(30, 0.1)]
    public void A_frame_delta_is_the_clock_step_clamped_to_a_tenth_of_a_second(double step, double expected)
    {
        using var world = new TestWorld();
        // The first frame has no delta, so one must pass before a step can be measured.
        world.Step();

        world.Step(1, step);

        Assert.Equal(expected, world.Time.DeltaTime, 1e-6);
        Assert.Equal(expected, world.Time.UnscaledDeltaTime, 1e-6);
        // Real time follows the clock without the cap: a step of 30 seconds counts in full here.
        Assert.Equal(world.Clock.CurrentTime, world.Time.RealtimeSinceStartup, 1e-9);
    }

    [Fact]
    public void The_first_frame_has_no_delta_and_frames_are_counted_after_they_run()
    {
        using var world = new TestWorld();
        // A clock that does not start at 0 shows that the first frame does not take 12.5 seconds
        // as its delta.
        world.Clock.CurrentTime = 12.5;
        Assert.Equal(0, world.Time.FrameCount);

        world.Loop.Tick();
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(1, world.Time.FrameCount);

        world.Step(9);
        Assert.Equal(10, world.Time.FrameCount);
        // Ten frames ran but nine count, since the first added nothing.
        Assert.Equal(9 * TestWorld.FrameSeconds, world.Time.Time, 1e-4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Time_scale_scales_game_time_but_not_unscaled_time(float scale)
    {
        using var world = new TestWorld();
        world.Step();
        world.Time.TimeScale = scale;

        world.Step(30);

        Assert.Equal(scale / 60, world.Time.DeltaTime, 1e-6);
        Assert.Equal(1f / 60, world.Time.UnscaledDeltaTime, 1e-6);
        // Thirty frames of 1/60 second make 0.5 seconds, so a scale of 2 gives 1 second of game
        // time.
        Assert.Equal(0.5 * scale, world.Time.Time, 1e-4);
        Assert.Equal(0.5, world.Time.UnscaledTime, 1e-4);
    }

    [Fact]
    public void Time_scale_cannot_be_negative()
    {
        using var world = new TestWorld();

        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = -1);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
