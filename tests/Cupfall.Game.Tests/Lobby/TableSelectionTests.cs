/*
 * Opens the table pop-up in a running lobby and checks its rows, its fees and what playing a table
 * does to the player's coins. xUnit builds a new instance for each test case, so each starts with
 * its own lobby and balance. Tests of the pop-up call Open first, then change the coins or click,
 * run frames so that the screen catches up, and read the texts and state. The settings loader and
 * the online figure are also checked on their own, without the pop-up.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

public sealed class TableSelectionTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    /// <summary>
    /// Throws when no pop-up is live after the half second, so a test fails here and not later on a
    /// null.
    /// </summary>
    private SelectionUI Open()
    {
        World.Click("play");
        World.RunSeconds(0.5);
        return EngineObject.Live(SelectionUI.Inst) ?? throw new InvalidOperationException("No table selection.");
    }

    [Theory]
    [InlineData(100, "100", "600")]
    [InlineData(2500000, "2.5M", "15M")]
    public void A_row_shows_its_fee_and_six_fees_as_the_pool(double fee, string shownFee, string shownPool)
    {
        var cell = Open().selectionCells[0];

        // Init replaces the fee the row got from the settings, so the texts do not depend on that
        // file: six times 2,500,000 is 15,000,000, shown as 15M.
        cell.Init(fee);

        Assert.Equal(shownFee, cell.entryTxt!.Text);
        Assert.Equal(shownPool, cell.prizeTxt!.Text);
    }

    [Fact]
    public void A_table_the_player_cannot_afford_is_greyed_and_says_what_is_missing_until_the_coins_come()
    {
        var selection = Open();
        _lobby.Gs._Playerinfo.Coins = 10_000;
        // The coins are set straight on the profile, so one frame must be enough for the rows to
        // take up the new balance.
        World.RunFrames(1);

        foreach (var cell in selection.selectionCells)
        {
            // A balance equal to the fee is enough; the end of this test relies on it when it sets
            // the coins to exactly the dearest fee.
            var affordable = cell.entryAmount <= 10_000;
            Assert.Equal(affordable, cell.ShowsAffordable);
            Assert.Equal(affordable, cell.onlineRow!.ActiveInHierarchy);
            Assert.Equal(!affordable, World.VisibleTexts().Contains(SelectionCell.ShortText(cell.entryAmount - 10_000)));
            Assert.Equal(affordable ? SelectionCell.PlayStyle.Face : SelectionCell.ShortStyle.Face, ((Engine.UI.Image)cell.playButton!.TargetGraphic!).Color);
        }

        var dearest = selection.selectionCells[^1];
        // The dearest fee is 250,000, so a balance of 10,000 leaves 240,000 missing.
        Assert.Equal("Need 240,000 more coins", dearest.shortTxt!.Text);
        World.Click(SelectionTemplate.PlayButtonName(selection.selectionCells.Count - 1));
        World.RunFrames(1);
        Assert.Contains(SelectionCell.InsufficientCoinsToast, World.VisibleTexts());

        _lobby.Gs._Playerinfo.Coins = dearest.entryAmount;
        World.RunFrames(1);
        Assert.All(selection.selectionCells, c => Assert.True(c.ShowsAffordable));
        Assert.False(dearest.shortTxt.GameObject.ActiveSelf);
        Assert.Equal(dearest.faceColor, dearest.face!.Color);
    }

    /// <summary>
    /// The figure rounds up: 50 / 7 is a little over 7, so 8 x 7 = 56 is shown, while 50 is already
    /// a multiple of 5 and stays.
    /// </summary>
    [Theory]
    [InlineData(7, 50, 56)]
    [InlineData(5, 50, 50)]
    [InlineData(24, 499, 504)]
    public void The_online_figure_is_the_smallest_multiple_of_a_not_below_b(int a, int b, int shown) =>
        Assert.Equal(shown, SelectionCell.OnlineFigure(a, b));

    [Fact]
    public void The_rows_follow_the_settings_file_from_cheap_to_dear_with_made_up_online_counts()
    {
        var selection = Open();
        var fees = TableSettings.Load(World.Loop.Services.Get<AssetLibrary>(), new MemoryLog()).EntryAmounts;

        Assert.Equal(fees, selection.entryAmounts);
        Assert.Equal(fees, selection.selectionCells.Select(c => c.entryAmount));
        // A list equal to its own sorted copy is ascending, which lets other tests take the last
        // row as the dearest.
        Assert.Equal(fees.Order(), fees);
        Assert.All(fees, f => Assert.InRange(SelectionCell.PoolOf(f), 600, int.MaxValue));
        Assert.True(fees[^1] > 10_000 && fees[^2] > 10_000, "a new player's 10,000 coins leave dearer tables to play up to");
        Assert.All(selection.selectionCells, c => Assert.InRange(c.OnlineCount, 50, 504));
        Assert.All(selection.selectionCells, c => Assert.EndsWith(" online", c.onlinePlayerTxt!.Text, StringComparison.Ordinal));
        for (var i = 0; i < fees.Count; i++)
        {
            Assert.True(World.FindButton(SelectionTemplate.PlayButtonName(i)) is not null, $"table-{i} is on screen");
        }
    }

    [Fact]
    public void A_fee_out_of_range_is_left_out_of_the_tables_with_a_warning()
    {
        var root = Path.Combine(World.DataDir, "fake-assets");
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        // The pool of six fees has to fit an int: 400,000,000 would give 2,400,000,000 and is
        // dropped, while 357,913,941 gives 2,147,483,646, one below int.MaxValue. With -5 and 0
        // that makes three warnings.
        File.WriteAllText(Path.Combine(root, TableSettings.AssetPath), "{ \"EntryAmounts\": [100, -5, 0, 400000000, 357913941] }");
        var log = new MemoryLog();

        var fees = TableSettings.Load(new AssetLibrary(root, log), log).EntryAmounts;

        Assert.Equal([100, 357913941], fees);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(2147483646, SelectionCell.PoolOf(357913941));
    }

    [Fact]
    public void Playing_a_table_takes_the_fee_records_the_truncated_pool_and_opens_matchmaking()
    {
        var cell = Open().selectionCells[0];
        var coins = World.Gs._Playerinfo.Coins;
        // Six times 100.5 is 603; dropping the half coin before multiplying would give 600.
        cell.Init(100.5);

        cell.onPlayClick();

        // No frame has run since the click, so the click itself must record the pool and take the
        // fee.
        Assert.Equal(603, World.Gs.CurrentTableTotalprize);
        Assert.Equal(coins - 100.5, World.Gs._Playerinfo.Coins);
        World.RunFrames(2);
        var matchmaking = EngineObject.Live(PlayerSerchingUI.Inst);
        Assert.NotNull(matchmaking);
        Assert.Equal("603", matchmaking.TotalFeesText!.Text);
    }

    [Fact]
    public void The_first_table_played_by_its_button_leaves_the_player_100_coins_poorer()
    {
        Open();
        World.Click(SelectionTemplate.PlayButtonName(0));
        World.RunFrames(2);

        Assert.Equal(9900, World.Gs._Playerinfo.Coins);
        Assert.Equal(600, World.Gs.CurrentTableTotalprize);
        Assert.NotNull(EngineObject.Live(PlayerSerchingUI.Inst));
        Assert.Equal("9,900", EngineObject.Live(SelectionUI.Inst)!.userCoins!.Text);
    }

    [Fact]
    public void A_table_above_the_balance_shows_the_toast_and_changes_nothing()
    {
        var selection = Open();
        var dear = selection.selectionCells.Count - 1;

        World.Click(SelectionTemplate.PlayButtonName(dear));
        World.RunFrames(1);

        Assert.True(_lobby.Shows(SelectionCell.InsufficientCoinsToast));
        Assert.Equal(10000, World.Gs._Playerinfo.Coins);
        Assert.Null(EngineObject.Live(PlayerSerchingUI.Inst));
    }

    [Fact]
    public void Close_slides_the_pop_up_out_and_removes_it_and_about_three_closes_in_ten_ask_for_an_interstitial()
    {
        var asked = 0;
        for (var i = 0; i < 40; i++)
        {
            var selection = Open();
            selection.OnUIClick("close");
            asked += selection.LastCloseAskedForAd ? 1 : 0;
            World.RunSeconds(0.4);
            Assert.False(selection.IsAlive);
        }

        // Three in ten of 40 closes is 12; the wide range leaves room for chance.
        Assert.InRange(asked, 4, 24);
    }
}
