/*
 * Checks the course builder from both sides: real practice sources must build to the very bytes of
 * the committed bundle, and broken sources must be refused with a message naming the rule. The
 * first test reads the repository's own folders, while the refusal cases write one JSON source
 * into a temporary folder that the constructor creates and Dispose deletes.
 */
using Cupfall.CourseBuilder;

namespace Cupfall.Game.Tests.Content;

/// <summary>The practice courses' bundle as built and committed, and the sources the builder refuses.</summary>
public sealed class PracticeBundleTests : IDisposable
{
    /// <summary>
    /// Five levels up from the usual bin/configuration/framework output folder of a project under
    /// tests is the repository root; moving the project or its output breaks these paths.
    /// </summary>
    private static readonly string s_root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    private static string Sources => Path.Combine(s_root, "tools", "CourseBuilder", "practice");
    private static string Pictures => Path.Combine(s_root, "assets", "pictures", "course");

    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives each case an empty folder with
    /// no source left from another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cupfall-practice-src-" + Guid.NewGuid().ToString("N"));

    public PracticeBundleTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_builder_is_deterministic_and_the_committed_practice_bundle_is_its_output()
    {
        var first = CourseSet.BuildPractice(Sources, Pictures);
        var second = CourseSet.BuildPractice(Sources, Pictures);

        // Comparing two fresh builds first separates a builder that varies between runs from a
        // committed bundle that is merely out of date.
        Assert.Equal(first, second);
        Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(s_root, "assets", "courses", PracticeCompiler.BundleName))),
            "the built-in practice bundle is stale: run the course builder");
    }

    /// <summary>
    /// The area reads as x from -3 to 3 and z from -9 to 17, so a cup at z 30 and a tee at x 9 both
    /// lie off the lane.
    /// </summary>
    private const string Lane = """ "lanes": [{ "area": [-3, -9, 3, 17] }] """;

    [Theory]
    [InlineData("p1.json", """{ "number": 1, "tee": [0, 0], "cup": [0, 30], """ + Lane + "}", "the cup must be a place [x, z] on a lane")]
    [InlineData("p1.json", """{ "number": 1, "tee": [9, 0], "cup": [0, 10], """ + Lane + "}", "the tee must be a place [x, z] on a lane")]
    [InlineData("p1.json", """{ "number": 1, "tee": [0, 0], "cup": [0, 10], "lanes": [{ "area": [-3, -9, 3, 17], "walls": "LX" }] }""", "walls among L, R, B, F")]
    [InlineData("p1.json", """{ "number": 1, "tee": [0, 0], "cup": [0, 10], "timeLimit": 0, """ + Lane + "}", "a time limit of 10 to 600 s")]
    [InlineData("p2.json", """{ "number": 2, "tee": [0, 0], "cup": [0, 10], """ + Lane + "}", "numbered 1 on without a gap")]
    [InlineData("p1.json", """{ "number": 3, "tee": [0, 0], "cup": [0, 10], """ + Lane + "}", "p1.json holds practice course 3")]
    public void A_practice_source_that_breaks_a_rule_is_refused_saying_which(string file, string source, string said)
    {
        File.WriteAllText(Path.Combine(_folder, file), source);

        var refused = Assert.Throws<InvalidDataException>(() => CourseSet.BuildPractice(_folder, Pictures));
        Assert.Contains(said, refused.Message, StringComparison.Ordinal);
    }
}
