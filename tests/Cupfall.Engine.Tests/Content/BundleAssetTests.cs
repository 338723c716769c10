/*
 * Follows assets from bundle files to the components of a loaded piece, and checks that a damaged
 * file stops the scene that names it. Scene writes a one-object course whose three asset paths can
 * be swapped, and Open packs it beside a sound set of files. The good path offers, prepares and
 * loads the scene, then compares each asset with its source values. The damaged path swaps in one
 * bad file and expects ReadScene to fail.
 */
using System.Numerics;
using System.Text;
using Cupfall.Engine.Content.Bundles;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using static Cupfall.Engine.Tests.Content.SceneFixtures;

namespace Cupfall.Engine.Tests.Content;

/// <summary>Materials, meshes and surface materials read from a bundle, and the damaged ones refused.</summary>
public sealed class BundleAssetTests
{
    /// <summary>
    /// Shared by the tests and by the damaged variants, so it must not be changed in place.
    /// </summary>
    private static readonly byte[] s_box = MeshFile.Write(Primitives.Box(new Vector3(1, 2, 3)));

    /// <summary>
    /// Three dollar signs make {{{name}}} the insertion mark, so the JSON's own single and double
    /// braces stay literal.
    /// </summary>
    private static string Scene(string material = "materials/green.mat", string mesh = "meshes/box.mesh", string physics = "physics/wall.phys") =>
        $$$"""
        {"format":1,"objects":[{"name":"Piece","components":[
          {"kind":"MeshFilter","fields":{"Mesh":"{{{mesh}}}"}},
          {"kind":"MeshRenderer","fields":{"Material":"{{{material}}}"}},
          {"kind":"BoxCollider","fields":{"Size":[1,2,3],"Material":"{{{physics}}}"}}]}]}
        """;

    private static AssetBundle Open(params (string, byte[])[] extra)
    {
        // The sound files go into each archive. Extras use other names, so they stand beside these
        // files and do not replace them.
        var entries = new List<(string, byte[])>
        {
            Text("materials/green.mat", """{"shader":"Cupfall/Lit","color":"#40C040","texture":"textures/grass.png","tiling":[4,2],"scroll":[0.05,-0.02]}"""),
            ("textures/grass.png", PngHeader(4, 4)),
            ("meshes/box.mesh", s_box),
            Text("physics/wall.phys", """{"friction":0,"bounciness":0.6,"frictionCombine":"Minimum"}"""),
        };
        entries.AddRange(extra);
        return AssetBundle.LoadFromMemory("g9", Zip([.. entries]), EngineSceneKinds.Register(new SceneRegistry()));
    }

    [Fact]
    public void A_piece_gets_its_mesh_material_picture_and_surface_from_the_bundle()
    {
        using var world = new TestWorld();
        var bundle = Open(Text("g9.scene", Scene()));
        bundle.OfferScenesTo(world.Loop.Scenes);
        bundle.PrepareScene("g9.scene");
        world.Loop.Scenes.LoadScene("g9");
        world.Step();

        var piece = world.Loop.Scenes.ActiveScene.RootObjects[0];
        var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
        // A box has 6 faces with 4 vertices each, 24 in all, and two triangles per face, 6 × 2 × 3
        // = 36 indices.
        Assert.Equal((24, 36), (mesh.VertexCount, mesh.IndexCount));
        Assert.Equal(Primitives.Box(new Vector3(1, 2, 3)).Positions, mesh.Positions);
        var material = piece.GetComponent<MeshRenderer>()!.Material!;
        // The shader name in the material file must resolve to the library's own shared instance,
        // not a copy.
        Assert.Same(world.Loop.Graphics.Shaders.Find(ShaderLibrary.Lit), material.Shader);
        Assert.Equal((Color.FromBytes(0x40, 0xC0, 0x40), new Vector2(4, 2), 4), (material.Color, material.Tiling, material.Texture!.Width));
        Assert.Equal(new Vector2(0.05f, -0.02f), material.TextureScroll);
        var surface = piece.GetComponent<BoxCollider>()!.Material!;
        Assert.Equal((0f, 0.6f, PhysicMaterialCombine.Minimum), (surface.Friction, surface.Bounciness, surface.FrictionCombine));

        // Unloaded with everything: the mesh's and the picture's backend copies go with the course.
        bundle.Unload(true);
        // Checked straight after the unload with no step between, so destruction must be
        // immediate.
        Assert.False(mesh.IsAlive);
        Assert.False(material.Texture.IsAlive);
        Assert.False(piece.IsAlive);
    }

    /// <summary>
    /// Each row has one bad file and a part of the message it must cause. Cutting two bytes removes
    /// the last 16-bit index. The number 1e39 is beyond the float range and becomes Infinity, while
    /// 5e6 is finite but still refused as too large. An unknown member makes the whole material
    /// unreadable rather than being ignored.
    /// </summary>
    public static TheoryData<string, (string, byte[]), string> DamagedAssets => new()
    {
        { "truncated mesh", ("meshes/bad.mesh", s_box[..^2]), "the mesh 'meshes/bad.mesh' is damaged" },
        { "index out of range", ("meshes/bad.mesh", WithLastIndex(999)), "index 999 is outside its 24 vertices" },
        { "not a mesh", Text("meshes/bad.mesh", "solid cube"), "not a mesh file" },
        { "missing picture", Text("materials/bad.mat", """{"texture":"textures/none.png"}"""), "names a missing picture 'textures/none.png'" },
        { "unknown member", Text("materials/bad.mat", """{"shader":"Cupfall/Lit","script":"x"}"""), "'materials/bad.mat' cannot be read" },
        { "bad colour", Text("materials/bad.mat", """{"color":"green"}"""), "has the colour 'green'" },
        { "huge scroll", Text("materials/bad.mat", """{"scroll":[0,5e6]}"""), "holds the number 5000000" },
        { "infinite tiling", Text("materials/bad.mat", """{"texture":"textures/grass.png","tiling":[1e39,1]}"""), "holds the number Infinity" },
        { "bounce above 1", Text("physics/bad.phys", """{"friction":0,"bounciness":7}"""), "bounciness 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void Damaged_assets_refuse_the_scene_that_names_them(string why, (string Path, byte[] Bytes) asset, string expected)
    {
        using var world = new TestWorld();
        // The folder decides which of the three paths in the scene points at the bad file; the
        // other two keep their sound defaults.
        var scene = asset.Path.StartsWith("meshes/", StringComparison.Ordinal) ? Scene(mesh: asset.Path)
            : asset.Path.StartsWith("materials/", StringComparison.Ordinal) ? Scene(material: asset.Path)
            : Scene(physics: asset.Path);
        var bundle = Open(asset, Text("g9.scene", scene));
        // Reading is enough to raise the error, so a damaged asset is found before any object is
        // built.
        var e = Assert.Throws<BundleException>(() => bundle.ReadScene("g9.scene"));
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    private static byte[] WithLastIndex(ushort index)
    {
        // Works on a clone because the other tests read s_box. Only the last index changes and the
        // length stays right, so the refusal comes from the range check and not from truncation.
        var bytes = (byte[])s_box.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(bytes.Length - 2), index);
        return bytes;
    }
}
