/*
 * Checks how settings/limits.json becomes the limits for course bundles. CourseLimitsSettings.Load
 * reads the file through an AssetLibrary, then ToLimits turns it into a BundleLimits; both are
 * given the log, so a complaint from either step is seen. One test compares the shipped file with
 * what a booted session uses. The other writes small files to a temporary folder and checks the
 * limits and warnings they lead to.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Session;

/// <summary>The course limits from settings/limits.json: the shipped file read whole into the session, and a
/// slip in the file refused with one line while the rest of the file still counts.</summary>
public sealed class CourseLimitsSettingsTests
{
    [Fact]
    public void The_session_takes_its_course_limits_from_the_shipped_settings_file_which_names_every_limit()
    {
        using var world = new GameWorld();
        world.Boot();

        var text = File.ReadAllText(Path.Combine(GameWorld.AssetsRoot, CourseLimitsSettings.AssetPath));
        // Finds the limits by reflection, so adding a property whose name starts with Max to
        // BundleLimits fails this test until the shipped file names it.
        foreach (var field in typeof(BundleLimits).GetProperties().Where(p => p.Name.StartsWith("Max", StringComparison.Ordinal)))
        {
            Assert.Contains($"\"{field.Name}\"", text, StringComparison.Ordinal);
        }

        // A log of its own shows complaints from this second load, while the last check looks at
        // those from the session's load.
        var log = new MemoryLog();
        Assert.Equal(CourseLimitsSettings.Load(new AssetLibrary(GameWorld.AssetsRoot, log), log).ToLimits(log), world.Gs.CourseBundleLimits);
        Assert.Empty(log.Entries);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains(CourseLimitsSettings.AssetPath, StringComparison.Ordinal));
    }

    /// <summary>
    /// A value out of range costs only itself: with MaxBodies 0 and MaxColliders 40, bodies fall
    /// back to the default and colliders stay 40. Text in place of a number, or a number beyond 32
    /// bits, is reported as unreadable instead.
    /// </summary>
    public static TheoryData<string, int, string?> Files => new()
    {
        // The file's text, the bodies cap that results, and the one warning (null: none).
        { "{ \"MaxBodies\": 3 }", 3, null },
        { "{ \"MaxColliders\": 40 }", BundleLimits.Default.MaxBodies, null },
        { "{ \"MaxBodies\": 0, \"MaxColliders\": 40 }", BundleLimits.Default.MaxBodies, "MaxBodies must be a positive number, not 0" },
        { "{ \"MaxBodies\": -2 }", BundleLimits.Default.MaxBodies, "MaxBodies must be a positive number, not -2" },
        { "{ \"MaxBodies\": \"many\" }", BundleLimits.Default.MaxBodies, "could not be read" },
        { "{ \"MaxBodies\": 99999999999 }", BundleLimits.Default.MaxBodies, "could not be read" },
        { "{ \"MaxCompressionRatio\": 0.5, \"MaxBodies\": 3 }", 3, "MaxCompressionRatio must be a number of 1 or more, not 0.5" },
        { "not json", BundleLimits.Default.MaxBodies, "could not be read" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_value_that_is_not_a_sound_limit_is_refused_with_one_line_and_the_games_own_value_used(string file, int bodies, string? warning)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("settings"));
        File.WriteAllText(folder.File(CourseLimitsSettings.AssetPath), file);
        var log = new MemoryLog();

        var limits = CourseLimitsSettings.Load(new AssetLibrary(folder.Path, log), log).ToLimits(log);

        Assert.Equal(bodies, limits.MaxBodies);
        // Works out the expected colliders from the row's own text, so a new row must write
        // "MaxColliders": 40 with this exact spacing to be expected to give 40.
        Assert.Equal(file.Contains("\"MaxColliders\": 40", StringComparison.Ordinal) ? 40 : BundleLimits.Default.MaxColliders, limits.MaxColliders);
        // Entries below warning level are ignored, so they neither break the empty case nor count
        // towards the single line.
        var lines = log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        if (warning is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(lines), StringComparison.Ordinal);
        }
    }
}
