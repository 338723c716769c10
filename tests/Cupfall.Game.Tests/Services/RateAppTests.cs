/*
 * Drives the static NativeRateApp.RateApp inside a booted GameWorld and checks when it opens a
 * store page and when it refuses. The call is handed only an app id, so each test boots its own
 * world first, sets the store prefix there if it matters, and then reads the outcome from that
 * world's Urls and Log. A true result must go with exactly one opened address, a false one with
 * none.
 */
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Services.Native;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class RateAppTests
{
    [Fact]
    public void Empty_id_opens_nothing_and_warns()
    {
        using var world = new GameWorld().Boot();

        Assert.False(NativeRateApp.RateApp(""));

        Assert.Empty(world.Urls.Opened);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Rate Error: attempting to rate nothing!");
    }

    [Theory]
    [InlineData("com.cupfall.minigolf")]
    [InlineData("org.example.Golf_2")]
    public void Valid_id_opens_exactly_its_store_page_over_https(string appId)
    {
        using var world = new GameWorld().Boot();
        world.Gs.StoreWebPrefix = "https://store.example.org";

        Assert.True(NativeRateApp.RateApp(appId));

        Assert.Equal(["https://store.example.org/store/apps/details?id=" + appId], world.Urls.Opened);
    }

    /// <summary>
    /// Each id breaks the form in its own way: "minigolf" has no dot, "com..example" has an empty
    /// part, "1com.example" starts with a digit. The id ending in a newline matters because a
    /// regular expression's $ also matches just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("com.example app")]
    [InlineData("com.example&x=1")]
    [InlineData("../../etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("com.example.app\n")]
    [InlineData("com.example#top")]
    [InlineData("minigolf")]
    [InlineData("com..example")]
    [InlineData("1com.example")]
    public void Malformed_ids_are_refused(string appId)
    {
        using var world = new GameWorld().Boot();

        Assert.False(NativeRateApp.RateApp(appId));

        Assert.Empty(world.Urls.Opened);
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Rate Error:", StringComparison.Ordinal));
        Assert.EndsWith("is not an application identifier.", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://store.example.org")]
    [InlineData("market:/")]
    [InlineData("https://user:pw@store.example.org")]
    public void Store_address_that_is_not_secure_web_is_refused(string prefix)
    {
        using var world = new GameWorld().Boot();
        world.Gs.StoreWebPrefix = prefix;

        // The id is one that is accepted elsewhere, so only the prefix can cause the refusal.
        Assert.False(NativeRateApp.RateApp("com.cupfall.minigolf"));

        Assert.Empty(world.Urls.Opened);
    }
}
