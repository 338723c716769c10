using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A perspective view from its object's position along its forward axis. Cameras draw in ascending
/// <see cref="Depth"/>, each the layers of its <see cref="CullingMask"/>; the UI is drawn after all of them.
/// Screen points here are pixels with the origin at the bottom left (y up) and z the distance in front of the
/// camera, as the game rules speak of them; <see cref="Input.InputState.PointerPositionBottomLeft"/> gives the
/// pointer in that form. The projections are plain managed maths, so aiming works without a window.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>Bit per layer that this camera draws; all layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    internal int RegistrationOrder { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" (the lowest depth when there are several), or null.</summary>
    public static Camera? Main => GameLoop.CurrentOrNull?.Graphics.MainCamera;

    /// <summary>The drawing surface's size in pixels.</summary>
    public Vector2 ScreenSize => Loop.Renderer.ScreenSize;

    public float Aspect => ScreenSize is { X: > 0, Y: > 0 } s ? s.X / s.Y : 16f / 9f;

    /// <summary>The camera's heading: degrees about the world up axis, 0 ≤ h &lt; 360, clockwise from +Z seen from above.</summary>
    public float Heading => Transform.EulerAngles.Y;

    /// <summary>A point in the world → (x, y) in bottom-left pixels and z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToLocal(world);
        var size = ScreenSize;
        var tan = TanHalfFov;
        // A point behind the camera mirrors through its centre, as a perspective divide does.
        var depth = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
        var ndcX = local.X / (depth * tan * Aspect);
        var ndcY = local.Y / (depth * tan);
        return new Vector3((ndcX + 1) * 0.5f * size.X, (ndcY + 1) * 0.5f * size.Y, local.Z);
    }

    /// <summary>(x, y) in bottom-left pixels at distance z in front of the camera → the point in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        var ndcX = size.X > 0 ? screen.X / size.X * 2 - 1 : 0;
        var ndcY = size.Y > 0 ? screen.Y / size.Y * 2 - 1 : 0;
        var tan = TanHalfFov;
        var local = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a bottom-left pixel, away from the camera (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>The world → camera matrix (x right, y up, z forward), without the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var toCamera);
            return toCamera;
        }
    }

    private float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * MathF.PI / 360f);

    private Vector3 ToLocal(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    /// <summary>What the renderer needs of this camera for one view.</summary>
    internal CameraView BuildView(in SceneLightingData lighting)
    {
        var rotation = Transform.Rotation;
        return new CameraView
        {
            Position = Transform.Position,
            Forward = Vector3.Transform(Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FieldOfView = FieldOfView,
            NearClipPlane = NearClipPlane,
            FarClipPlane = FarClipPlane,
            ClearFlags = ClearFlags,
            BackgroundColor = BackgroundColor,
            CullingMask = CullingMask,
            Lighting = lighting,
        };
    }

    protected override void OnEnable() => Loop.Graphics.Register(this);

    protected override void OnDisable() => Loop.Graphics.Unregister(this);
}
