/*
 * Checks the shapes made by Primitives and MeshBuilder, the bounds and validation of Mesh, and who
 * releases a mesh. Facing is tested without a renderer: the cross product of two edges of a
 * triangle points out of its front, and is compared with the direction from the middle of a solid
 * or with a fixed axis for flat shapes. The release test puts a counting fake in place of the
 * uploaded data.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Rendering;

/// <summary>Meshes built in code: every face fronts outwards, as the renderer's culling and the physics'
/// one-sided triangles both need.</summary>
public sealed class MeshTests
{
    public static TheoryData<string> Solids => ["box", "ramp", "cylinder", "sphere", "merged mirrored box"];

    /// <summary>
    /// A name without its own arm falls through to the mirrored box, so a new entry in Solids needs
    /// an arm here.
    /// </summary>
    private static Mesh Solid(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "ramp" => Primitives.Ramp(new Vector3(2, 1, 3)),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "sphere" => Primitives.Sphere(1f, 12, 8),
        _ => MirroredBox(),
    };

    private static Mesh MirroredBox()
    {
        var b = new MeshBuilder();
        // The negative scale turns triangles inside out unless Append reverses their order. With
        // these matrices the left factor applies first, so the box is mirrored and then moved to x
        // = 3.
        b.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var m = b.Build("mirrored");
        // Centred again so the outward test below measures from the middle.
        var moved = m.Positions.Select(p => p - new Vector3(3, 0, 0)).ToArray();
        // Moving the points changes neither normals nor winding, so the rest is passed on as
        // built.
        return new Mesh("mirrored", moved, m.Normals, m.Uvs, m.Colors, m.Indices);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_of_a_convex_solid_fronts_away_from_its_middle(string name)
    {
        var mesh = Solid(name);
        // The mean of the vertices lies inside a convex solid, even when corners are duplicated
        // for separate normals.
        var middle = mesh.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / mesh.VertexCount;
        var real = 0;
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            // Compares a squared length, so this drops triangles whose cross product is shorter
            // than 1e-5, where two corners fall together and no direction can be read.
            if (n.LengthSquared() < 1e-10f)
            {
                continue; // the sphere's poles
            }

            real++;
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - middle) > 0, $"{name}: triangle {i / 3} faces inwards");
            // Only needs the same side, since smooth normals on the sphere or cylinder lean away
            // from the flat face.
            Assert.True(Vector3.Dot(n, mesh.Normals[mesh.Indices[i]]) > 0, $"{name}: triangle {i / 3} disagrees with its normal");
        }

        // Keeps a mesh that is empty, or whose triangles were all skipped, from passing.
        Assert.True(real >= 8, $"{name} has only {real} triangles");
    }

    [Fact]
    public void Flat_pieces_face_up_and_the_quad_faces_the_camera()
    {
        foreach (var mesh in new[] { Primitives.Plane(new Vector2(4, 2)), Primitives.Disc(1f, 10), Primitives.Ring(0.5f, 1f, 10) })
        {
            for (var i = 0; i < mesh.IndexCount; i += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, mesh.Name);
            }
        }

        var quad = Primitives.Quad(Vector2.One);
        var (q0, q1, q2) = (quad.Positions[quad.Indices[0]], quad.Positions[quad.Indices[1]], quad.Positions[quad.Indices[2]]);
        // Cameras look along +Z, so a face turned towards the viewer points to -Z.
        Assert.True(Vector3.Cross(q1 - q0, q2 - q0).Z < 0);
    }

    [Fact]
    public void Bounds_enclose_the_mesh_and_follow_a_dynamic_change()
    {
        var box = Primitives.Box(new Vector3(2, 2, 2));
        Assert.Equal(Vector3.Zero, box.BoundsCenter);
        // Half the diagonal of a cube with side 2: √(1 + 1 + 1).
        Assert.Equal(MathF.Sqrt(3), box.BoundsRadius, 4);

        var positions = new Vector3[4];
        var strip = new Mesh("strip", positions, new Vector3[4], new Vector2[4], null, [0, 1, 2, 0, 2, 3], dynamic: true);
        // Written after the mesh was built; the expected centre only comes out if the mesh reads
        // this same array.
        positions[0] = new Vector3(10, 0, 0);
        positions[1] = new Vector3(12, 0, 0);
        var version = strip.Version;
        // Two vertices and three indices are now in use. The unused vertices still sit at zero and
        // would pull the centre from 11 to 6 if they were counted.
        strip.MarkChanged(2, 3);
        Assert.Equal(new Vector3(11, 0, 0), strip.BoundsCenter);
        Assert.Equal(1, strip.TriangleCount);
        Assert.NotEqual(version, strip.Version);
    }

    [Fact]
    public void Bad_vertex_data_is_refused_with_the_mesh_named()
    {
        var three = new Vector3[3];
        // Three vertices allow indices 0 to 2, so 3 is out of range.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("broken", three, new Vector3[3], new Vector2[3], null, [0, 1, 3]));
        Assert.Contains("broken", ex.Message, StringComparison.Ordinal);
        // Two normals for three positions.
        Assert.Throws<ArgumentException>(() => new Mesh("short", three, new Vector3[2], new Vector2[3], null, [0, 1, 2]));
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("ragged", three, new Vector3[3], new Vector2[3], null, [0, 1]));
    }

    [Fact]
    public void A_released_mesh_frees_its_upload_once_and_its_filter_releases_what_it_owns()
    {
        using var world = new TestWorld();
        var upload = new CountingUpload();
        var obj = world.Spawn("Piece");
        var filter = obj.AddComponent<MeshFilter>();
        filter.Mesh = Primitives.Box(Vector3.One);
        filter.Mesh.BackendHandle = upload;
        filter.OwnsMesh = true;
        // Its filter does not set OwnsMesh, so this mesh has to outlive the object.
        var shared = Primitives.Box(Vector3.One);
        obj.AddComponent<MeshFilter>().Mesh = shared;

        GameObject.Destroy(obj);
        world.Step();
        // A second release after the owning filter's own; the count below must stay at 1.
        filter.Mesh.Release();

        Assert.Equal(1, upload.Disposed);
        Assert.False(filter.Mesh.IsAlive);
        Assert.True(shared.IsAlive);
    }

    private sealed class CountingUpload : IDisposable
    {
        public int Disposed { get; private set; }

        public void Dispose() => Disposed++;
    }
}
