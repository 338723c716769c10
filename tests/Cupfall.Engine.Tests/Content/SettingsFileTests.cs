/*
 * Checks that SettingsFile.Read gives either the file's values or the built-in ones with a single
 * warning. Each case writes its text to a temporary asset folder, or writes nothing, then reads it
 * through an AssetLibrary.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tests.Content;

public sealed class SettingsFileTests
{
    /// <summary>
    /// The initial values are the defaults expected when reading fails, and differ from those in
    /// the good file.
    /// </summary>
    private sealed record Sample
    {
        public int Count { get; init; } = 7;
        public string Name { get; init; } = "built-in";
    }

    /// <summary>
    /// Null means no file at all. The second text has a comment and a trailing comma, which must be
    /// accepted without a warning; the last two have a wrong type and a missing brace.
    /// </summary>
    [Theory]
    [InlineData(null, 7, "built-in", "No settings/sample.json in the assets; using built-in sample settings.")]
    [InlineData("{ \"Count\": 3, // a comment\n \"Name\": \"read\", }", 3, "read", null)]
    [InlineData("{ \"Count\": \"three\" }", 7, "built-in", "settings/sample.json could not be read (")]
    [InlineData("{ \"Count\": 3", 7, "built-in", "settings/sample.json could not be read (")]
    public void A_settings_file_is_read_or_gives_the_defaults_with_a_warning(string? text, int count, string name, string? warning)
    {
        using var folder = new TempFolder();
        if (text is not null)
        {
            Directory.CreateDirectory(folder.File("settings"));
            File.WriteAllText(folder.File("settings/sample.json"), text);
        }

        var log = new MemoryLog();
        var read = SettingsFile.Read<Sample>(new AssetLibrary(folder.Path, log), "settings/sample.json", "sample settings", log);

        Assert.Equal((count, name), (read.Count, read.Name));
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            // Compared by its start, because the failure warnings go on with the parser's own
            // words after the bracket.
            Assert.StartsWith(warning, Assert.Single(warnings), StringComparison.Ordinal);
        }
    }
}
