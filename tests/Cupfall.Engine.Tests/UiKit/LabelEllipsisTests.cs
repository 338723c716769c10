using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Tests.UiKit;

/// <summary>A label that cuts a text too long for it: one line, ending in "…", never wider than its rectangle.</summary>
public sealed class LabelEllipsisTests
{
    // The headless renderer gives every glyph half the font size: at size 20 a 200-wide label holds 20.
    private static Label LabelOf(TestWorld world, string text, bool ellipsis = true)
    {
        world.Loop.Ui.DefaultFont = new Font("test", "test.ttf");
        var canvas = Ui.CreateCanvas("Canvas");
        var label = Ui.CreateLabel("Name", canvas, text, 20).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40));
        label.Ellipsis = ellipsis;
        world.Step();
        return label;
    }

    public static TheoryData<string, string> Cuts => new()
    {
        { "Ann", "Ann" },
        { new string('W', 20), new string('W', 20) },
        { new string('W', 100_000), new string('W', 19) + "…" },
        { "two\nlines", "two…" },
        // No space left hanging before the mark, and never half of a pair of UTF-16 units.
        { new string('a', 18) + " bbbbbbbb", new string('a', 18) + "…" },
        { new string('a', 18) + "\U0001F600\U0001F600", new string('a', 18) + "…" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_text_that_does_not_fit_is_cut_to_one_line_ending_in_an_ellipsis(string text, string shown)
    {
        using var world = new TestWorld();
        var label = LabelOf(world, text);

        Assert.Equal([shown], label.DrawnLines);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Without_it_a_long_text_wraps_at_spaces_and_the_cut_follows_a_new_text_or_size()
    {
        using var world = new TestWorld();
        var label = LabelOf(world, "aaaa bbbb cccc dddd eeee ffff", ellipsis: false);
        Assert.Equal(["aaaa bbbb cccc dddd", "eeee ffff"], label.DrawnLines);

        label.Ellipsis = true;
        world.Step();
        Assert.Equal(["aaaa bbbb cccc dddd…"], label.DrawnLines);

        label.FontSize = 40;
        world.Step();
        Assert.Equal(["aaaa bbbb…"], label.DrawnLines);
    }
}
