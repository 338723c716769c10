using Cupfall.Engine.Core;

namespace Cupfall.Game.Tests.Support;

/// <summary>How the headless test worlds advance game time: whole frames of a 60-per-second manual clock.</summary>
internal static class LoopFrames
{
    public const double FrameSeconds = 1.0 / 60;

    public static void Step(GameLoop loop, ManualClock clock, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(FrameSeconds);
            loop.Tick();
        }
    }

    /// <summary>The whole frames that cover <paramref name="seconds"/>.</summary>
    public static int For(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.
    /// Returns the loop's frame count then.</summary>
    public static int StepUntil(GameLoop loop, ManualClock clock, Func<bool> condition, int maxFrames)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= maxFrames)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
            }

            Step(loop, clock, 1);
        }

        return loop.Time.FrameCount;
    }
}
