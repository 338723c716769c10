/*
 * Checks the small conversions between the engine's values and raylib's: colour channels, keys,
 * typed codepoints, UTF-8 text and the glyph set. Each helper is called directly, so no window is
 * opened.
 */
using System.Text;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Raylib_cs;

namespace Cupfall.Engine.Raylib.Tests;

public sealed class ConversionTests
{
    /// <summary>
    /// A channel is multiplied by 255 and rounded: 0.2 gives 51, and 0.5 gives 127.5, which goes up
    /// to 128. Values outside 0 to 1 clamp to the nearer end, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.2f, 51)]
    [InlineData(0.999f, 255)] // rounds, does not truncate to 254
    [InlineData(0.5f, 128)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    public void Colour_channels_round_and_clamp_to_bytes(float channel, int expected) =>
        Assert.Equal(expected, ColorConversion.ToByte(channel));

    [Fact]
    public void Each_channel_lands_in_its_own_place()
    {
        // Four different values, so two swapped channels would show. The namespace is written out
        // because Raylib_cs has a Color too.
        var c = ColorConversion.ToRaylib(new Rendering.Color(1f, 0.2f, 0f, 0.5f));

        Assert.Equal((255, 51, 0, 128), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_keys_and_maps_back()
    {
        // Shared by all the engine keys: Add returns false when a raylib key already belongs to
        // another one, which would leave the way back ambiguous. One engine key may still have
        // several raylib keys.
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylibKeys = KeyMap.For(key).ToArray();
            Assert.NotEmpty(raylibKeys);
            foreach (var rk in raylibKeys)
            {
                Assert.NotEqual(KeyboardKey.Null, rk);
                Assert.True(seen.Add(rk), $"{rk} is mapped twice");
                Assert.True(KeyMap.TryGetKey(rk, out var back));
                Assert.Equal(key, back);
            }
        }

        Assert.True(KeyMap.For(Key.None).IsEmpty);
        Assert.False(KeyMap.TryGetKey(KeyboardKey.Null, out _));
    }

    [Theory]
    [InlineData(Key.A, KeyboardKey.A)]
    [InlineData(Key.M, KeyboardKey.M)]
    [InlineData(Key.Z, KeyboardKey.Z)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.Digit9, KeyboardKey.Nine)]
    [InlineData(Key.F1, KeyboardKey.F1)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Enter, KeyboardKey.KpEnter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.RightAlt, KeyboardKey.RightAlt)]
    [InlineData(Key.Down, KeyboardKey.Down)]
    public void Ranges_and_named_keys_map_to_the_matching_raylib_key(Key key, KeyboardKey expected) =>
        Assert.Contains(expected, KeyMap.For(key).ToArray());

    [Theory]
    [InlineData(0x61, "a")]
    [InlineData(0xE9, "é")]
    [InlineData(0x20AC, "€")]
    [InlineData(0x1F600, "\U0001F600")] // beyond the BMP: a surrogate pair
    [InlineData(0xD800, "")] // a lone surrogate is no character
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void Typed_codepoints_become_utf16_and_invalid_ones_are_dropped(int codepoint, string expected)
    {
        // The builder starts with a letter, so a dropped codepoint must leave the earlier text as
        // it was.
        var text = new StringBuilder("x");

        RaylibInput.AppendCodepoint(text, codepoint);

        Assert.Equal("x" + expected, text.ToString());
    }

    [Fact]
    public void Text_is_encoded_as_nul_terminated_utf8_in_a_reused_buffer()
    {
        var scratch = new Utf8Scratch();

        var first = scratch.Encode("a€");
        // The euro sign takes three bytes in UTF-8. The buffer may be longer than the text, so the
        // end is told by the zero byte and not by the array's length.
        Assert.Equal(new byte[] { 0x61, 0xE2, 0x82, 0xAC, 0 }, first[..5]);

        // Each é takes two bytes, so 500 of them fill 1000 bytes and the terminator lands at index
        // 1000.
        var longText = new string('é', 500);
        var second = scratch.Encode(longText);
        Assert.Equal(Encoding.UTF8.GetBytes(longText), second[..1000]);
        Assert.Equal(0, second[1000]);

        // The same array comes back, so a result holds only until the next Encode: use it before
        // encoding again.
        Assert.Same(second, scratch.Encode("b"));
    }

    [Fact]
    public void The_glyph_set_covers_latin_text_and_game_symbols_once_each()
    {
        var set = TextGlyphSet.Codepoints;

        Assert.Equal(set.Length, set.Distinct().Count());
        Assert.All(new[] { 'A', '~', 'é', 'ÿ', 'Ł', 'ſ' }, c => Assert.Contains(c, set));
        Assert.All("•·–—…‘’“”€£★✓×→←".EnumerateRunes(), r => Assert.Contains(r.Value, set));
        Assert.DoesNotContain(0x1F, set);
    }
}
