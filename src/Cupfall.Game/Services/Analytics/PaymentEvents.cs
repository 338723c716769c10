using Cupfall.Engine.Core;
using Cupfall.Game.Session;

namespace Cupfall.Game.Services.Analytics;

/// <summary>Rides on the session object: the analytics events that report a payment (the entry fee, the match
/// prize, diamonds paid for a chest's time) are raised from the wallet's step, so a payment is reported once
/// and in the order it was made, whichever screen made it.</summary>
public sealed class PaymentEvents : Component
{
    private GS? _session;

    protected override void OnEnable()
    {
        _session = GetComponent<GS>();
        _session?.Wallet.Changed += OnPaid;
    }

    protected override void OnDisable()
    {
        _session?.Wallet.Changed -= OnPaid;
        _session = null;
    }

    private void OnPaid(WalletChange change)
    {
        switch (change.Reason)
        {
            case WalletReason.EntryFee:
                var fee = -change.Coins;
                GameEvents.MatchStarted((int)fee, (int)(fee * GS.PrizePoolFactor));
                break;
            case WalletReason.MatchPrize when _session is { } gs && gs.Players.FindIndex(p => !p.ISBot) is var place and >= 0:
                var score = gs.Players[place].ScoreData ?? new PlayerScoringData();
                GameEvents.MatchEnded(place + 1, (int)change.Coins, score.WinCounter, score.HitCounter);
                break;
            case WalletReason.ChestOpened when change.DiamondsPaid > 0:
                GameEvents.TimeBoughtWithDiamonds((int)change.DiamondsPaid, change.MinutesBought);
                break;
        }
    }
}
