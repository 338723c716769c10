/*
 * Checks the meshes that lines and trails build for a given eye position. A test spawns an object
 * in the shared world, sets its renderer up, calls PrepareForView with a camera from ViewFrom and
 * only then reads CurrentMesh. Trail tests also step the world, because points are recorded as
 * frames pass. xUnit makes a new instance for each test case, so no world carries over to the next
 * one.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Rendering;

/// <summary>Lines and trails: ribbons built in managed code that face the camera.</summary>
public sealed class StripTests : IDisposable
{
    private readonly TestWorld _world = new();

    private static CameraView ViewFrom(Vector3 eye) => new() { Position = eye, Forward = Vector3.UnitZ, Up = Vector3.UnitY };

    [Fact]
    public void A_line_is_a_ribbon_of_its_widths_facing_the_eye()
    {
        var line = _world.Spawn("Line").AddComponent<LineRenderer>();
        line.StartWidth = 0.2f;
        line.EndWidth = 0.1f;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(2, 0, 6)]);
        var eye = new Vector3(0, 5, -3);

        line.PrepareForView(ViewFrom(eye));
        var mesh = line.CurrentMesh!;

        // Three points give two edge vertices each, so 6; the two segments between them take two
        // triangles each, so 4.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 4);
        Assert.Equal(0.1f, Vector3.Distance(mesh.Positions[4], mesh.Positions[5]), 4);
        // A triangle faces the eye when its winding normal, the cross product of two edges, points
        // to the eye's side.
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0, $"triangle {i / 3} turns its back to the eye");
        }
    }

    [Fact]
    public void A_line_of_fewer_than_two_points_draws_nothing()
    {
        var line = _world.Spawn("Line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.PrepareForView(ViewFrom(Vector3.Zero));
        Assert.NotNull(line.CurrentMesh);

        // The mesh must go as soon as the count drops, with no further PrepareForView.
        line.PositionCount = 0;

        Assert.Null(line.CurrentMesh);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(0, Vector3.One));
    }

    [Fact]
    public void A_trail_records_where_its_object_went_and_forgets_it_after_its_lifetime()
    {
        var mover = _world.Spawn("Ball");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        _world.Step();

        for (var i = 0; i < 20; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.2f);
            _world.Step();
        }

        // Moves of 0.2 exceed the 0.1 minimum, so 20 frames leave about 20 points, give or take
        // one.
        Assert.InRange(trail.PointCount, 19, 21);
        trail.PrepareForView(ViewFrom(new Vector3(0, 4, -4)));
        // Even 19 points span 18 segments, or 36 triangles.
        Assert.True(trail.CurrentMesh!.TriangleCount > 30);

        _world.StepSeconds(0.6);
        Assert.Equal(1, trail.PointCount); // only where it stands still
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_trail_that_stopped_emitting_records_nothing_new()
    {
        var mover = _world.Spawn("Ball");
        var trail = mover.AddComponent<TrailRenderer>();
        // Switched off before the first frame, so not even the starting point is recorded.
        trail.Emitting = false;
        _world.Step();
        mover.Transform.Position = new Vector3(3, 0, 0);
        _world.Step();

        Assert.Equal(0, trail.PointCount);
    }

    public void Dispose() => _world.Dispose();
}
