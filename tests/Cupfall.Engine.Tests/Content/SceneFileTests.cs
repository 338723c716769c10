/*
 * Tests reading a JSON scene file into a document, building that document into a running scene,
 * and refusing bad files. The first test takes the long path: SceneFileReader turns bytes into a
 * document, a build callback hands it to SceneDocumentBuilder, and one stepped frame later the
 * live objects are compared with the JSON text in SceneFixtures. The refusal theory stops at the
 * reader, so it needs no game loop. The last test covers the registry of component kinds that the
 * reader looks names up in. OnePicture stands behind both reader tests as the asset source.
 */
using System.Numerics;
using System.Text;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Content;

public sealed class SceneFileTests
{
    /// <summary>
    /// An asset source that knows a single texture, so a test can tell a picture that resolves from
    /// one that does not without any files on disk.
    /// </summary>
    private sealed class OnePicture : ISceneAssets
    {
        public readonly Texture Grass = new("grass", 4, 4);

        /// <summary>
        /// Both the type and the name must match. Null means "not found", which the reader turns
        /// into the "no Texture" refusal expected for textures/none.png.
        /// </summary>
        public object? Find(Type type, string name) => type == typeof(Texture) && name == "textures/grass.png" ? Grass : null;
    }

    [Fact]
    public void A_scene_file_builds_objects_fields_and_references_before_anything_wakes()
    {
        using var world = new TestWorld();
        var assets = new OnePicture();
        var registry = SceneFixtures.Registry();
        // Reading comes before any scene exists: names, templates and assets are resolved from the
        // registry and the asset source, and the callback below has nothing left to do but build.
        var doc = new SceneFileReader(registry.Kinds, registry.Templates, assets).Read("s", Encoding.UTF8.GetBytes(SceneFixtures.GoodScene));
        world.Loop.Scenes.AddToBuildList("s", scene => SceneDocumentBuilder.Build(world.Loop, doc));
        world.Loop.Scenes.LoadScene("s");
        world.Step();

        var roots = world.Loop.Scenes.ActiveScene.RootObjects;
        // Roots come in file order. "Child" is absent from the list because it hangs under Anchor,
        // and is reached through the transform further down.
        Assert.Equal(["Anchor", "Other", "M"], roots.Select(r => r.Name));
        var anchor = roots[0];
        Assert.Equal(("Terrain", 2), (anchor.Tag, anchor.Layer));
        Assert.Equal(new Vector3(1, 2, 3), anchor.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), anchor.Transform.LocalScale);
        // A heading of 90 turns the forward axis from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, anchor.Transform.Forward) < 1e-5);

