/*
 * Damages a sound bundle in one way at a time and checks that opening or reading it fails with a
 * BundleException that gives the reason. Sound builds the good archive; Forged passes it through
 * ZipForge, which can alter header fields that a normal zip writer would not let one set wrongly.
 * Two tables feed the tests: one of damage, one of cost caps. A control test reads the archive
 * after a forge that changes nothing.
 */
using System.Text;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Tests.Support;
using static Cupfall.Engine.Tests.Content.SceneFixtures;

namespace Cupfall.Engine.Tests.Content;

/// <summary>Whatever is wrong with a bundle, reading it ends in the one bundle error with its reason, never in
/// another exception, and never in a course that is built and then fails.</summary>
public sealed class DamagedBundleTests
{
    private const string ScenePath = "Assets/Courses/g9.scene";

    private static byte[] Sound(string scene = GoodScene) =>
        Zip(("textures/grass.png", PngHeader(8, 4)), Text(ScenePath, scene), Text("notes.txt", "x"));

    /// <summary>
    /// Takes the sound archive apart, lets the callback alter its entries or headers, and writes it
    /// out again without setting the altered fields right.
    /// </summary>
    private static byte[] Forged(Action<ZipForge> damage, string scene = GoodScene)
    {
        var forge = ZipForge.FromArchive(Sound(scene));
        damage(forge);
        return forge.Write();
    }

    /// <summary>
    /// No scene uses this entry, so damage to it is noticed only if the whole archive is checked.
    /// The lookup relies on Sound packing it.
    /// </summary>
    private static ForgedEntry Notes(ZipForge z) => z.Find(n => n == "notes.txt")!;

