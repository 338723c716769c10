/*
 * Feeds argument lists to AppCommandLine.Parse and checks either the AppOptions that come back or
 * the wording of the CommandLineException thrown for a mistake. No game is started.
 */
namespace Cupfall.App.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed "-3" is taken as a value although it begins with a dash, whereas "--headless"
        // after "--script" below counts as a missing value.
        var o = AppCommandLine.Parse(["--headless", "--steady-clock", "--data-dir", "d", "--seed", "-3", "--script", "s.txt", "--scene", "Lobby", "--screenshot-dir", "shots", "--log-file", "l.log", "--antialias", "off"]);

        // The options are compared as a whole, which relies on AppOptions having value equality,
        // so a wrongly set option fails here too.
        Assert.Equal(new AppOptions { Headless = true, SteadyClock = true, DataDir = "d", Seed = -3, ScriptFile = "s.txt", StartScene = "Lobby", ScreenshotDir = "shots", LogFile = "l.log", Antialias = AntialiasChoice.Off }, o);
        Assert.Null(AppCommandLine.Parse([]).Antialias);
        Assert.Equal(AntialiasChoice.Auto, AppCommandLine.Parse(["--antialias", "auto"]).Antialias);
    }

    [Theory]
    [InlineData("--seed", "many", "whole number")]
    [InlineData("--data-dir", null, "needs a value")]
    [InlineData("--script", "--headless", "needs a value")]
    [InlineData("--fly", null, "unknown option")]
    [InlineData("--antialias", "maybe", "takes on, off or auto")]
    public void Mistakes_are_reported_in_words(string option, string? value, string message)
    {
        // A null value stands for an option given as the last argument, with nothing after it.
        var args = value is null ? new[] { option } : new[] { option, value };

        var e = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir", "A", "--data-dir", "B")]
    [InlineData("--headless", "--headless", "--headless")]
    [InlineData("--seed", "--seed", "1", "--script", "s", "--seed", "1")]
    public void A_repeated_option_is_a_usage_error_even_with_the_same_value(string option, params string[] args)
    {
        // In the "--seed" row another option stands between the two uses and both carry the value
        // 1, so neither distance nor equal values excuse a repeat.
        var e = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(args));
        Assert.Equal($"{option} is given more than once", e.Message);
    }
}
