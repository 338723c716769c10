/*
 * Turns a chest's state and remaining seconds into the text on its slot. A completed chest gives
 * the fixed word, one not yet started gives a single rounded-down unit, and a running one gives
 * two units, or seconds alone near the end.
 */
using System.Globalization;

namespace Cupfall.Game.Economy;

/// <summary>The texts a chest slot shows for its timer.</summary>
internal static class ChestTimerText
{
    /// <summary>
    /// ChestSlots compares the timer text with this value to show its own wording instead.
    /// </summary>
    public const string Open = "OPEN";

    public static string For(ChestSlotData chest)
    {
        if (chest.isCompleted)
        {
            return Open;
        }

        // NaN or infinity counts as zero, so a running chest then reads "0sec".
        var seconds = double.IsFinite(chest.remainingSecond) ? chest.remainingSecond : 0;
        var wholeHours = Whole(seconds / 3600);
        var wholeMinutes = Whole(seconds / 60);
        var wholeSeconds = Whole(seconds);

        if (!chest.isRunning)
        {
            // A chest not yet started shows its whole unlock time in one unit.
            if (wholeHours > 0)
            {
                return Text(wholeHours) + " HOURS";
            }

            if (wholeMinutes > 0)
            {
                return Text(wholeMinutes) + " MINUTES";
            }

            if (wholeSeconds > 0)
            {
                return Text(wholeSeconds) + " SECONDS";
            }
        }

        // The comparison is strict: 3661 seconds give "1h 1min", but exactly 3600 give "60m 0sec".
        if (seconds / 60 > 60)
        {
            return Text(wholeHours) + "h " + Text(wholeMinutes % 60) + "min";
        }

        if (seconds > 60)
        {
            return Text(wholeMinutes) + "m " + Text(wholeSeconds % 60) + "sec";
        }

        return Text(wholeSeconds) + "sec";
    }

    /// <summary>
    /// Caps values too large for a long before the cast.
    /// </summary>
    private static long Whole(double value) => value >= long.MaxValue ? long.MaxValue : (long)Math.Truncate(value);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
