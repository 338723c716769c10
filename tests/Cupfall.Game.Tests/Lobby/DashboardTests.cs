/*
 * Covers the lobby's frame: the footer that slides between pages, the fee check that leads to
 * matchmaking, the chest places on the home page and the container that pop-ups open in. A footer
 * click sets Currentpage, animates the scroll bar sb to that page's share, moves the strip and
 * swaps the button markers. Tests click buttons by name or call the dashboard directly, then run
 * enough time for the slide or pop-up to finish. Most use the real two-button footer; the paging
 * sums use a five-page dashboard built by hand.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Economy;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

public sealed class DashboardTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    /// <summary>
    /// The marker has to be the first child of its footer button; FivePageDashboard builds its
    /// buttons the same way.
    /// </summary>
    private static Transform MarkerOf(Button button) => button.Transform.Children[0];

    [Fact]
    public void The_lobby_opens_on_the_home_page_with_its_marker_and_the_footer_button_of_that_page_changes_nothing()
    {
        var dashboard = _lobby.Dashboard;
        Assert.Equal(1, dashboard.Currentpage);
        // Home is the last page of the strip, so the bar stands at its far end.
        Assert.Equal(1f, dashboard.sb!.Value);
        Assert.True(World.FindButton("play") is not null, "the home page's play button is on screen");
        Assert.True(MarkerOf(dashboard.BottomBtnlist[1]).GameObject.ActiveSelf);
        Assert.False(MarkerOf(dashboard.BottomBtnlist[0]).GameObject.ActiveSelf);

        World.Click("footer-home");

        Assert.Equal(1, dashboard.Currentpage);
        // With no tween running, the click on the current page was ignored, not animated to the
        // value the bar already had.
        Assert.False(World.Loop.Tweens.IsTweening(dashboard.sb));
        Assert.Equal(1f, dashboard.sb.Value);
        Assert.False(MarkerOf(dashboard.BottomBtnlist[0]).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_button_slides_the_strip_to_page_0_and_moves_the_marker()
    {
        var dashboard = _lobby.Dashboard;

        World.Click("footer-shop");
        World.RunSeconds(0.3);

        Assert.Equal(0, dashboard.Currentpage);
        Assert.Equal(0f, dashboard.sb!.Value);
        Assert.Equal(0f, dashboard.Strip!.AnchoredPosition.X);
        Assert.Equal(Vector3.One, MarkerOf(dashboard.BottomBtnlist[0]).LocalScale);
        Assert.False(MarkerOf(dashboard.BottomBtnlist[1]).GameObject.ActiveSelf);
        // The old marker is switched off and also shrunk to nothing, while the new one above has
        // reached full size.
        Assert.Equal(Vector3.Zero, MarkerOf(dashboard.BottomBtnlist[1]).LocalScale);
        Assert.True(World.FindButton("tab-clubs") is not null, "the shop's club tab is on screen");
    }

    /// <summary>
    /// The share is the page divided by the last page's index: with five pages, page 1 gives 1 / 4
    /// = 0.25 and page 4 gives 4 / 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(4, 1f)]
    public void With_five_pages_each_page_scrolls_the_bar_to_its_share(int page, float value)
    {
        var dashboard = FivePageDashboard();
        // Page 1 is shown at start; going there again would change nothing.
        dashboard.FooterBtnClick(page == 1 ? 3 : 1);
        World.RunSeconds(0.3);

        dashboard.FooterBtnClick(page);
        World.RunFrames(1);
        // Must be checked one frame after the click, because the slide is over within the 0.3
        // seconds run next.
        Assert.True(World.Loop.Tweens.IsTweening(dashboard.sb!), "the bar is animated, not set");
        World.RunSeconds(0.3);

        Assert.Equal(value, dashboard.sb!.Value, 5);
        Assert.Equal(page, dashboard.Currentpage);
    }

    [Fact]
    public void Page_0_always_opens_the_shop_on_its_ball_list_from_the_top()
    {
        var shop = _lobby.Shop;
        World.Click("footer-shop");
        World.RunSeconds(0.3);
        // Leaves the shop on its club list, so that coming back has something to reset.
        World.Click("tab-clubs");
        World.RunFrames(2);
        Assert.False(shop.ShowsBalls);
        World.Click("footer-home");
        World.RunSeconds(0.3);

        World.Click("footer-shop");
        World.RunFrames(2);

        Assert.True(shop.ShowsBalls);
        // The tab of the list being shown cannot be pressed.
        Assert.False(shop.BallBtn!.Interactable);
        Assert.Equal(World.Gs.ballsSprites.Count, shop.ItemCount);
        Assert.Equal(0f, shop.scroll_view!.Area.Offset);
        Assert.NotNull(shop.scroll_view.RowFor(0)!.GetComponent<Cupfall.Game.Economy.Shop.GolfBall>());
    }

    [Fact]
    public void A_fee_equal_to_the_balance_is_taken_whole_and_matchmaking_opens_in_the_pop_up_container()
    {
        var profile = World.Gs._Playerinfo;
        // Exactly the fee, the lowest balance that may still play.
        profile.Coins = 2500;
        var changes = 0;
        Action counted = () => changes++;
        // The event is static, so a handler left on it would outlive this test; the finally block
        // takes it off even when PlayGame throws.
        GS.onUpdateUserData += counted;
        try
        {
            _lobby.Dashboard.PlayGame(2500);
        }
        finally
        {
            GS.onUpdateUserData -= counted;
        }

        World.RunFrames(1);
        Assert.Equal(0, profile.Coins);
        Assert.Equal(1, World.Gs.Counter);
        // The handler is gone before the next frame, so this single notice came from within
        // PlayGame itself.
        Assert.Equal(1, changes);
        var matchmaking = EngineObject.Live(PlayerSerchingUI.Inst);
        Assert.NotNull(matchmaking);
        Assert.Same(_lobby.Dashboard.PopupContainer!.Transform, matchmaking.Transform.Parent);
        Assert.NotNull(matchmaking.CourseLoader);
        Assert.Equal("0", _lobby.Home.userCoins!.Text);
    }

    [Fact]
    public void Too_few_coins_still_zero_every_seat_counter_then_show_the_toast_and_change_nothing_else()
    {
        var gs = World.Gs;
        // One coin short of the fee of 100.
        gs._Playerinfo.Coins = 99;
        gs.Counter = 3;
        gs.Players.Clear();
        for (var k = 0; k < 6; k++)
        {
            // Hit counters run from 7 to 12, so every seat starts away from zero and a seat that
            // was skipped would show.
            gs.Players.Add(new PlayerDetail { ScoreData = new PlayerScoringData { HitCounter = 7 + k, WinCounter = 2 } });
        }

        _lobby.Dashboard.PlayGame(100);
        World.RunFrames(1);

        // The counters are cleared even though the game is refused, so the reset does not depend
        // on the coin check.
        Assert.All(gs.Players, p => Assert.Equal((0, 0), (p.ScoreData!.HitCounter, p.ScoreData.WinCounter)));
        Assert.True(_lobby.Shows(DashBoardUI.InsufficientCoinsToast));
        Assert.Equal(99, gs._Playerinfo.Coins);
        Assert.Equal(3, gs.Counter);
        Assert.Null(EngineObject.Live(PlayerSerchingUI.Inst));
    }

    [Fact]
    public void Every_visit_to_the_lobby_may_grant_a_chest_before_the_slots_are_built()
    {
        // A new player's first visit: both catalogues have a next item and every slot is free.
        Assert.Single(_lobby.Chests._data._slots);
        Assert.Single(_lobby.Home.Slots);
        // The slot holds the very chest object in the saved data, not a copy, so a change to one
        // is seen in the other.
        Assert.Same(_lobby.Chests._data._slots[0], _lobby.Home.Slots[0]._data);

        World.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        // Waits for the new home page to have started with two slots: the second visit has added a
        // second chest to the first.
        World.RunUntil(() => EngineObject.Live(HomeUI.Inst) is { HasStarted: true, Slots.Count: 2 }, 2);
        Assert.Equal(2, _lobby.Chests._data._slots.Count);
    }

    [Fact]
    public void Four_places_and_two_chests_leave_places_2_and_3_empty()
    {
        _lobby.ReloadLobbyWith(_lobby.Chest(ball: true, 1), _lobby.Chest(ball: false, 1));

        var places = _lobby.Home.chestParent;
        Assert.Equal(4, places.Length);
        Assert.Equal(["0", "1", "2", "3"], places.Select(p => p.GameObject.Name));
        // Counts the slot objects under each place: one in 0 and 1, none in 2 and 3.
        Assert.Equal([1, 1, 0, 0], places.Select(p => p.Transform.Children.Count(c => c.GameObject.GetComponent<ChestSlots>() is not null)));
        // Still two, so the visit made by the reload granted no chest on top of those given.
        Assert.Equal(2, _lobby.Chests._data._slots.Count);
    }

    [Fact]
    public void The_settings_command_opens_the_settings_pop_up_inside_the_container_and_unknown_commands_do_nothing()
    {
        var container = _lobby.Dashboard.PopupContainer!.Transform;
        // Tried first, while the container is empty, so anything this command opened would be
        // seen.
        _lobby.Dashboard.OnDashBoardUIClick("nonsense");
        Assert.Empty(container.Children);

        World.Click("setting");
        World.RunSeconds(0.6);

        Assert.Single(container.Children);
        Assert.True(_lobby.Shows("SETTINGS"));
    }

    [Fact]
    public void The_play_button_opens_the_table_selection_inside_the_container()
    {
        World.Click("play");
        World.RunSeconds(0.5);

        var selection = EngineObject.Live(SelectionUI.Inst);
        Assert.NotNull(selection);
        Assert.Same(_lobby.Dashboard.PopupContainer!.Transform, selection.Transform.Parent);
        Assert.True(World.FindButton("table-0") is not null, "the first table's play button is on screen");
    }

    /// <summary>A dashboard of five pages and five footer buttons in a scene of its own.</summary>
    private DashBoardUI FivePageDashboard()
    {
        World.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
        World.RunFrames(1);
        // The lobby's own dashboard has to go first, and the frame after it lets that happen, so
        // that DashBoardUI.Inst can pass to the one built below.
        GameObject.Destroy(_lobby.Dashboard.GameObject);
        World.RunFrames(1);

        DashBoardUI dashboard;
        // Pages, buttons and bar are all put in place within this scope, so the dashboard is
        // complete before the frame below runs it.
        using (World.Loop.BeginConstruction())
        {
            var canvas = Ui.CreateCanvas("FivePages");
            var root = Ui.CreateRect("Dash", canvas).Stretch();
            dashboard = root.AddComponent<DashBoardUI>();
            var strip = Ui.CreateRect("Strip", root);
            strip.AddComponent<HorizontalLayoutGroup>();
            dashboard.Strip = strip;
            for (var i = 0; i < 5; i++)
            {
                // Page and button are added in the same pass, which keeps their indexes matched:
                // button i leads to page i.
                dashboard.TabElemntlist.Add(Ui.CreateRect("Page" + i, strip).AddComponent<LayoutElement>());
                var face = Ui.CreateImage("tab" + i, root, Engine.Rendering.Color.White);
                Ui.CreateRect("Marker", face);
                dashboard.BottomBtnlist.Add(face.AddComponent<Button>());
            }

            dashboard.sb = Ui.CreateRect("Bar", root).AddComponent<Scrollbar>();
            // A quarter is page 1's share of five, so the bar agrees with the page shown at the
            // start. It is set without notice so that no listener takes it for a scroll.
            dashboard.sb.SetValueWithoutNotify(0.25f);
        }

        World.RunFrames(1);
        // Makes sure the static reference has moved to this dashboard before a test uses it.
        Assert.Same(dashboard, DashBoardUI.Inst);
        return dashboard;
    }
}
