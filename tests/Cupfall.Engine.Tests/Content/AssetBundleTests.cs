/*
 * Covers the life of an asset bundle from opening to unloading, and the refusal of archives and
 * pictures that break the rules. Archives are made in memory and opened through one helper under
 * the name g9, which error messages carry as a prefix. To run a course, its scenes are offered to
 * the scene manager, the scene is prepared, loaded by name, and a step is taken. Archive faults
 * show when the bundle is opened, picture faults when a scene naming the picture is read.
 */
using System.Text;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using static Cupfall.Engine.Tests.Content.SceneFixtures;

namespace Cupfall.Engine.Tests.Content;

public sealed class AssetBundleTests
{
    private static readonly byte[] s_scene = Encoding.UTF8.GetBytes(GoodScene);

    /// <summary>
    /// With limits left null the bundle applies its defaults; only the archive refusal test passes
    /// its own.
    /// </summary>
    private static AssetBundle Open(byte[] zip, BundleLimits? limits = null) =>
        AssetBundle.LoadFromMemory("g9", zip, Registry(), limits);

    [Fact]
    public void A_bundle_lists_its_scenes_builds_them_and_unloads_with_what_it_made()
    {
        using var world = new TestWorld();
        // The text entry shows that the scene list picks out scene files and ignores other
        // content.
        var bundle = Open(Zip(("textures/grass.png", PngHeader(8, 4)), ("Assets/Courses/g9.scene", s_scene), Text("notes.txt", "x")));
        Assert.Equal(["Assets/Courses/g9.scene"], bundle.GetAllScenePaths());

        bundle.OfferScenesTo(world.Loop.Scenes);
        bundle.PrepareScene("Assets/Courses/g9.scene");
        world.Loop.Scenes.LoadScene("g9");
        world.Step();
        // Just one asset is loaded, the picture the scene names, with the 8×4 size written into
        // its header.
        var picture = Assert.IsType<Texture>(Assert.Single(bundle.LoadedAssets));
        Assert.Equal((8, 4), (picture.Width, picture.Height));
        Assert.Equal("g9", world.Loop.Scenes.ActiveScene.Name);

        // Released: the file closes; the course and its pictures stay, and the course can be started again.
        bundle.Unload(false);
        Assert.False(bundle.IsFileOpen);
        Assert.All(bundle.LoadedObjects, o => Assert.True(o.IsAlive));
        Assert.True(picture.IsAlive);
        world.Loop.Scenes.LoadScene("g9");
        world.Step();
        // Counting live roots only means that leftovers of the replaced run could not make up the
        // 3.
        Assert.Equal(3, world.Loop.Scenes.ActiveScene.RootObjects.Count(o => o.IsAlive));
        // A bundle already released can still be unloaded fully. This second call withdraws the
        // scene definition and destroys the picture that the first one kept.
        bundle.Unload(true);
        Assert.Null(world.Loop.Scenes.FindDefinition("g9"));
        Assert.False(picture.IsAlive);

        // A bundle unloaded with everything takes its objects and pictures with it.
        var again = Open(Zip(("textures/grass.png", PngHeader(8, 4)), ("g9.scene", s_scene)));
        again.OfferScenesTo(world.Loop.Scenes);
        again.PrepareScene("g9.scene");
        world.Loop.Scenes.LoadScene("g9");
        world.Step();
        var second = (Texture)again.LoadedAssets.Single();
        again.Unload(true);
        // No step runs after Unload(true), so the course has to be gone from the active scene at
        // once.
        Assert.Empty(world.Loop.Scenes.ActiveScene.RootObjects);
        Assert.All(again.LoadedObjects.Concat(world.Loop.Scenes.ActiveScene.RootObjects), o => Assert.False(o.IsAlive));
        Assert.False(second.IsAlive);
        Assert.False(again.IsLoaded);
    }

    /// <summary>
    /// Archives are built by functions, so each is made only when its case runs. The 5000 random
    /// bytes hardly compress and so break the size cap, not the ratio cap. The 4000 zeros stay
    /// under 4096 bytes but pack far tighter than 20 to 1.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> HostileArchives => new()
    {
        { "climbs out", () => Zip(("../g9.scene", s_scene)), "would escape the archive" },
        { "absolute", () => Zip(("/etc/g9.scene", s_scene)), "would escape the archive" },
        { "back-slash", () => Zip(("a\\..\\..\\g9.scene", s_scene)), "would escape the archive" },
        { "drive", () => Zip(("C:/g9.scene", s_scene)), "would escape the archive" },
        { "oversized", () => Zip(("g9.scene", s_scene), ("big.bin", RandomBytes(5000))), "unpacks to 5000 bytes, more than 4096" },
        { "bomb", () => Zip(("g9.scene", s_scene), ("zeros.bin", new byte[4000])), "compression bomb" },
        { "not a zip", () => Encoding.UTF8.GetBytes("<html>502</html>"), "not a zip archive" },
        { "too many", () => Zip(Enumerable.Range(0, 9).Select(i => Text($"f{i}", "x")).ToArray()), "9 entries, more than 8" },
    };

    [Theory]
    [MemberData(nameof(HostileArchives))]
    public void Hostile_archives_are_refused_when_opened(string why, Func<byte[]> make, string expected)
    {
        var limits = new BundleLimits { MaxEntryBytes = 4096, MaxCompressionRatio = 20, MaxEntries = 8 };
        // Opening alone must throw; no scene is read, so a bad entry is refused even if no scene
        // uses it.
        var e = Assert.Throws<BundleException>(() => Open(make(), limits));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
        Assert.StartsWith("bundle g9: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Pictures_that_are_not_png_or_too_large_refuse_the_scene_that_names_them()
    {
        // Opening succeeds here, outside the assertion, since picture contents are judged only
        // when the scene is read.
        var fake = Open(Zip(Text("textures/grass.png", "GIF89a not a png at all, honestly"), ("g9.scene", s_scene)));
        Assert.Contains("is not a PNG", Assert.Throws<BundleException>(() => fake.ReadScene("g9.scene")).Message, StringComparison.Ordinal);
        var huge = Open(Zip(("textures/grass.png", PngHeader(10000, 8)), ("g9.scene", s_scene)));
        Assert.Contains("more than 4096 a side", Assert.Throws<BundleException>(() => huge.ReadScene("g9.scene")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty and "." segments are refused, while a trailing slash, which marks a folder entry, is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("a/b/g1.scene", true)]
    [InlineData("a/./g1.scene", false)]
    [InlineData("a//g1.scene", false)]
    [InlineData("folder/", true)]
    public void Entry_paths_are_plain_relative_names(string path, bool safe) => Assert.Equal(safe, AssetBundle.IsSafeEntryPath(path));

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes, and so the same packed size, on each run.
        new Random(3).NextBytes(bytes);
        return bytes;
    }
}