        var probe = anchor.GetComponent<Probe>()!;
        Assert.Equal((1.5f, 3, true, "hi", ProbeMode.Spin), (probe.Speed, probe.Count, probe.Flag, probe.Label, probe.Mode));
        Assert.Equal(new Vector3(0, 1, 0), probe.Offset);
        // The file says "#FF000080", so the alpha byte comes last: 0x80 is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), probe.Tint);
        Assert.Same(roots[1], probe.Target);
        // Target points at "Other", which stands later in the file than Anchor. Awake can have
        // seen it only if references are filled in after the objects exist and before Awake runs.
        Assert.True(probe.AwakeSawTarget);
        // Partner is given as "pb", the id of a component and not of an object, so the reference
        // must land on that very Probe.
        Assert.Same(roots[1].GetComponent<Probe>(), probe.Partner);
        Assert.False(probe.Partner!.Enabled);
        // The route names object ids, yet the field holds transforms: a reference to an object
        // gives the part of it that the field's type asks for.
        Assert.Equal([anchor.Transform, anchor.Transform.GetChild(0)], probe.Route);
        Assert.Same(assets.Grass, probe.Picture);
        Assert.False(anchor.Transform.GetChild(0).GameObject.ActiveSelf);
        // The tag is set by the Marker template and the position by the file, so both must survive
        // on the same object.
        Assert.Equal(("Marker", new Vector3(5, 0, 0)), (roots[2].Tag, roots[2].Transform.Position));
    }

    /// <summary>
    /// Pairs of a scene text and a piece of the expected message; an empty piece marks the one text
    /// that must be accepted. The numbers sit at type limits: 1e400 overflows a double, while 1e39
    /// fits a double but not a float, whose largest value is about 3.4e38. The mode "7" matters
    /// because Enum.Parse would take a numeric string. The nesting row holds four objects inside
    /// one another, one more than the limit of 3 set in the test.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { """{"format":1,"objects":[{"components":[{"kind":"Launcher"}]}]}""", "unknown component kind 'Launcher'" },
        { """{"format":1,"objects":[{"components":[{"kind":"Probe","fields":{"NotSettable":1}}]}]}""", "Probe has no field 'NotSettable'" },
        { """{"format":1,"objects":[{"position":[1e400,0,0]}]}""", "not finite" },
        { """{"format":1,"objects":[{"components":[{"kind":"Probe","fields":{"Speed":1e39}}]}]}""", "not finite" },
        { """{"format":1,"objects":[{"scale":[1,2e7,1]}]}""", "beyond" },
        { """{"format":1,"objects":[{"components":[{"kind":"Probe","fields":{"Target":{"ref":"nowhere"}}}]}]}""", "the reference 'nowhere' does not resolve" },
        { """{"format":1,"objects":[{"id":"x","components":[{"kind":"Probe","fields":{"Partner":{"ref":"x"},"Target":{"ref":"y"}}}]},{"id":"y"}]}""", "" },
        { """{"format":1,"objects":[{"id":"x"},{"components":[{"kind":"Probe","fields":{"Partner":{"ref":"x"}}}]}]}""", "'x' has no Probe" },
        { """{"format":1,"objects":[{"template":"Rocket"}]}""", "unknown template 'Rocket'" },
        { """{"format":1,"objects":[{"layer":"Nowhere"}]}""", "unknown layer 'Nowhere'" },
        { """{"format":1,"objects":[{"id":"x"},{"id":"x"}]}""", "the id 'x' is used twice" },
        { """{"format":1,"objects":[{"name":"a","name":"b"}]}""", "given twice" },
        { """{"format":1,"objects":[{"script":"rm -rf /"}]}""", "unknown member 'script'" },
        { """{"format":2,"objects":[]}""", "\"format\" must be 1" },
        { """{"format":1,"objects":[{"components":[{"kind":"Probe","fields":{"Mode":"7"}}]}]}""", "is not one of" },
        { """{"format":1,"objects":[{"components":[{"kind":"Probe","fields":{"Picture":"textures/none.png"}}]}]}""", "no Texture 'textures/none.png'" },
        { """{"format":1,"objects":[{"children":[{"children":[{"children":[{"children":[]}]}]}]}]}""", "nested deeper than 3" },
        { "{\"format\":1,\"objects\":[", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Hostile_or_broken_scene_files_are_refused_with_where_and_why(string json, string expected)
    {
        var registry = SceneFixtures.Registry();
        var reader = new SceneFileReader(registry.Kinds, registry.Templates, new OnePicture(), new SceneFileLimits { MaxDepth = 3 });
        if (expected.Length == 0)
        {
            // The control case: the same shapes, valid, are read.
            Assert.Equal(2, reader.Read("s", Encoding.UTF8.GetBytes(json)).ObjectCount);
            return;
        }

        // Assert.Throws wants exactly this exception type, so a raw JSON or format exception
        // escaping from the reader fails the test too.
        var e = Assert.Throws<SceneFileException>(() => reader.Read("s", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_registered_component_types_with_a_plain_constructor_can_be_kinds()
    {
        var kinds = new ComponentKinds();
        // GameLoop is refused for its type, whatever name it is given.
        Assert.Throws<ArgumentException>(() => kinds.Register("Loop", typeof(GameLoop)));
        kinds.Register<Probe>();
        // Registering Probe without a name took the name "Probe", so a second type under that name
        // must be refused and not replace the first.
        Assert.Throws<InvalidOperationException>(() => kinds.Register("Probe", typeof(Recorder)));
        // NotSettable has no setter, so it cannot be a field. Enabled is no field either: a scene
        // file sets it through the component's own "enabled" member, as GoodScene does.
        Assert.DoesNotContain("NotSettable", kinds.Find("Probe")!.Fields.Keys);
        Assert.DoesNotContain("Enabled", kinds.Find("Probe")!.Fields.Keys);
    }
}
