using System.Globalization;

namespace Cupfall.Game.Economy;

/// <summary>
/// The free-coin offer: a free reward on a cooldown and a ladder of four rewarded-video rewards (two of
/// coins, two of diamonds) taken in order. Stored as JSON of its public fields in this order under
/// "free_coin_data", so the order is part of the saved format.
/// </summary>
[Serializable]
public sealed class FreeCoinData
{
    public int freeCoins;

    /// <summary>When the free reward was last collected (<see cref="OfferDates"/>); empty while it is available.</summary>
    public string startFreeDateString = "";

    /// <summary>The free reward is cooling down.</summary>
    public bool isFreeCoinsCollected;

    public int firstCoins;
    public int secondCoins;
    public bool isFirstCoinCollected;
    public bool isSecondCoinCollected;
    public int firstDiamonds;
    public int secondDiamonds;
    public bool isFirstDiamondCollected;
    public bool isSecondDiamondCollected;

    /// <summary>When the offer was last drawn (<see cref="OfferDates"/>).</summary>
    public string startDateString = "";

    /// <summary>0 in a record that was never drawn; 1 after a draw.</summary>
    public int _counter;

    /// <summary>The free reward's collection time; now when none is recorded or it cannot be read.</summary>
    public DateTimeOffset getFreeCoinsDateTime => ReadOrNow(startFreeDateString);

    /// <summary>The offer's draw time; now when none is recorded or it cannot be read.</summary>
    public DateTimeOffset getResetDateTime => ReadOrNow(startDateString);

    public bool isTimeOut => IsTimeOutAt(OfferDates.Now, FreeCoinsManager.ConfiguredResetSeconds);

    /// <summary>The free reward's cooldown as "mm:ss"; once it is over the reward becomes available again and the text is empty.</summary>
    public string resetFreeTime => ResetFreeTimeAt(OfferDates.Now, FreeCoinsManager.ConfiguredFreeResetSeconds);

    /// <summary>The time left until the offer is drawn again ("5h 12min", "3m 20sec", "45sec").</summary>
    public string resetTime => ResetTimeAt(OfferDates.Now, FreeCoinsManager.ConfiguredResetSeconds);

    /// <summary>A new offer from the two draws: <paramref name="coinDraw"/> of 100 to 249 and <paramref name="diamondDraw"/> of 5 to 19.</summary>
    public static FreeCoinData Drawn(int coinDraw, int diamondDraw, DateTimeOffset now)
    {
        var coins = RoundUpTo(coinDraw, 25);
        return new FreeCoinData
        {
            freeCoins = coins,
            firstCoins = coins * 2,
            secondCoins = coins * 4,
            firstDiamonds = diamondDraw,
            secondDiamonds = diamondDraw * 2,
            startDateString = OfferDates.ToText(now),
            _counter = 1,
        };
    }

    /// <summary>The next multiple of <paramref name="step"/> from <paramref name="value"/> up; a multiple stays.</summary>
    public static int RoundUpTo(int value, int step) => (value + step - 1) / step * step;

    /// <summary>True when the offer's period is over, also when the clock was set back by more than a period.</summary>
    public bool IsTimeOutAt(DateTimeOffset now, int resetSeconds)
    {
        var elapsed = (long)(now - ResetDateAt(now)).TotalSeconds;
        return Math.Abs(elapsed) >= resetSeconds;
    }

    public string ResetFreeTimeAt(DateTimeOffset now, int freeResetSeconds)
    {
        if (startFreeDateString.Length > 0 && OfferDates.TryParse(startFreeDateString, out var collected))
        {
            var left = collected.AddSeconds(freeResetSeconds) - now;

            // Collected more than a cooldown after now, the clock was set back: over, as for the offer's period.
            if (left > TimeSpan.Zero && left.TotalSeconds < 2.0 * freeResetSeconds)
            {
                // A full minute left reads 01:00, not 00:60.
                return left.TotalSeconds >= 60
                    ? ((int)left.TotalMinutes).ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture)
                    : "00:" + ((int)left.TotalSeconds).ToString("00", CultureInfo.InvariantCulture);
            }
        }

        // No start recorded, one that cannot be read, or the cooldown is over: the free reward is available.
        isFreeCoinsCollected = false;
        startFreeDateString = "";
        return "";
    }

    public string ResetTimeAt(DateTimeOffset now, int resetSeconds)
    {
        if (startDateString.Length == 0)
        {
            return "";
        }

        var left = ResetDateAt(now).AddSeconds(resetSeconds) - now;
        var c = CultureInfo.InvariantCulture;
        if (left.TotalMinutes > 60)
        {
            return ((int)left.TotalHours).ToString(c) + "h " + left.Minutes.ToString(c) + "min";
        }

        return left.TotalSeconds > 60
            ? ((int)left.TotalMinutes).ToString(c) + "m " + left.Seconds.ToString(c) + "sec"
            : ((int)left.TotalSeconds).ToString(c) + "sec";
    }

    /// <summary>True when the draw time is recorded in a form that reads back.</summary>
    public bool HasReadableResetDate => OfferDates.TryParse(startDateString, out _);

    private DateTimeOffset ResetDateAt(DateTimeOffset now) =>
        OfferDates.TryParse(startDateString, out var moment) ? moment : now;

    private static DateTimeOffset ReadOrNow(string text) =>
        OfferDates.TryParse(text, out var moment) ? moment : OfferDates.Now;
}
