using System.Globalization;

namespace Cupfall.Game.Session;

/// <summary>What a payment step was for; the leaderboard counts match prizes, a log reader sees the rest.</summary>
public enum WalletReason
{
    EntryFee,
    MatchPrize,
    PrizeDoubled,
    ChestOpened,
    FreeCoins,
    Gift,
}

/// <summary>One payment step: how much the coins and diamonds moved, and why.</summary>
public readonly record struct WalletChange(WalletReason Reason, double Coins, double Diamonds)
{
    /// <summary>Diamonds paid within the step (a chest's time bought), which a bonus in the same step may hide
    /// in <see cref="Diamonds"/>; reported to analytics.</summary>
    public double DiamondsPaid { get; init; }

    /// <summary>Whole minutes a chest's timer still had when its time was bought.</summary>
    public int MinutesBought { get; init; }
}

/// <summary>
/// The one owner of the player's balances. Every payment step (an entry fee, a prize, a chest's bonuses, free
/// coins, a gift) goes through it: it changes the profile's stored fields <see cref="PlayerDetail.Coins"/> and
/// <see cref="PlayerDetail.Diamonds"/>, tells <see cref="Changed"/> (where the leaderboard's total, the payment's analytics event and the coin sound hang), and
/// raises the profile notification once, which also marks the profile for the store writer.
/// </summary>
public sealed class Wallet
{
    private readonly GS _session;

    internal Wallet(GS session) => _session = session;

    /// <summary>Every payment step, after the balances changed and before the profile notification.</summary>
    public event Action<WalletChange>? Changed;

    public double Coins => _session._Playerinfo.Coins;

    public double Diamonds => _session._Playerinfo.Diamonds;

    /// <summary>Adds <paramref name="coins"/> (0 or more).</summary>
    public void CreditCoins(double coins, WalletReason reason) => Apply(new WalletChange(reason, NotNegative(coins), 0));

    /// <summary>Takes <paramref name="coins"/> when the balance holds them; false, and nothing changes, when not.</summary>
    public bool TrySpendCoins(double coins, WalletReason reason)
    {
        if (NotNegative(coins) > Coins)
        {
            return false;
        }

        Apply(new WalletChange(reason, -coins, 0));
        return true;
    }

    /// <summary>One step that moves both balances, such as a chest bought open with diamonds that pays bonuses.
    /// The caller has checked that a spend is covered.</summary>
    public void Apply(WalletChange change)
    {
        var profile = _session._Playerinfo;
        profile.Coins += change.Coins;
        profile.Diamonds += change.Diamonds;
        _session.Loop.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Wallet: {change.Reason} {Signed(change.Coins)} coins, {Signed(change.Diamonds)} diamonds; now {profile.Coins} and {profile.Diamonds}."));
        if (Changed is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<WalletChange>)handler)(change);
                }
                catch (Exception e)
                {
                    // A broken listener must not undo or repeat a payment that has been made.
                    _session.Loop.Log.Error($"A wallet listener failed: {e}");
                }
            }
        }

        GS.OnUpdateUserData();
    }

    private static double NotNegative(double amount) =>
        amount >= 0 ? amount : throw new ArgumentOutOfRangeException(nameof(amount), amount, "an amount paid or taken is 0 or more");

    private static string Signed(double amount) =>
        (amount >= 0 ? "+" : "") + amount.ToString(CultureInfo.InvariantCulture);
}
