/*
 * Checks a dictionary of dictionaries in which reading a missing first key by index creates and
 * stores an empty inner dictionary, while ContainsKey changes nothing.
 */
using Cupfall.Game.Session;

namespace Cupfall.Game.Tests.Session;

public sealed class MultiKeyDictionaryTests
{
    [Fact]
    public void ContainsKey_never_adds_and_indexing_makes_the_inner_dictionary()
    {
        var dict = new MultiKeyDictionary<string, int, string>();

        Assert.False(dict.ContainsKey("balls", 1));
        Assert.Empty(dict);

        var inner = dict["balls"];

        Assert.Empty(inner);
        // The same instance must come back, or values written through one lookup would be lost to
        // the next.
        Assert.Same(inner, dict["balls"]);
        Assert.Single(dict);
        Assert.False(dict.ContainsKey("balls", 1));
    }

    [Fact]
    public void Values_are_found_by_both_keys()
    {
        var dict = new MultiKeyDictionary<string, int, string>();

        dict["balls"][1] = "red";
        dict["clubs"][2] = "iron";

        Assert.True(dict.ContainsKey("balls", 1));
        Assert.True(dict.ContainsKey("clubs", 2));
        // Both keys exist, but under different partners; only the pair counts.
        Assert.False(dict.ContainsKey("balls", 2));
        Assert.False(dict.ContainsKey("clubs", 1));
        Assert.False(dict.ContainsKey("hats", 1));
        Assert.Equal("red", dict["balls"][1]);
        Assert.Equal(2, dict.Count);
    }
}
