/*
 * Checks a scrolling list that reuses its row objects, in a test world advanced frame by frame.
 * ListOf builds the world and a 300-unit-high list of 50-unit rows, so six whole rows fill the
 * viewport and the expected offsets follow from that. The list takes row objects from Rows, has
 * them filled and hands them back, while Rows counts what was made, returned and clicked. Tests
 * scroll by pointer, wheel, scroll bar or ScrollTo, and step the world before reading which labels
 * are visible.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Controls;

namespace Cupfall.Engine.Tests.UiKit;

/// <summary>Masked scroll areas and the recycling list, driven through the pointer as a player drives them.</summary>
public sealed class MaskAndListTests
{
    // The list's viewport: 400×300 canvas units centred on the 1280×720 screen, so y from 210 to 510.
    private static readonly Vector2 s_viewportCentre = new(640, 360);

    /// <summary>Rows of buttons that count their clicks; made rows and returned rows are counted too.</summary>
    private sealed class Rows(int count) : IListViewSource
    {
        private readonly Stack<RectTransform> _kept = new();

        public int ItemCount { get; set; } = count;
        public int Made { get; private set; }
        public int Returned { get; private set; }
        public List<int> Clicked { get; } = [];

        /// <summary>
        /// The index is ignored: a returned row comes back still holding its old name and text, so
        /// ProvideData has to run before it is shown.
        /// </summary>
        public RectTransform GetObject(int index, RectTransform content)
        {
            if (_kept.TryPop(out var kept))
            {
                return kept;
            }

            Made++;
            var button = Ui.CreateButton("Row", content, "", Color.White);
            Ui.CreateLabel("Text", button, "");
            // The number is read from the name at click time, so "Row 12" gives 12 even if the
            // button was made for another item; an index captured here would go stale on reuse.
            // ProvideData must have run first, since plain "Row" is too short for the slice.
            button.AddListener(() => Clicked.Add(int.Parse(button.GameObject.Name[4..], System.Globalization.CultureInfo.InvariantCulture)));
            return Ui.RectOf(button);
        }

        public void ProvideData(RectTransform row, int index)
        {
            row.GameObject.Name = "Row " + index;
            row.GameObject.GetComponentInChildren<Label>()!.Text = "Item " + index;
        }

        public void ReturnObject(RectTransform row)
        {
            Returned++;
            _kept.Push(row);
        }
    }

    private static (TestWorld World, RecyclingListView List, Rows Rows) ListOf(int items)
    {
        var world = new TestWorld();
        world.Loop.Ui.DefaultFont = new Font("test", "test.ttf");
        var canvas = Ui.CreateCanvas("Canvas");
        var rows = new Rows(items);
        var list = RecyclingListView.Create("List", canvas, rows, 50);
        Ui.RectOf(list).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        world.Step(2);
        return (world, list, rows);
    }

    private static List<string> Shown(TestWorld world) => world.Loop.Ui.VisibleLabels().Select(l => l.Text).ToList();

    [Fact]
    public void The_list_keeps_only_the_rows_in_sight_while_scrolling_through_a_thousand_items()
    {
        var (world, list, rows) = ListOf(1000);
        using var _ = world;
        Assert.Equal(["Item 0", "Item 1", "Item 2", "Item 3", "Item 4", "Item 5"], Shown(world));

        var everShown = new HashSet<string>();
        // Steps of 137 skip no row, because the viewport is 300 high, and rarely land on a row
        // edge, so partly hidden rows are covered too.
        for (var offset = 0f; offset <= list.Area.MaxOffset; offset += 137f)
        {
            list.Area.ScrollTo(offset);
            world.Step();
            Assert.InRange(list.LiveRowCount, 6, 9);
            everShown.UnionWith(Shown(world));
        }

        // The offset is clamped to 1000 × 50 − 300 = 49700, which is 994 whole rows, so exactly
        // items 994 to 999 are in sight.
        list.Area.ScrollTo(float.MaxValue);
        world.Step(2);
        Assert.Equal(1000 * 50 - 300, list.Area.Offset);
        Assert.Contains("Item 999", Shown(world));
        Assert.Equal(6, Shown(world).Count);
        Assert.Contains("Item 500", everShown);
        // A screenful of rows was ever made; the rest were the same objects filled again.
        Assert.InRange(rows.Made, 6, 10);
        Assert.True(rows.Returned > 900);
    }

    [Fact]
    public void A_row_scrolled_out_of_sight_is_neither_clickable_nor_seen()
    {
        var (world, list, rows) = ListOf(20);
        using var _ = world;
        list.Area.ScrollTo(175);   // row 3 is half out at the top, row 2 is wholly out but still kept
        world.Step(2);

        // Row 2 spans 100 to 150 and has passed the top edge at 175. It stays active, so it is
        // unseen and unclickable without having been deactivated.
        var row2 = list.RowFor(2)!;
        Assert.True(row2.GameObject.ActiveInHierarchy);
        Assert.False(row2.IsVisible);
        Assert.DoesNotContain("Item 2", Shown(world));
        Assert.DoesNotContain(world.Loop.Ui.InteractableButtons(), b => b.Name == "Row 2");

        // The half-hidden row is hit where it shows and not where the mask covers it.
        var row3 = list.RowFor(3)!;
        // Row 3 starts at 150, so its top is at 210 − 25 = 185. Both clicks fall inside its
        // rectangle, 185 to 235, but 205 is above the viewport's edge at 210, so only 215 may
        // count.
        Assert.True(row3.ScreenRect.Y < 210);
        world.Click(new Vector2(640, 205));
        world.Click(new Vector2(640, 215));
        Assert.Equal([3], rows.Clicked);
    }

    [Fact]
    public void A_drag_over_a_row_scrolls_the_list_and_does_not_click_the_row_while_a_small_wobble_still_clicks()
    {
        var (world, list, rows) = ListOf(100);
        using var _ = world;
        list.Area.Inertia = false;

        // The press is at 400 − 210 = 190 in the content, on row 3. After scrolling by 100 the
        // release at 300 is again at 190, on the same row, so only the drag can keep the click
        // from counting.
        world.Input.PressPointer(new Vector2(640, 400));
        world.Step();
        world.Input.MovePointer(new Vector2(640, 350));
        world.Step();
        world.Input.MovePointer(new Vector2(640, 300));
        world.Step();
        world.Input.ReleasePointer(new Vector2(640, 300));
        world.Step();
        Assert.Empty(rows.Clicked);
        // The content follows the finger the whole way, the threshold included.
        Assert.Equal(100f, list.Area.Offset, 1);

        // This move is 3 across and 4 down, 5 units in all, too short to become a drag. Press and
        // release both stay on row 5.
        world.Input.PressPointer(new Vector2(640, 400));
        world.Step();
        world.Input.MovePointer(new Vector2(643, 404));
        world.Step();
        world.Input.ReleasePointer(new Vector2(643, 404));
        world.Step();
        Assert.Single(rows.Clicked);
    }

    [Fact]
    public void A_flicked_list_glides_on_after_release_and_comes_to_rest()
    {
        var (world, list, _) = ListOf(1000);
        using var __ = world;
        world.Input.PressPointer(new Vector2(640, 480));
        world.Step();
        for (var y = 460; y >= 260; y -= 40)
        {
            world.Input.MovePointer(new Vector2(640, y));
            world.Step();
        }

        world.Input.ReleasePointer(new Vector2(640, 260));
        world.Step();
        var atRelease = list.Area.Offset;
        Assert.True(list.Area.Velocity > 1000, $"velocity {list.Area.Velocity}");
        world.Step(30);
        var gliding = list.Area.Offset;
        Assert.True(gliding > atRelease + 200, $"{atRelease} -> {gliding}");
        world.Step(300);
        Assert.Equal(0, list.Area.Velocity);
        var rest = list.Area.Offset;
        // Ten more steps show that at zero velocity the list really stays put.
        world.Step(10);
        Assert.Equal(rest, list.Area.Offset);
        Assert.InRange(list.LiveRowCount, 6, 9);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_only()
    {
        var (world, list, _) = ListOf(100);
        using var __ = world;
        world.Input.MovePointer(new Vector2(100, 100));
        world.Input.Wheel(-1);
        world.Step();
        Assert.Equal(0, list.Area.Offset);

        world.Input.MovePointer(s_viewportCentre);
        world.Input.Wheel(-2);
        world.Step(2);
        Assert.Equal(2 * list.Area.WheelStep, list.Area.Offset);
        // Item 2 spans 100 to 150, so its being first in sight also bounds WheelStep: at least 50
        // and less than 75.
        Assert.Equal("Item 2", Shown(world)[0]);
    }

    [Fact]
    public void A_linked_scroll_bar_follows_the_area_and_moves_it()
    {
        var (world, list, _) = ListOf(10);   // 500 units of rows in a 300-unit viewport
        using var _w = world;
        var track = Ui.CreateImage("Track", list.Area, Color.White).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 300));
        var handle = Ui.CreateRect("Handle", track);
        var bar = track.AddComponent<Scrollbar>();
        bar.Handle = handle;
        list.Area.Scrollbar = bar;
        world.Step();
        Assert.Equal(0.6f, bar.Size, 3);

        // The furthest offset is 500 − 300 = 200, so 100 reads as 0.5 and a value of 1 as 200.
        // Both directions apply at once, with no step between.
        list.Area.ScrollTo(100);
        Assert.Equal(0.5f, bar.Value, 3);
        bar.Value = 1f;
        Assert.Equal(200f, list.Area.Offset, 3);
    }
}
