using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Common;

/// <summary>Rides on the session object: rewards paid while no counter was on screen to fly them to (a
/// match's prize, paid on the result screen), kept until the lobby's counters come back and fly them in.</summary>
public sealed class UnshownPayouts : Component
{
    private Wallet? _wallet;

    public double Coins { get; private set; }
    public double Diamonds { get; private set; }

    /// <summary>Hands over what was paid unseen, and forgets it.</summary>
    public (double Coins, double Diamonds) Take()
    {
        var unseen = (Coins, Diamonds);
        (Coins, Diamonds) = (0, 0);
        return unseen;
    }

    protected override void OnEnable()
    {
        _wallet = GetComponent<GS>()?.Wallet;
        _wallet?.Changed += OnPaid;
    }

    protected override void OnDisable()
    {
        _wallet?.Changed -= OnPaid;
        _wallet = null;
    }

    private void OnPaid(WalletChange change)
    {
        if (CoinFlight.AnyListening(Loop))
        {
            return;
        }

        // Only what was gained; a fee spent later must not make the lobby's coins fly backwards.
        Coins += Math.Max(0, change.Coins);
        Diamonds += Math.Max(0, change.Diamonds);
    }
}
