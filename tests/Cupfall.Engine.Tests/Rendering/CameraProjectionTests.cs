/*
 * Checks how the camera maps between world points, pixels and rays, then its heading and the
 * choice of the main camera. xUnit creates an instance per test case, so the constructor gives
 * each one a fresh world and camera, and Dispose closes it. The camera is moved, pitched and
 * turned, so that a swapped axis or a wrong order of transforms shows in the numbers.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Rendering;

/// <summary>Screen and world projections with the bottom-left pixel origin, headless.</summary>
public sealed class CameraProjectionTests : IDisposable
{
    private readonly TestWorld _world = new(screenSize: new Vector2(1280, 720));
    private readonly Camera _camera;

    public CameraProjectionTests()
    {
        _camera = _world.Spawn("Camera").AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.Transform.Position = new Vector3(2, 3, -5);
        _camera.Transform.Rotation = Rotations.FromEuler(new Vector3(20, 35, 0));
    }

    /// <summary>
    /// With a 60° vertical field of view, half the view height at distance z is z × tan 30°: 5.7735
    /// at 10 and 2.3094 at 4. Half the width is 16/9 of that. A point 2 up at distance 10 thus
    /// lands at 360 + 360 × 2 / 5.7735 ≈ 484.7.
    /// </summary>
    [Theory]
    // a point in camera space (x right, y up, z ahead) → where it lands on screen
    [InlineData(0f, 0f, 10f, 640f, 360f)] // straight ahead: the centre
    [InlineData(0f, 2f, 10f, 640f, 360f + 360f * 2f / 5.7735f)] // above: y grows upwards
    [InlineData(1f, 0f, 10f, 640f + 640f * 1f / (5.7735f * 16f / 9f), 360f)] // right: x grows rightwards
    [InlineData(-3f, -1f, 4f, 640f - 640f * 3f / (2.3094f * 16f / 9f), 360f - 360f / 2.3094f)]
    public void Points_in_view_land_where_the_perspective_puts_them(float x, float y, float z, float sx, float sy)
    {
        var world = _camera.Transform.TransformPoint(new Vector3(x, y, z));

        var screen = _camera.WorldToScreenPoint(world);

        Assert.Equal(sx, screen.X, 1);
        Assert.Equal(sy, screen.Y, 1);
        // Z is the distance along the camera's forward axis, not the straight line to the point:
        // (-3, -1, 4) gives 4, not about 5.1.
        Assert.Equal(z, screen.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f)]
    [InlineData(1279f, 719f, 12f)]
    [InlineData(100f, 600f, 50f)]
    [InlineData(640f, 10f, 2f)]
    public void Screen_to_world_and_back_is_the_same_pixel(float x, float y, float depth)
    {
        var world = _camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = _camera.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        // Ties the depth to the real geometry; the round trip alone would also pass if both
        // directions shared the same error.
        Assert.Equal(depth, Vector3.Dot(world - _camera.Transform.Position, _camera.Transform.Forward), 3);
    }

    [Fact]
    public void A_ray_through_a_pixel_starts_on_the_near_plane_and_passes_through_what_shows_there()
    {
        var target = new Vector3(4, 0.5f, 8);
        var pixel = _camera.WorldToScreenPoint(target);

        // The pixel still carries the target's depth in Z, but the ray starts on the near plane
        // whatever that depth is.
        var ray = _camera.ScreenPointToRay(pixel);

        Assert.Equal(_camera.NearClipPlane, Vector3.Dot(ray.Origin - _camera.Transform.Position, _camera.Transform.Forward), 3);
        // Projects the target onto the ray. This is the right parameter for GetPoint only if the
        // direction has unit length, so a direction of another length fails too.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
    }

    [Fact]
    public void The_heading_is_the_turn_about_up_whatever_the_pitch()
    {
        Assert.Equal(35f, _camera.Heading, 3);
        _camera.Transform.Rotation = Rotations.FromEuler(new Vector3(-10, 300, 0));
        // The heading is reported in 0..360, so 300 does not come back as -60.
        Assert.Equal(300f, _camera.Heading, 3);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_with_the_lowest_depth()
    {
        // The camera from the constructor exists but is not tagged main, so it does not count.
        Assert.Null(Camera.Main);
        var far = _world.Spawn("Far") ;
        far.Tag = Camera.MainCameraTag;
        var farCam = far.AddComponent<Camera>();
        farCam.Depth = 5;
        var near = _world.Spawn("Near");
        near.Tag = Camera.MainCameraTag;
        var nearCam = near.AddComponent<Camera>();
        nearCam.Depth = -1;

        // The far camera was added first, so picking the first tagged one would fail here.
        Assert.Same(nearCam, Camera.Main);
        nearCam.Enabled = false;
        Assert.Same(farCam, Camera.Main);
    }

    public void Dispose() => _world.Dispose();
}
