using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

/// <summary>
/// A static triangle mesh from vertex and index arrays in local space. Triangles are one-sided: a face is
/// solid seen from the side where its corners A, B, C run counter-clockwise, normal (B−A)×(C−A). Rolling
/// across triangle edges makes a ball hop; use boxes for flat ground and meshes for shaped pieces.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>The mesh whose triangles this collider takes (how a scene file gives it its shape); setting it
    /// sets the triangles as <see cref="SetMesh"/> does.</summary>
    public Rendering.Mesh? Shape
    {
        get => _shape;
        set
        {
            if (value is not null)
            {
                SetMesh(value.Positions, value.Indices);
            }

            _shape = value;
        }
    }

    private Rendering.Mesh? _shape;

    /// <summary>Sets the triangles (three indices each) and rebuilds the shape.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes, one triple per triangle.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} is outside the {vertices.Length} vertices.");
            }
        }

        _vertices = vertices;
        _indices = indices;
        Rebuild();
        if (Body is null && IsActiveAndEnabled)
        {
            // A mesh switched on before it had triangles waited for them.
            PhysicsWorld.For(Loop).AddCollider(this);
        }
    }

    internal override bool StaticOnly => true;

    internal override bool HasShape => _indices.Length >= 3;

    internal override RigidBodyShape BuildLocalShape(Vector3 scale) =>
        throw new NotSupportedException("A mesh is many shapes; see BuildShapes.");

    /// <summary>The mesh's triangles as shapes about the body's origin, with scale and offset baked in.</summary>
    internal override RigidBodyShape[] BuildShapes()
    {
        var scale = Transform.LossyScale;
        var offset = Center * scale;
        var verts = new JVector[_vertices.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            verts[i] = (_vertices[i] * scale + offset).ToJ();
        }

        var mesh = new TriangleMesh(verts, _indices, true);
        return [.. TriangleShape.CreateAllShapes(mesh)];
    }
}
