using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>
/// The match camera rig the HUD brings to every course: the camera behind and above the rig's origin (placed by
/// its <see cref="ShotCamera"/>), the drag surface that turns it, the touch target with the shot input, and the
/// camera controller that puts the rig on the player's ball. The course set-up wires the player's ball into the
/// shot input.
/// </summary>
public static class MatchCameraRig
{
    /// <summary>The camera's place on the rig: behind and above the ball.</summary>
    public static readonly Vector3 CameraOffset = new(0, 3.4f, -5.6f);

    public static ShotCamera Build(Transform parent)
    {
        var loop = parent.GameObject.Loop;
        var rig = new GameObject("CameraRig", parent);

        var (camera, target) = AddCameraAndTarget(rig);
        var shot = camera.GameObject.AddComponent<ShotCamera>();
        camera.Transform.LocalPosition = shot.PlayPose.Position;
        camera.Transform.LocalRotation = shot.PlayPose.Rotation;
        var hint = CourseKit.Drawn("Touch hint", target.Transform, BallMeshes.Ring(),
            new Material("Indicator", loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent)) { Color = Color.White.WithAlpha(0.9f) });
        hint.Transform.LocalPosition = new Vector3(0, (-BallPhysics.Radius + 0.01f) / 0.25f, 0);
        shot.TouchHint = hint;
        var aim = target.AddComponent<TrajectoryController>();
        aim.IndiCator = hint;
        aim.Scaleyz = 1f;
        aim.MaxSclaeX = 2f;

        AddCameraController(rig, camera);
        return shot;
    }

    /// <summary>The parts every rig shares: the camera behind and above the origin, the drag surface that turns
    /// it, and the touch target (a sphere trigger at a quarter scale) that the shot input sits on.</summary>
    internal static (Camera Camera, GameObject Target) AddCameraAndTarget(GameObject rig)
    {
        var camera = new GameObject("Main Camera", rig.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.LocalPosition = CameraOffset;
        camera.Transform.LocalRotation = Rotations.LookRotation(new Vector3(0, 0.35f, 0) - CameraOffset);
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 300f;

        var surface = new GameObject("Drag surface", rig.Transform) { Tag = MatchLayers.CamRotate, Layer = MatchLayers.CamRotateLayer };
        surface.Transform.LocalPosition = new Vector3(0, -BallPhysics.Radius, 0);
        var surfaceCollider = surface.AddComponent<BoxCollider>();
        surfaceCollider.Size = new Vector3(80f, 0.05f, 80f);
        surfaceCollider.IsTrigger = true;

        var target = new GameObject("Touch target", rig.Transform) { Tag = MatchLayers.Trajectory, Layer = MatchLayers.TrajectoryLayer };
        var touch = target.AddComponent<SphereCollider>();
        touch.Radius = 4f;
        touch.IsTrigger = true;
        target.Transform.LocalScale = new Vector3(0.25f);
        return (camera, target);
    }

    /// <summary>The camera controller that turns the rig and puts it on the player's ball; added last, after
    /// the shot input.</summary>
    internal static CamController AddCameraController(GameObject rig, Camera camera)
    {
        var cams = new GameObject("Camera pivot", rig.Transform).AddComponent<CamController>();
        cams.CameraParent = rig;
        cams.cammera = camera;
        return cams;
    }

    /// <summary>Hands the player's ball to the course's shot input: the ball strikes with the input's power and
    /// the input aims the ball.</summary>
    public static void Wire(Ball ball, GameLoop loop)
    {
        if (loop.FindComponent<TrajectoryController>() is not { } aim)
        {
            return;
        }

        aim.ball = ball;
        aim.GB = ball.GameObject;
        aim.Arrow = ball.Transform.Find("Arrow")?.GameObject;
        ball.TR = aim;
        // The keyboard stroke rides on every shot input, the match's and the practice green's.
        if (aim.GetComponent<KeyboardShot>() is null)
        {
            aim.GameObject.AddComponent<KeyboardShot>();
        }
    }

    /// <summary>Puts the rig where its camera sees what the course's start camera sees, and lets the rig's
    /// camera take over, so the start sequence flies from the course's opening view to the ball, turning down
    /// into the play view on the way.</summary>
    public static void TakeOverStartView(GameObject? controllerObject, GameLoop loop)
    {
        if (controllerObject?.Transform.Parent is not { } rig || rig.GameObject.GetComponentInChildren<Camera>(includeInactive: true) is not { } own)
        {
            return;
        }

        var start = loop.FindObject(o => o.IsAlive && o.CompareTag(Camera.MainCameraTag) && o.GetComponent<Camera>() is not null
            && !IsUnder(o.Transform, rig));
        if (start is null)
        {
            return;
        }

        var shot = own.GetComponent<ShotCamera>();
        shot?.Configure();
        var heading = Rotations.HeadingOf(start.Transform.Forward);
        rig.Rotation = Rotations.Heading(heading);
        rig.Position = start.Transform.Position - Vector3.Transform(own.Transform.LocalPosition, rig.Rotation);
        shot?.BeginIntro(start.Transform.Rotation);
        start.SetActive(false);
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
