using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;
using Raylib_cs;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>
/// The one conversion between the engine's left-handed world and raylib's right-handed one, checked against
/// raylib's own maths (raymath and its projection, which run without a window).
/// </summary>
public sealed class HandednessTests
{
    public static TheoryData<string> Transforms => ["translation", "heading 90", "pitch and heading", "scaled and moved"];

    private static Matrix4x4 Transform(string name) => name switch
    {
        "translation" => Matrix4x4.CreateTranslation(1, 2, 3),
        "heading 90" => Matrix4x4.CreateFromQuaternion(Rotations.Heading(90)),
        "pitch and heading" => Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(new Vector3(30, -50, 10))) * Matrix4x4.CreateTranslation(-4, 1, 7),
        _ => Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromQuaternion(Rotations.Heading(30)) * Matrix4x4.CreateTranslation(0, -1, 2),
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_transformed_point_lands_on_the_mirror_of_the_engine_point(string name)
    {
        var m = Transform(name);
        var p = new Vector3(0.3f, -1.2f, 2.5f);

        var viaRaylib = Raymath.Vector3Transform(Handedness.ToRaylib(p), Handedness.ToRaylib(m));

        Assert.True(Vector3.Distance(Handedness.ToRaylib(Vector3.Transform(p, m)), viaRaylib) < 1e-4f, $"{name}: {viaRaylib}");
    }

    [Fact]
    public void A_positive_heading_still_turns_forward_to_the_right_on_screen()
    {
        // Engine: heading 90 turns +Z (forward) to +X (right). In raylib's space +X stays right, forward is −Z.
        var turned = Raymath.Vector3Transform(Handedness.ToRaylib(Vector3.UnitZ), Handedness.ToRaylib(Matrix4x4.CreateFromQuaternion(Rotations.Heading(90))));

        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 1f, 6f)]
    [InlineData(-2f, -1.5f, 4f)]
    [InlineData(5f, 2f, 30f)]
    public void Raylib_projects_a_world_point_to_the_pixel_the_engine_camera_computes(float x, float y, float z)
    {
        using var loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Renderer = new NullRenderer(new Vector2(1280, 720)) });
        var camera = new GameObject(loop, "Camera").AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Transform.Position = new Vector3(1, 3, -6);
        camera.Transform.Rotation = Rotations.FromEuler(new Vector3(15, 20, 0));
        var view = new CameraView
        {
            Position = camera.Transform.Position,
            Forward = camera.Transform.Forward,
            Up = camera.Transform.Up,
            FieldOfView = camera.FieldOfView,
        };
        var world = new Vector3(x, y, z);

        var engine = camera.WorldToScreenPoint(world);
        var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(Handedness.ToRaylib(world), Handedness.ToRaylib(view), 1280, 720);

        // The engine counts from the bottom left, raylib from the top left.
        Assert.Equal(engine.X, raylib.X, 1);
        Assert.Equal(720 - engine.Y, raylib.Y, 1);
    }

    [Fact]
    public void A_triangle_fronting_the_camera_is_counter_clockwise_for_raylib_after_upload_and_its_back_is_not()
    {
        var view = new CameraView { Position = new Vector3(0, 0, -5), Forward = Vector3.UnitZ, Up = Vector3.UnitY, FieldOfView = 60 };
        var cam = Handedness.ToRaylib(view);
        // An engine triangle whose normal (B − A) × (C − A) points at the camera (−Z).
        Vector3[] corners = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        Assert.True(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]).Z < 0);

        float SignedAreaOnScreen(int a, int b, int c)
        {
            var (ra, rb, rc) = Handedness.ToRaylibWinding(a, b, c);
            Vector2 At(int i) => Raylib_cs.Raylib.GetWorldToScreenEx(Handedness.ToRaylib(corners[i]), cam, 1280, 720);
            var (pa, pb, pc) = (At(ra), At(rb), At(rc));
            // Window pixels run downwards; turned back to y up, counter-clockwise has a positive area.
            return -((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X));
        }

        Assert.True(SignedAreaOnScreen(0, 1, 2) > 0);
        Assert.True(SignedAreaOnScreen(0, 2, 1) < 0);
    }
}
