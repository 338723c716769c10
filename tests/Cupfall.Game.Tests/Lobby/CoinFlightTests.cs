/*
 * Checks how paid coins and diamonds reach the lobby's counters. The wallet changes at once, the
 * BalanceCounter on each label lags behind while CoinFlight moves icons towards it, and both must
 * agree when the flight ends. The constructor boots the world to the lobby, so the home page and
 * the flight exist before a test starts. Loading a scene replaces them, which is why they are
 * looked up again afterwards.
 */
using Cupfall.Engine.Core;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

/// <summary>Rewards flying to the top bar's counters: the figures count up as the icons land and end on the wallet.</summary>
public sealed class CoinFlightTests : IDisposable
{
    private readonly GameWorld _world = new();

    public CoinFlightTests() => _world.BootToLobby();

    public void Dispose() => _world.Dispose();

    private HomeUI Home => EngineObject.Live(HomeUI.Inst)!;

    private static BalanceCounter Counter(Engine.UI.Label? label) => label!.GetComponent<BalanceCounter>()!;

    /// <summary>
    /// Runs until the last icon has landed, for 3 seconds at most.
    /// </summary>
    private void FlyOut(CoinFlight flight) => _world.RunUntil(() => !flight.IsFlying, 3);

    [Fact]
    public void A_reward_paid_away_from_the_lobby_flies_in_when_the_lobby_comes_back()
    {
        var wallet = _world.Gs.Wallet;
        var (coins, diamonds) = (wallet.Coins, wallet.Diamonds);
        // Paid while another scene is on (the result screen over a course).
        _world.Loop.Scenes.LoadScene(2);
        _world.RunFrames(3);
        wallet.CreditCoins(300, WalletReason.MatchPrize);
        wallet.Apply(new WalletChange(WalletReason.ChestOpened, 0, 7));
        // The three payments add up to 600 coins and 7 diamonds, all owed to the counters when the
        // lobby returns.
        wallet.CreditCoins(300, WalletReason.PrizeDoubled);

        _world.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        _world.RunFrames(3);
        var flight = _world.Loop.FindComponent<CoinFlight>()!;
        Assert.True(flight.IsFlying);
        // Just after the return the counters still show the balances from before the payments.
        Assert.Equal((coins, diamonds), (Counter(Home.userCoins).Shown, Counter(Home.userDiamonds).Shown));
        Assert.Equal(GS.FormatNumber(coins), Home.userCoins!.Text);

        FlyOut(flight);
        Assert.Equal((wallet.Coins, wallet.Diamonds), (Counter(Home.userCoins).Shown, Counter(Home.userDiamonds).Shown));
        Assert.Equal((GS.FormatNumber(coins + 600), GS.FormatNumber(diamonds + 7)), (Home.userCoins.Text, Home.userDiamonds!.Text));
        // Flown once: the next lobby has nothing left to fly.
        _world.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        _world.RunFrames(3);
        Assert.False(_world.Loop.FindComponent<CoinFlight>()!.IsFlying);
    }

    [Fact]
    public void A_fee_spent_while_coins_are_in_flight_still_ends_on_the_wallet_and_a_spend_flies_nothing()
    {
        var wallet = _world.Gs.Wallet;
        var flight = _world.Loop.FindComponent<CoinFlight>()!;
        // A spend has no icons to wait for, so the label follows the wallet by the next frame.
        wallet.TrySpendCoins(100, WalletReason.EntryFee);
        _world.RunFrames(1);
        Assert.False(flight.IsFlying);
        Assert.Equal(GS.FormatNumber(wallet.Coins), Home.userCoins!.Text);

        wallet.CreditCoins(2500, WalletReason.FreeCoins);
        wallet.CreditCoins(125, WalletReason.Gift);
        _world.RunSeconds(CoinFlight.FlySeconds / 2);
        // Halfway through the flight time both credits are in the air, each with at least one icon
        // and at most MostIcons.
        Assert.InRange(flight.IconsInFlight, 2, 2 * CoinFlight.MostIcons);
        // The wallet ends 2500 + 125 - 500 = 2125 higher. The counter must land on that, not on
        // the sum of the credits alone.
        wallet.TrySpendCoins(500, WalletReason.EntryFee);
        Assert.True(Counter(Home.userCoins).Shown < wallet.Coins);

        FlyOut(flight);
        Assert.Equal(wallet.Coins, Counter(Home.userCoins).Shown);
        Assert.Equal(GS.FormatNumber(wallet.Coins), Home.userCoins.Text);
        Assert.Equal(0, flight.IconsInFlight);
        // Landed icons must be gone from the scene, not just left out of the count.
        Assert.DoesNotContain(_world.Loop.AllObjects(), o => o.IsAlive && o.Name == "Flying");
    }
}