    /// <summary>
    /// Where several checks might catch the damage first, the expected text is only the entry's
    /// name or the bundle prefix. Cutting the file at 200 bytes loses the zip directory, which lies
    /// at the end. In the UTF-8 row, 0xC3 opens a two-byte character that 0x28 cannot finish. Rows
    /// that edit the scene need their search text to match GoodScene exactly, because Replace
    /// returns the text unchanged when it finds nothing.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Damage => new()
    {
        { "unknown compression method", () => Forged(z => Notes(z).Method = 99), "'notes.txt' cannot be unpacked" },
        { "stored method over deflated data", () => Forged(z => Notes(z).Method = 0), "'notes.txt'" },
        { "checksum of an entry no scene reads", () => Forged(z => Notes(z).Crc ^= 1), "'notes.txt' does not match its checksum" },
        { "split archive", () => Forged(z => z.DiskNumber = 2), "not a zip archive" },
        { "zip64 size of -1", () => Forged(z => Notes(z).Zip64Sizes = (-1, Notes(z).CompressedSize)), "bundle g9: " },
        { "size beyond what is packed", () => Forged(z => Notes(z).UncompressedSize += 40), "'notes.txt'" },
        { "encrypted entry", () => Forged(z => Notes(z).Flags |= 1), "'notes.txt' is encrypted" },
        { "truncated file", () => Sound()[..200], "bundle g9: " },
        { "damaged picture body", () => Forged(z => z.Replace(z.Find(n => n.EndsWith(".png", StringComparison.Ordinal))!, [.. PngHeader(8, 4)[..30], 0, 0, 0, 0, .. PngHeader(8, 4)[34..]])), "the picture 'textures/grass.png' is damaged" },
        { "format given as text", () => Sound(GoodScene.Replace("\"format\":1", "\"format\":\"1\"", StringComparison.Ordinal)), "\"format\" must be 1" },
        { "text that is not UTF-8", () => Forged(z => z.Replace(z.Find(n => n == ScenePath)!, [.. Encoding.UTF8.GetBytes(GoodScene.Replace("\"hi\"", "\"h", StringComparison.Ordinal)).AsSpan(0, GoodScene.IndexOf("\"hi\"", StringComparison.Ordinal) + 2), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(GoodScene[(GoodScene.IndexOf("\"hi\"", StringComparison.Ordinal) + 2)..])])), ScenePath + ": " },
        { "null in a reference list", () => Sound(GoodScene.Replace("\"Route\":[{\"ref\":\"a\"}", "\"Route\":[null", StringComparison.Ordinal)), "Route[0]: a reference cannot be null" },
        { "null single reference", () => Sound(GoodScene.Replace("\"Target\":{\"ref\":\"b\"}", "\"Target\":null", StringComparison.Ordinal)), "Target: a reference cannot be null" },
        { "a box with no size", () => Sound(GoodScene.Replace("{\"id\":\"pb\",\"kind\":\"Probe\",\"enabled\":false}", "{\"id\":\"pb\",\"kind\":\"Probe\",\"enabled\":false},{\"kind\":\"BoxCollider\",\"fields\":{\"Size\":[1,0,1]}}", StringComparison.Ordinal)), "a box needs a positive size on every axis" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_anywhere_is_the_bundle_error_with_its_reason(string why, Func<byte[]> make, string expected)
    {
        // Opening and reading share one lambda because some damage shows at the first step and
        // some at the second. Assert.Throws wants the exact type, so another exception fails the
        // test.
        var e = Assert.Throws<BundleException>(() =>
        {
            var bundle = AssetBundle.LoadFromMemory("g9", make(), EngineSceneKinds.Register(Registry()));
            bundle.ReadScene(ScenePath);
        });
        Assert.StartsWith("bundle g9: ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    /// <summary>
    /// The control for the damage table: a forge that changes nothing must still read, so failures
    /// there come from the damage and not from ZipForge rewriting the archive.
    /// </summary>
    [Fact]
    public void The_sound_fixture_reads()
    {
        var bundle = AssetBundle.LoadFromMemory("g9", Forged(_ => { }), EngineSceneKinds.Register(Registry()));
        Assert.Equal(4, bundle.ReadScene(ScenePath).ObjectCount);
    }

    /// <summary>
    /// Each row sets one cap just below what the test's scene holds and leaves the others at their
    /// defaults. The picture is 8×4, 32 pixels, so a cap of 31 refuses it.
    /// </summary>
    public static TheoryData<string, BundleLimits, string> Caps => new()
    {
        { "objects", new BundleLimits { MaxObjects = 3 }, "4 objects, more than 3" },
        { "colliders", new BundleLimits { MaxColliders = 1 }, "2 colliders, more than 1" },
        { "bodies", new BundleLimits { MaxBodies = 0 }, "1 bodies, more than 0" },
        { "renderers", new BundleLimits { MaxRenderers = 0 }, "1 renderers, more than 0" },
        { "templates", new BundleLimits { MaxTemplates = 0 }, "1 templates, more than 0" },
        { "picture pixels", new BundleLimits { MaxPicturePixels = 31 }, "its pictures decode to more than 31 pixels" },
    };

    /// <summary>
    /// The caps are inclusive: one less than the scene's count refuses it, the exact count lets it
    /// through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Caps))]
    public void A_scene_over_a_cost_cap_is_refused_and_one_at_it_reads(string what, BundleLimits limits, string expected)
    {
        // Two colliders, one body, one renderer, one template, one picture of 32 pixels, four objects.
        var scene = GoodScene.Replace("{\"id\":\"pb\",\"kind\":\"Probe\",\"enabled\":false}",
            "{\"id\":\"pb\",\"kind\":\"Probe\",\"enabled\":false},{\"kind\":\"BoxCollider\"},{\"kind\":\"SphereCollider\"},{\"kind\":\"LineRenderer\"},{\"kind\":\"Rigidbody\"}", StringComparison.Ordinal);
        var registry = EngineSceneKinds.Register(Registry());
        var e = Assert.Throws<BundleException>(() => AssetBundle.LoadFromMemory("g9", Sound(scene), registry, limits).ReadScene(ScenePath));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: {e.Message}");

        // All six caps equal the scene's counts at once, so an off-by-one in any of them would
        // fail here.
        var atCaps = new BundleLimits { MaxObjects = 4, MaxColliders = 2, MaxBodies = 1, MaxRenderers = 1, MaxTemplates = 1, MaxPicturePixels = 32 };
        Assert.Equal(4, AssetBundle.LoadFromMemory("g9", Sound(scene), registry, atCaps).ReadScene(ScenePath).ObjectCount);
    }
}
