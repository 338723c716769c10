using System.Text.RegularExpressions;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Economy;
using Cupfall.Game.Match;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>The balances change in one place: every payment step is one wallet change with its reason and one
/// profile notification.</summary>
public sealed partial class WalletTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();
    private readonly List<WalletChange> _changes = [];
    private int _notifications;

    public WalletTests()
    {
        _lobby.Gs.Wallet.Changed += _changes.Add;
        GS.onUpdateUserData += CountNotification;
    }

    public void Dispose()
    {
        GS.onUpdateUserData -= CountNotification;
        _lobby.Dispose();
    }

    private PlayerDetail Profile => _lobby.Gs._Playerinfo;

    private void CountNotification() => _notifications++;

    /// <summary>Runs <paramref name="step"/> and returns the wallet changes and notifications it made.</summary>
    private (List<WalletChange> Changes, int Notifications) During(Action step)
    {
        _changes.Clear();
        _notifications = 0;
        step();
        return (_changes.ToList(), _notifications);
    }

    private void OneStep(WalletChange expected, Action step)
    {
        var (changes, notifications) = During(step);
        Assert.Equal([expected], changes);
        Assert.Equal(1, notifications);
    }

    [Fact]
    public void Entry_fee_chest_and_free_coins_each_make_one_change_with_their_reason_and_one_notification()
    {
        Profile.Coins = 1000;
        Profile.Diamonds = 30;

        OneStep(new WalletChange(WalletReason.EntryFee, -400, 0), () => _lobby.Dashboard.PlayGame(400));
        Assert.Equal(600, Profile.Coins);

        // A fee the balance does not cover changes nothing and announces nothing.
        var refused = During(() => _lobby.Dashboard.PlayGame(601));
        Assert.Equal((0, 0), (refused.Changes.Count, refused.Notifications));
        Assert.Equal(600, Profile.Coins);

        // A running chest bought open: its price and its bonuses are one step.
        var chest = _lobby.Chest(ball: true, 1);
        chest.isRunning = true;
        chest.remainingSecond = 1200;
        _lobby.ReloadLobbyWith(chest);
        var bonus = new WalletChange(WalletReason.ChestOpened, chest.extraCoinsBonus, chest.extraDiamondBonus - chest.diamondsToUnlock)
        {
            DiamondsPaid = chest.diamondsToUnlock,
            MinutesBought = 20,
        };
        OneStep(bonus, () => _lobby.Home.Slots.Single(s => s.Place == 0).OpenDirect());
        Assert.Equal((600 + chest.extraCoinsBonus, 30.0 - chest.diamondsToUnlock + chest.extraDiamondBonus), (Profile.Coins, Profile.Diamonds));

        var dialog = NativeDialogs.Open[^1];
        dialog.Choose(dialog.Choices[0]);
        _lobby.World.RunSeconds(1.2);

        // Free coins, and a second delivery of the same reward pays nothing.
        _lobby.World.Click("freecoin");
        _lobby.World.RunSeconds(0.6);
        var offer = FreeCoinsManager.Inst!._data;
        var ui = FreeCoinsUI.Inst!;
        ui._index = 0;
        OneStep(new WalletChange(WalletReason.FreeCoins, offer.freeCoins, 0), ui.getCollectCoins);
        Assert.Empty(During(ui.getCollectCoins).Changes);
    }

    [Theory]
    [InlineData(1, 180)]
    [InlineData(3, 0)]
    public void The_result_pays_a_place_through_the_wallet_and_announces_the_end_once(int place, int prize)
    {
        var gs = _lobby.Gs;
        MatchSeating.SeatMatch(gs);
        gs.CurrentTableTotalprize = 600;
        (gs.Players[0], gs.Players[place]) = (gs.Players[place], gs.Players[0]);
        var before = Profile.Coins;

        var (changes, notifications) = During(() =>
        {
            _lobby.World.Loop.Instantiate(gs.ResultUI!);
            _lobby.World.RunFrames(1);
        });

        // A place below the prizes is a step of nothing, so the match's end is reported from the wallet alike.
        Assert.Equal([new WalletChange(WalletReason.MatchPrize, prize, 0)], changes);
        Assert.Equal(1, notifications);
        Assert.Equal(before + prize, Profile.Coins);
    }

    [Theory]
    [InlineData(WalletReason.EntryFee, -100, 0, 0, "match_start:entry_fee=100,prize_pool=600")]
    [InlineData(WalletReason.MatchPrize, 180, 0, 0, "match_end:place=1,prize=180,holed=0,strokes=0")]
    [InlineData(WalletReason.ChestOpened, 0, -9, 9, "time_bought:diamonds=9,minutes_left=20")]
    [InlineData(WalletReason.ChestOpened, 500, 2, 0, null)]
    [InlineData(WalletReason.Gift, 500, 0, 0, null)]
    public void A_payment_raises_the_analytics_event_that_reports_it_once(WalletReason reason, double coins, double diamonds, double diamondsPaid, string? expected)
    {
        AnalyticsRun.WaitForCheck(_lobby.World);
        MatchSeating.SeatMatch(_lobby.Gs);
        Profile.Coins = 1000;
        Profile.Diamonds = 30;
        var before = AnalyticsRun.CustomEvents(_lobby.World).Count;

        _lobby.Gs.Wallet.Apply(new WalletChange(reason, coins, diamonds) { DiamondsPaid = diamondsPaid, MinutesBought = diamondsPaid > 0 ? 20 : 0 });

        var sent = AnalyticsRun.CustomEvents(_lobby.World).Skip(before)
            .Select(e => e.Name + ":" + string.Join(",", e.Params.Select(p => $"{p.Key}={p.Value}"))).ToList();
        Assert.Equal(expected is null ? [] : [expected], sent);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_payment_nor_the_notification_and_negative_amounts_are_refused()
    {
        var wallet = _lobby.Gs.Wallet;
        wallet.Changed += Throw;
        try
        {
            var before = Profile.Coins;
            var gift = During(() => wallet.CreditCoins(500, WalletReason.Gift));

            Assert.Equal((before + 500, 1), (Profile.Coins, gift.Notifications));
            Assert.Contains(_lobby.World.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("A wallet listener failed", StringComparison.Ordinal));
            Assert.Throws<ArgumentOutOfRangeException>(() => wallet.CreditCoins(-1, WalletReason.Gift));
            Assert.Throws<ArgumentOutOfRangeException>(() => wallet.TrySpendCoins(-1, WalletReason.EntryFee));
            Assert.Equal(before + 500, Profile.Coins);
        }
        finally
        {
            wallet.Changed -= Throw;
        }

        static void Throw(WalletChange change) => throw new InvalidOperationException("listener broke");
    }

    [Fact]
    public void No_game_code_outside_the_wallet_changes_the_balances()
    {
        var source = Path.Combine(MatchRun.RepositoryRoot(), "src", "Cupfall.Game");
        var writers = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != "Wallet.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Path.GetRelativePath(source, f), Line: i + 1, Text: line)))
            .Where(l => BalanceWrite().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}")
            .ToList();

        // A new guest's starting balances are the one place outside the wallet.
        Assert.Equal(["Session/GS.Profile.cs"], writers.Select(w => w[..w.IndexOf(':', StringComparison.Ordinal)]).Distinct());
    }

    [GeneratedRegex(@"\.(Coins|Diamonds)\s*(\+|-)?=[^=]")]
    private static partial Regex BalanceWrite();
}
