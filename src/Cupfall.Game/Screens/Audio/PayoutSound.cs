using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Audio;

/// <summary>Rides on the session object: every payment that adds coins (a prize, a chest's bonus, free
/// coins, a gift) rings the coin sound as the counters count up.</summary>
public sealed class PayoutSound : Component
{
    private Wallet? _wallet;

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
        if (change.Coins > 0)
        {
            SoundBoard.Play(Loop, SoundList.Coin);
        }
    }
}
