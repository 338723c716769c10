/*
 * Exercises TouchedAreas, which turns the rectangles drawn in a frame into a few whole-pixel boxes
 * to show again. Rectangles go in through Add, Finish clips them to the picture size and settles
 * the boxes, and these are then read by index up to Count. Two rules are checked throughout: boxes
 * must not overlap, since shared pixels would be blended twice, and each pixel a rectangle reaches
 * must lie in a box.
 */
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Raylib.Tests;

public sealed class TouchedAreasTests
{
    private static List<PixelBox> Boxes(TouchedAreas areas) => [.. Enumerable.Range(0, areas.Count).Select(i => areas[i])];

    private static void AssertDisjoint(List<PixelBox> boxes)
    {
        // Starting j after i compares each pair once and no box with itself.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} overlaps {boxes[j]}: its pixels would be blended twice");
            }
        }
    }

    /// <summary>Every pixel the rectangle reaches (within the picture) lies in some box.</summary>
    private static void AssertCovered(List<PixelBox> boxes, RectF r, int width, int height)
    {
        // Floor and ceiling take in partly reached pixels: an X of 1000.6 starts at pixel 1000. A
        // rectangle wholly off the picture leaves the loops empty and passes.
        for (var y = Math.Max(0, (int)MathF.Floor(r.Y)); y < Math.Min(height, (int)MathF.Ceiling(r.Bottom)); y++)
        {
            for (var x = Math.Max(0, (int)MathF.Floor(r.X)); x < Math.Min(width, (int)MathF.Ceiling(r.Right)); x++)
            {
                Assert.True(boxes.Any(b => x >= b.X && x < b.X + b.Width && y >= b.Y && y < b.Y + b.Height), $"pixel {x},{y} of {r} is in no box");
            }
        }
    }

    [Fact]
    public void Items_at_both_ends_of_a_bar_are_shown_as_two_boxes_not_the_strip_between()
    {
        var areas = new TouchedAreas();
        var left = new RectF(18, 15, 300, 64);
        var right = new RectF(1150, 16, 84, 60);
        areas.Add(left);
        areas.Add(new RectF(30, 20, 100, 40)); // inside the left panel
        areas.Add(right);

        areas.Finish(1280, 720);

        var boxes = Boxes(areas);
        Assert.Equal(2, boxes.Count);
        // The limit is 19,200 + 5,040 + 100 = 24,340 pixels. One box around both items would be
        // 1216 by 64, or 77,824 pixels, and fail.
        Assert.True(boxes.Sum(b => b.Width * b.Height) < 300 * 64 + 84 * 60 + 100, "only the items' pixels are shown again");
        AssertCovered(boxes, left, 1280, 720);
        AssertCovered(boxes, right, 1280, 720);
    }

    [Fact]
    public void Boxes_that_meet_once_rounded_to_whole_pixels_are_joined()
    {
        var areas = new TouchedAreas();
        // The rectangles lie 0.3 apart, yet both reach pixel column 1000: the first ends at
        // 1000.3, rounded up to 1001, and the second starts at 1000.6, rounded down to 1000.
        var wide = new RectF(0, 0, 1000.3f, 500);
        var narrow = new RectF(1000.6f, 0, 100, 10);
        areas.Add(wide);
        areas.Add(narrow);

        areas.Finish(1280, 720);

        var boxes = Boxes(areas);
        Assert.Single(boxes);
        AssertCovered(boxes, wide, 1280, 720);
        AssertCovered(boxes, narrow, 1280, 720);
    }

    [Fact]
    public void Scattered_items_stay_within_the_box_limit_covered_and_never_overlapping()
    {
        const int width = 160, height = 90;
        // A fixed seed makes a failing round repeat on the next run.
        var random = new Random(11);
        for (var round = 0; round < 200; round++)
        {
            var areas = new TouchedAreas();
            // One to eleven rectangles, starting from -15 to 175 across and -10 to 100 down, so
            // some cross the edges of the 160 by 90 picture or miss it. That is why zero boxes is
            // allowed below.
            var rects = Enumerable.Range(0, random.Next(1, 12))
                .Select(_ => new RectF(random.NextSingle() * 190 - 15, random.NextSingle() * 110 - 10, random.NextSingle() * 40, random.NextSingle() * 30))
                .ToList();
            foreach (var r in rects)
            {
                areas.Add(r);
            }

            areas.Finish(width, height);

            var boxes = Boxes(areas);
            Assert.InRange(boxes.Count, 0, TouchedAreas.MaxBoxes);
            Assert.All(boxes, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= width && b.Y + b.Height <= height && b.Width > 0 && b.Height > 0, $"{b} leaves the picture"));
            AssertDisjoint(boxes);
            foreach (var r in rects)
            {
                AssertCovered(boxes, r, width, height);
            }
        }
    }

    [Fact]
    public void Nothing_drawn_or_drawn_off_the_picture_shows_nothing_and_clearing_forgets()
    {
        var areas = new TouchedAreas();
        // One rectangle has no width, the other ends at -30, left of and above the picture;
        // neither may leave a box.
        areas.Add(new RectF(10, 10, 0, 20));
        areas.Add(new RectF(-50, -50, 20, 20));
        areas.Finish(100, 100);
        Assert.Equal(0, areas.Count);

        areas.Add(new RectF(10, 10, 5, 5));
        areas.Finish(100, 100);
        Assert.Equal(1, areas.Count);
        // Finishing again after Clear shows that the earlier rectangle is not kept anywhere.
        areas.Clear();
        areas.Finish(100, 100);
        Assert.Equal(0, areas.Count);
    }
}
