using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Session;

public sealed class FormatNumberTests
{
    private static readonly CultureInfo s_english = CultureInfo.GetCultureInfo("en-US");
    private static readonly CultureInfo s_german = CultureInfo.GetCultureInfo("de-DE");

    [Theory]
    [InlineData(0, "0")]
    [InlineData(42, "42")]
    [InlineData(1234.4, "1,234")]
    [InlineData(10000, "10,000")]
    [InlineData(999999, "999,999")]
    [InlineData(999999.5, "1,000,000")] // below the threshold, then rounded by the full form
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(999999999, "1000M")]
    [InlineData(3000000000, "3B")]
    [InlineData(999999999999, "1000B")]
    [InlineData(1e12, "1T")]
    [InlineData(1.5e12, "1.5T")]
    [InlineData(1e15, "1000T")]
    [InlineData(1.5e15, "1000T+")] // past the largest short form: capped, never a number without end
    [InlineData(1e308, "1000T+")]
    [InlineData(double.PositiveInfinity, "1000T+")]
    [InlineData(-5000, "-5,000")]
    [InlineData(-2500000, "-2,500,000")] // negative amounts never take a letter
    public void Short_form_in_english(double num, string expected) =>
        Assert.Equal(expected, GS.FormatNumber(num, s_english));

    [Theory]
    [InlineData(999999, "999.999")]
    [InlineData(1234567, "1,23M")]
    [InlineData(2500000, "2,5M")]
    [InlineData(-5000, "-5.000")]
    public void Short_form_takes_the_separators_of_the_culture(double num, string expected) =>
        Assert.Equal(expected, GS.FormatNumber(num, s_german));

    [Fact]
    public void Uses_the_minus_sign_of_the_number_format()
    {
        var format = new NumberFormatInfo { NegativeSign = "\u2212", NumberGroupSeparator = " " };

        Assert.Equal("\u22125 000", GS.FormatNumber(-5000, format));
    }

    [Fact]
    public void Default_form_follows_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = s_german;
            Assert.Equal("2,5M", GS.FormatNumber(2500000));
            CultureInfo.CurrentCulture = s_english;
            Assert.Equal("2.5M", GS.FormatNumber(2500000));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

public sealed class HexToColorTests
{
    [Theory]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("ff8000ff", 255, 128, 0, 255)]
    [InlineData("0a0B0c00", 10, 11, 12, 0)]
    [InlineData("00000000X", 0, 0, 0, 0)] // only the first four pairs are read
    public void Reads_four_hex_pairs(string hex, byte r, byte g, byte b, byte a)
    {
        var log = new MemoryLog();
        using var loop = new GameLoop(new GameLoopOptions { Log = log });

        Assert.Equal(Color.FromBytes(r, g, b, a), GS.HexToColor(hex));
        Assert.Equal(0, log.CountAt(LogLevel.Warning));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF0000")] // no alpha pair
    [InlineData("FF00008")]
    [InlineData("GG000080")]
    [InlineData("FF0000-1")]
    [InlineData(" F000080")]
    [InlineData("+F000080")]
    public void Anything_else_gives_opaque_white_and_a_warning(string? hex)
    {
        var log = new MemoryLog();
        using var loop = new GameLoop(new GameLoopOptions { Log = log });

        Assert.Equal(new Color(1, 1, 1, 1), GS.HexToColor(hex));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal("Something Wrong with parse string to Hex !!", entry.Message);
    }

    [Fact]
    public void Gives_white_without_a_loop_to_log_to() => Assert.Equal(Color.White, GS.HexToColor("bad"));
}

public sealed class StringifyUrlTests
{
    [Theory]
    [InlineData(@"http:\/\/x\/a b", "http://x/a%20b")]
    [InlineData("a b", "http://a%20b")]
    [InlineData("http://already.test/x", "http://already.test/x")]
    [InlineData(@"http:\/\/a\/b\/c", "http://a/b/c")]
    [InlineData(@"host\/path\\x", "http://host/pathx")]
    [InlineData("  ", "http://%20%20")]
    [InlineData("", "http://")]
    [InlineData(@"https:\/\/x\/y", "http://https://x/y")] // only the plain scheme counts as present
    public void Cleans_an_address_read_from_json(string url, string expected) =>
        Assert.Equal(expected, GS.getStringifyURl(url));
}

public sealed class ParseStringTests
{
    [Theory]
    [InlineData("""{"count":12}""", "12")]
    [InlineData("""{"count":"12"}""", "12")]
    [InlineData("""{"count":-1.5e3}""", "-1.5e3")]
    [InlineData("""{"count":"a\/b"}""", @"a\/b")] // escapes stay as written
    [InlineData("""{"count":""}""", "")]
    [InlineData("""{"count":true}""", "true")]
    [InlineData("""{"count":null}""", "null")]
    [InlineData("""{"count":{"a":1}}""", """{"a":1}""")]
    [InlineData("""{"other":1,"count":7}""", "7")]
    [InlineData("""{}""", "default")]
    [InlineData("""{"Count":12}""", "default")] // member names are case-sensitive
    [InlineData("""{"inner":{"count":12}}""", "default")] // only the top level is searched
    [InlineData("""[{"count":12}]""", "default")]
    [InlineData("12", "default")]
    public void Reads_a_member_as_text(string json, string expected)
    {
        using var doc = JsonDocument.Parse(json);

        Assert.Equal(expected, GS.getParseString(doc.RootElement, "count", "default"));
    }
}

public sealed class GetSpriteTests
{
    [Fact]
    public void Covers_the_whole_texture_with_a_centred_pivot()
    {
        var texture = new Texture("avatar", 64, 32);

        var sprite = GS.getSprite(texture);

        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new RectF(0, 0, 64, 32), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
    }
}
