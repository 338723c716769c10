using System.Globalization;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Economy;

/// <summary>
/// The dates of the free-coin offer as text: local date and time to the second with its offset from UTC,
/// written and read with the invariant culture, so a stored date reads back unchanged whatever the region
/// settings, and a change of time zone or summer time does not stretch or shorten a period.
/// </summary>
public static class OfferDates
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:sszzz";

    public static string ToText(DateTimeOffset moment) => moment.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>
    /// How far from the calendar's ends a stored date must lie to be used: a period of up to a 32-bit count of
    /// seconds (68 years) is added to it, and a sum past the year 9999 would throw on every frame.
    /// </summary>
    public static readonly TimeSpan CalendarMargin = TimeSpan.FromDays(100 * 365.25);

    /// <summary>Reads a stored date; false for a text that does not read and for a date too near the calendar's
    /// ends to count from, which is treated alike.</summary>
    public static bool TryParse(string text, out DateTimeOffset moment) =>
        DateTimeOffset.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out moment)
        && IsFarFromTheEnds(moment.DateTime) && IsFarFromTheEnds(moment.UtcDateTime);

    private static bool IsFarFromTheEnds(DateTime time) =>
        time - DateTime.MinValue >= CalendarMargin && DateTime.MaxValue - time >= CalendarMargin;

    /// <summary>
    /// Now on the injected wall clock of this thread's loop, with its fraction of a second: the stored text
    /// drops the fraction, but a count-down against a stored time must not, or it would read the whole
    /// cooldown for up to a second after collecting.
    /// </summary>
    public static DateTimeOffset Now =>
        (GameLoop.Current.Services.TryGet<IWallClock>()
            ?? throw new InvalidOperationException("The free-coin offer needs the host's IWallClock service.")).Now;
}
