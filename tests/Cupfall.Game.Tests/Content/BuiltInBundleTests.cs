/*
 * Checks the built-in bundles from both ends: the builder must reproduce the committed files byte
 * for byte and refuse bad practice sources, and the scene reader must refuse a bad scene without
 * leaving objects behind. The refusal tests write their input into a temporary folder that belongs
 * to the test instance.
 */
using System.Numerics;
using System.Text;
using Cupfall.CourseBuilder;
using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Content;

namespace Cupfall.Game.Tests.Content;

/// <summary>The built-in bundles of the practice courses and the practice green as built and committed, and the
/// practice sources the builder refuses.</summary>
public sealed class BuiltInBundleTests : IDisposable
{
    /// <summary>
    /// Five levels up from the output folder, as in tests/project/bin/configuration/framework, is
    /// the repository root. A different output depth would break every path built on it.
    /// </summary>
    private static readonly string s_root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    private static string Sources => Path.Combine(s_root, "tools", "CourseBuilder", "practice");
    private static string Pictures => Path.Combine(s_root, "assets", "pictures", "course");

    /// <summary>
    /// xUnit creates a new instance for each case, so the fresh name keeps cases from seeing each
    /// other's source files; Dispose removes the folder with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cupfall-practice-src-" + Guid.NewGuid().ToString("N"));

    public BuiltInBundleTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string> Bundles => new(PracticeCompiler.BundleName, GreenCompiler.BundleName);

    [Theory]
    [MemberData(nameof(Bundles))]
    public void The_builder_is_deterministic_and_the_committed_bundle_is_its_output(string bundle)
    {
        byte[] Build() => bundle == PracticeCompiler.BundleName
            ? CourseSet.BuildPractice(Sources, Pictures)
            : CourseSet.BuildGreen(Path.Combine(s_root, "tools", "CourseBuilder", "greens", "TestGreen.json"), Pictures);
        var first = Build();

        // Building twice separates two failures: a difference here means the builder is not
        // repeatable, while a difference below means the committed file is out of date.
        Assert.Equal(first, Build());
        Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(s_root, "assets", "courses", bundle))),
            $"the built-in bundle {bundle} is stale: run the course builder");
    }

    /// <summary>
    /// Spans x from -3 to 3 and z from -9 to 17. A cup at [0, 30] is therefore off the lane because
    /// 30 &gt; 17, and a tee at [9, 0] because 9 &gt; 3.
    /// </summary>
    private const string Lane = """ "lanes": [{ "area": [-3, -9, 3, 17] }] """;

    /// <summary>
    /// Each case breaks one rule and expects the message to name it. The last two concern
    /// numbering: p2.json alone leaves course 1 missing, and p1.json claims number 3 against its
    /// own file name.
    /// </summary>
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

    [Theory]
    [InlineData("""{"format":1,"objects":[{"name":"Runner","components":[{"kind":"Process"}]}]}""", "Process")]
    [InlineData("""{"format":1,"objects":[{"name":"Ball","components":[{"kind":"BallController","fields":{"totalTime":1e30}}]}]}""", "the number 1e30 is beyond")]
    public void A_built_in_scene_the_reader_refuses_builds_nothing(string scene, string said)
    {
        var courses = Directory.CreateDirectory(Path.Combine(_folder, BuiltInBundleScene.Folder));
        // The scene is packed directly, without the course builder, so that it is the reader that
        // meets the bad content. It goes into the subfolder under the root given to the asset
        // library below.
        File.WriteAllBytes(Path.Combine(courses.FullName, PracticeCompiler.BundleName),
            BundleWriter.Pack(new Dictionary<string, byte[]> { [PracticeCompiler.ScenePath(1)] = Encoding.UTF8.GetBytes(scene) }));
        using var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = new ManualClock(), Renderer = new NullRenderer(new Vector2(1280, 720)) });
        loop.Services.Add(new AssetLibrary(_folder, new MemoryLog()));
        CupfallGame.AddSceneKinds(loop);
        // Counted after the set-up and again after the refusal. Equal counts show that a scene
        // failing partway, such as at the Ball's oversized number, leaves no object in the loop.
        var before = loop.AllObjects().Count();

        var refused = Assert.Throws<BundleException>(() => BuiltInBundleScene.Build(loop, PracticeCompiler.BundleName, PracticeCompiler.ScenePath(1)));
        Assert.Contains(said, refused.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(before, loop.AllObjects().Count());
    }
}
