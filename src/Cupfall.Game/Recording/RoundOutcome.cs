using System.Globalization;
using System.Numerics;

namespace Cupfall.Game.Recording;

/// <summary>A seat of the match: its number, whether a bot plays it, and its counters (strokes, courses holed).</summary>
public readonly record struct SeatCounters(int Id, bool IsBot, int Hits, int Wins);

/// <summary>A ball on the course when the round ended: whose ("seat N"), where, and how many strokes it took on
/// this course.</summary>
public readonly record struct BallSpot(string Name, Vector3 Position, int Strokes);

/// <summary>How a course round ended: the fixed step it ended in, every seat's counters and every ball still
/// on the course. A re-play must end exactly here, to the bit, or it is not the round that was played.</summary>
public sealed record RoundOutcome(int EndStep, IReadOnlyList<SeatCounters> Seats, IReadOnlyList<BallSpot> Balls)
{
    /// <summary>The first way <paramref name="other"/> differs from this outcome, in one line; null when it is the same.</summary>
    public string? FirstDifference(RoundOutcome other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.EndStep != EndStep)
        {
            return $"it ended at step {other.EndStep} instead of {EndStep}";
        }

        if (other.Seats.Count != Seats.Count)
        {
            return $"it had {other.Seats.Count} seats instead of {Seats.Count}";
        }

        for (var i = 0; i < Seats.Count; i++)
        {
            if (other.Seats[i] != Seats[i])
            {
                var (a, b) = (Seats[i], other.Seats[i]);
                return $"seat {a.Id} ended with {b.Hits} strokes and {b.Wins} holed instead of {a.Hits} and {a.Wins}";
            }
        }

        if (other.Balls.Count != Balls.Count)
        {
            return $"{other.Balls.Count} balls were on the course instead of {Balls.Count}";
        }

        for (var i = 0; i < Balls.Count; i++)
        {
            if (other.Balls[i].Name != Balls[i].Name || other.Balls[i].Strokes != Balls[i].Strokes || !SameBits(other.Balls[i].Position, Balls[i].Position))
            {
                return $"the ball of {other.Balls[i].Name} ended at {Show(other.Balls[i].Position)} after {other.Balls[i].Strokes} strokes instead of at {Show(Balls[i].Position)} after {Balls[i].Strokes}";
            }
        }

        return null;
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.####}, {v.Y:0.####}, {v.Z:0.####})");
}
