/*
 * Checks the shop page's list of balls and clubs: names and ids, which items are locked or in use,
 * and the reuse of rows while scrolling. The list asks for rows only for items in view, so tests
 * go through RowFor and must run a frame after a change before they read a row. What a player owns
 * and uses comes from the chest manager's data, and the shown rows follow it without being rebuilt
 * by hand. Each test starts with the shop already open on its ball list.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Economy;
using Cupfall.Game.Economy.Shop;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

public sealed class GolfShopTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();

    /// <summary>
    /// Goes in through the footer as a player would; 0.3 seconds finish the slide.
    /// </summary>
    public GolfShopTests()
    {
        World.Click("footer-shop");
        World.RunSeconds(0.3);
    }

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    private GolfShopUI Shop => _lobby.Shop;

    /// <summary>
    /// RowFor gives null for an item out of view, and a row of the other kind has no GolfBall;
    /// OfType drops both. A position in the result is the item's index only while the list stands
    /// at the top.
    /// </summary>
    private List<GolfBall> BallRows() => Enumerable.Range(0, Shop.ItemCount).Select(i => Shop.scroll_view!.RowFor(i)?.GetComponent<GolfBall>()).OfType<GolfBall>().ToList();

    private List<GolfClubs> ClubRows() => Enumerable.Range(0, Shop.ItemCount).Select(i => Shop.scroll_view!.RowFor(i)?.GetComponent<GolfClubs>()).OfType<GolfClubs>().ToList();

    [Fact]
    public void With_three_ball_pictures_and_two_catalogue_entries_the_third_row_is_Ball_3_and_backgrounds_alternate()
    {
        // The pictures decide how many rows there are. Row index 2 has a picture but no catalogue
        // entry, so its name falls back to "Ball-" and its position counted from one, while its id
        // is still 1000 + 2.
        World.Gs.ballsSprites = World.Gs.ballsSprites.Take(3).ToList();
        _lobby.Chests.golfBallChestData = _lobby.Chests.golfBallChestData.Take(2).ToList();
        Shop.Tabbtn(true);
        World.RunFrames(1);

        var rows = BallRows();
        Assert.Equal(["Classic White", "Sunset Swirl", "Ball-3"], rows.Select(r => r.ballTypeTxt!.Text));
        Assert.Equal(["1000", "1001", "1002"], rows.Select(r => r._ID));
        Assert.Same(World.Gs.ballsSprites[2], rows[2].ballImg!.Sprite);
        var backgrounds = rows[0].bgSprites;
        Assert.Equal(2, backgrounds.Count);
        // The background follows the index modulo 2, so rows 0 and 2 share one.
        Assert.Equal([backgrounds[0], backgrounds[1], backgrounds[0]], rows.Select(r => r.bgImg!.Sprite));
    }

    [Fact]
    public void A_new_player_sees_the_first_ball_and_club_owned_and_in_use_and_the_rest_locked()
    {
        var balls = BallRows();
        Assert.True(balls.Count >= 3, "several rows are in view");
        // The expected list is made as long as the rows in view: the first unlocked and all others
        // locked.
        Assert.Equal([false, .. Enumerable.Repeat(true, balls.Count - 1)], balls.Select(r => r.lockedObj!.ActiveSelf));
        Assert.Equal([true, .. Enumerable.Repeat(false, balls.Count - 1)], balls.Select(r => r.usingObj!.ActiveSelf));
        Assert.False(Shop.BallBtn!.Interactable);
        Assert.Same(Shop.On, Shop.BallBtn.GetComponent<Image>()!.Sprite);
        Assert.Same(Shop.Off, Shop.ClubBtn!.GetComponent<Image>()!.Sprite);

        World.Click(GolfShopPage.ClubTabName);
        World.RunFrames(1);

        var clubs = ClubRows();
        Assert.True(clubs.Count >= 3, "several club rows are in view");
        // No ball row may be left among the clubs after the switch.
        Assert.Empty(BallRows());
        Assert.Equal("2000", clubs[0]._ID);
        Assert.Equal([false, .. Enumerable.Repeat(true, clubs.Count - 1)], clubs.Select(r => r.lockedObj!.ActiveSelf));
        Assert.Equal([true, .. Enumerable.Repeat(false, clubs.Count - 1)], clubs.Select(r => r.usingObj!.ActiveSelf));
        Assert.False(Shop.ClubBtn.Interactable);
        Assert.True(Shop.BallBtn.Interactable);
        Assert.Null(World.FindButton(GolfShopPage.ClubTabName));
    }

    [Fact]
    public void Tapping_an_owned_ball_moves_the_mark_at_once_and_a_locked_ball_changes_nothing()
    {
        var inventory = _lobby.Chests._data;
        var rows = BallRows();

        // Ball 1002 is not owned yet. The handler is called directly, and the mark must stay on
        // ball 1000.
        rows[2].onGolfBallClick();
        World.RunFrames(1);
        Assert.Equal("1000", inventory.currentBallId);
        Assert.True(rows[0].usingObj!.ActiveSelf);

        // Added straight to the data; after one frame the row must take the tap. Ocean Wave is the
        // name of ball 1002.
        inventory.myBalls.Add(_lobby.Chest(ball: true, 2));
        World.RunFrames(1);
        World.Click("Ocean Wave");

        Assert.Equal("1002", inventory.currentBallId);
        Assert.True(rows[2].usingObj!.ActiveSelf);
        Assert.False(rows[0].usingObj!.ActiveSelf);
        // The choice is already in the saved data, not only in memory.
        Assert.Contains("\"currentBallId\":\"1002\"", World.Prefs.GetString(ChestManager.DataKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_a_chest_that_holds_ball_1001_unlocks_its_row_while_the_list_is_shown()
    {
        var chest = _lobby.Chest(ball: true, 1);
        chest.isRunning = true;
        chest.isCompleted = true;
        _lobby.Chests._data._slots.Add(chest);
        // Uses the slot that the lobby made for the chest granted on the first visit. Init points
        // it at the chest above, which avoids a reload that would go back to the home page.
        var slot = _lobby.Home.Slots.Count > 0 ? _lobby.Home.Slots[0] : throw new InvalidOperationException("no slot");
        slot.Init(chest);
        // Taken before the chest is opened, so the same row object has to change while it is
        // shown.
        var row = BallRows()[1];
        Assert.True(row.lockedObj!.ActiveSelf);

        slot.OpenDirect();
        World.RunFrames(1);

        Assert.False(row.lockedObj.ActiveSelf);
        // Unlocking a ball does not put it in use.
        Assert.False(row.usingObj!.ActiveSelf);
    }

    [Fact]
    public void Scrolling_the_list_fills_rows_again_for_the_items_in_view_without_making_new_ones()
    {
        var pictures = World.Gs.ballsSprites;
        // Repeats the few pictures to make a list of 200, far longer than one screen.
        World.Gs.ballsSprites = Enumerable.Range(0, 200).Select(i => pictures[i % pictures.Count]).ToList();
        Shop.Tabbtn(true);
        World.RunFrames(1);
        var area = Shop.scroll_view!.Area;
        void ScrollThrough()
        {
            for (var step = 0; step < 80; step++)
            {
                area.ScrollTo(step * 290);
                World.RunFrames(1);
            }
        }

        ScrollThrough();
        // Counted after a first full pass, when the rows needed have been made; the second pass
        // must add none.
        var made = area.Content!.Transform.Children.Count;
        area.ScrollTo(0);
        World.RunFrames(1);
        ScrollThrough();

        // A screenful of rows and a few to spare, whatever the length of the list.
        Assert.Equal(made, area.Content.Transform.Children.Count);
        Assert.InRange(made, 4, 12);
        area.ScrollTo(area.MaxOffset);
        World.RunFrames(1);
        var lastShown = Enumerable.Range(0, 200).Last(i => Shop.scroll_view.RowFor(i) is not null);
        Assert.Equal(199, lastShown);
        // Index 199 has no catalogue name, so its row reads 199 + 1, which shows that the reused
        // row was filled again for this item.
        Assert.Equal("Ball-200", Shop.scroll_view.RowFor(199)!.GetComponent<GolfBall>()!.ballTypeTxt!.Text);
    }
}
