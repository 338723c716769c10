/*
 * Builds the player's ball with its markings, trail, shadow and name tag, and the camera rig
 * through which it is aimed. BuildBall has to run first: BuildCameraRig takes the ball it returns,
 * finds the arrow among its children by name, and completes the ball by setting its TR. The flat
 * pieces under the ball are stacked at slightly different heights so that they do not lie in one
 * plane. Their meshes are computed here, facing up, with colours stored in the vertices where a
 * piece shades from one colour to another.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match.TestGreen;

public static partial class TestGreenScene
{
    /// <summary>The camera's place on the rig: behind and above the ball.</summary>
    public static readonly Vector3 CameraOffset = new(0, 3.4f, -5.6f);

    /// <summary>
    /// The arrow and direction marker are children of the ball and turn with it. The aim line,
    /// shadow and name tag are objects of their own; BallShadow copies only the ball's position, so
    /// the disc stays flat while the ball rolls. The returned ball has no aim control from here:
    /// BuildCameraRig supplies it.
    /// </summary>
    private static Ball BuildBall(GameLoop loop, TestGreenLooks looks)
    {
        var player = BallTemplate.Create(loop, TeePosition, "PlayerBall");
        var ball = player.GameObject;
        var look = ball.AddComponent<MeshFilter>();
        look.Mesh = BallMesh();
        look.OwnsMesh = true;
        ball.AddComponent<MeshRenderer>().Material = looks.Ball;

        var trail = ball.AddComponent<TrailRenderer>();
        trail.Material = looks.Trail;
        trail.Lifetime = 0.7f;
        trail.StartWidth = 0.26f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.12f;
        trail.StartColor = new Color(1f, 1f, 1f, 0.75f);
        // White with zero alpha rather than another colour, so the tail only fades and does not
        // change hue.
        trail.EndColor = new Color(1f, 1f, 1f, 0f);

        // The arrow grows along its own x axis, turned so that x points where the ball faces.
        var arrow = CourseKit.Drawn("Arrow", ball.Transform, ArrowMesh(), looks.Arrow);
        // Heights above the ball's lowest point keep the layers apart: shadow 0.02, touch hint
        // 0.025, direction marker 0.03, arrow 0.02 + 0.015 = 0.035.
        arrow.Transform.LocalPosition = new Vector3(0, -BallRadius + BallShadow.RestingClearance + 0.015f, 0);
        arrow.Transform.LocalRotation = Rotations.Heading(-90f);
        // Starts hidden. BuildCameraRig looks this object up by the name "Arrow", so the two names
        // must stay the same.
        arrow.SetActive(false);

        var marker = CourseKit.Drawn("Direction", ball.Transform, ChevronMesh(), looks.Marker);
        marker.Transform.LocalPosition = new Vector3(0, -BallRadius + BallShadow.RestingClearance + 0.01f, 1.05f);
        marker.SetActive(false);

        var line = new GameObject("AimLine").AddComponent<LineRenderer>();
        line.Material = looks.Line;
        line.StartWidth = 0.06f;
        line.EndWidth = 0.0025f;
        line.StartColor = Color.White;
        line.EndColor = Color.White.WithAlpha(0.6f);

        var shadow = CourseKit.Drawn("Ball shadow", null, ShadowMesh(), looks.Shadow);
        shadow.AddComponent<BallShadow>().ball = ball.Transform;

        player.Line = line;
        player.ui_direction = marker;
        player.PlayerNameTxt = NameTag(ball.Transform, "You");
        return player;
    }

    /// <summary>A name tag that floats over the ball, on a canvas placed in the world.</summary>
    private static Label NameTag(Transform ball, string name)
    {
        // The canvas hangs from a separate follower, since a child of the ball would be turned
        // over by its roll.
        var follower = new GameObject("Name tag");
        follower.AddComponent<UiLookAt>().ballTransform = ball;
        var canvas = Ui.CreateCanvas("Name tag canvas", parent: follower.Transform);
        canvas.IsWorldSpace = true;
        canvas.WorldCanvasSize = new Vector2(200, 52);
        // The tag measures 200 * 0.0038 = 0.76 by 52 * 0.0038 = about 0.2 world units; changing
        // this scale resizes the text with it.
        canvas.WorldUnitsPerCanvasUnit = 0.0038f;
        canvas.Transform.LocalPosition = new Vector3(0, 0.78f, 0);
        var plate = Ui.CreateImage("Name plate", canvas, new Color(0.05f, 0.1f, 0.2f, 0.55f)).Fill();
        // Half the canvas height of 52, which makes the plate's ends fully round.
        plate.CornerRadius = 26;
        plate.RaycastTarget = false;
        var label = Ui.CreateLabel("Name", plate, name, 32, Color.White).Fill();
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    private static void BuildCameraRig(Ball player, TestGreenLooks looks)
    {
        var ball = player.GameObject;
        var rig = new GameObject("CameraRig");
        // The rig starts at the ball's position, so offsets on it such as CameraOffset count from
        // the ball.
        rig.Transform.Position = ball.Transform.Position;

        var (camera, target) = MatchCameraRig.AddCameraAndTarget(rig);

        var hint = CourseKit.Drawn("Touch hint", target.Transform, RingMesh(), looks.Indicator);
        // Children of the target use its scaled units, so the height is divided by 0.25, making it
        // four times as large, to come out as the intended world offset.
        hint.Transform.LocalPosition = new Vector3(0, (-BallRadius + BallShadow.RestingClearance + 0.005f) / 0.25f, 0);

        var aim = target.AddComponent<TrajectoryController>();
        // Stays null if the ball has no child of that name.
        aim.Arrow = ball.Transform.Find("Arrow")?.GameObject;
        aim.IndiCator = hint;
        aim.ball = player;
        aim.GB = ball;
        aim.Scaleyz = 1.3f;
        aim.MaxSclaeX = 2f;
        // Ball and aim control now refer to each other. PracticeStart wires only a ball whose TR
        // is null, so one that wakes after this keeps the control set here.
        player.TR = aim;

        MatchCameraRig.AddCameraController(rig, camera).ball = player;
    }

    /// <summary>A white ball with a blue band round its equator, so that it shows its roll.</summary>
    internal static Mesh BallMesh() => CourseKit.BandedBall("ball", BallRadius, 28, 18, 0.16f, new Rgba32(40, 110, 230));

    /// <summary>A flat arrow along +x, shaft from 0.3 to 1.0 and head to 1.45, yellow at the tail and red at the tip.</summary>
    internal static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        // The builder's colour applies to the vertices added after it is set, so each change must
        // come before its own vertices.
        b.Color = new Rgba32(255, 214, 64);
        var s0 = b.AddVertex(new(0.3f, 0, -0.08f), up, Vector2.Zero);
        var s1 = b.AddVertex(new(0.3f, 0, 0.08f), up, Vector2.Zero);
        b.Color = new Rgba32(255, 140, 40);
        var s2 = b.AddVertex(new(1.0f, 0, 0.08f), up, Vector2.Zero);
        var s3 = b.AddVertex(new(1.0f, 0, -0.08f), up, Vector2.Zero);
        b.AddTriangle(s0, s1, s2, up);
        b.AddTriangle(s0, s2, s3, up);
        // The head has its own corners at x = 1.0 because it is wider than the shaft, 0.24 to each
        // side against 0.08. They share the shaft end's orange, so no colour seam shows where the
        // two meet.
        var h0 = b.AddVertex(new(1.0f, 0, -0.24f), up, Vector2.Zero);
        var h1 = b.AddVertex(new(1.0f, 0, 0.24f), up, Vector2.Zero);
        b.Color = new Rgba32(235, 60, 40);
        var tip = b.AddVertex(new(1.45f, 0, 0), up, Vector2.Zero);
        b.AddTriangle(h0, h1, tip, up);
        return b.Build("arrow");
    }

    /// <summary>A disc dark in its middle half and fading to clear at its rim.</summary>
    private static Mesh ShadowMesh()
    {
        const int segments = 24;
        const float inner = 0.22f;
        const float outer = 0.42f;
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var middle = b.AddVertex(Vector3.Zero, up, Vector2.Zero);
        var core = new int[segments];
        var rim = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            // Goes round in steps of 360 / 24 = 15 degrees from +z: i = 0 gives (0, 0, 1) and i =
            // 6 gives (1, 0, 0).
            var d = new Vector3(MathF.Sin(MathF.Tau * i / segments), 0, MathF.Cos(MathF.Tau * i / segments));
            b.Color = Rgba32.White;
            core[i] = b.AddVertex(d * inner, up, Vector2.Zero);
            // Only the alpha differs from the core, so the colour between the two circles stays
            // the same while it fades.
            b.Color = new Rgba32(255, 255, 255, 0);
            rim[i] = b.AddVertex(d * outer, up, Vector2.Zero);
        }

        for (var i = 0; i < segments; i++)
        {
            // Wraps the last segment to the first, 23 to 0, which closes the disc.
            var j = (i + 1) % segments;
            b.AddTriangle(middle, core[i], core[j], up);
            // This triangle and the next split the four-sided piece between core and rim.
            b.AddTriangle(core[i], rim[i], rim[j], up);
            b.AddTriangle(core[i], rim[j], core[j], up);
        }

        return b.Build("shadow");
    }

    /// <summary>A small chevron pointing +z.</summary>
    internal static Mesh ChevronMesh()
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        b.AddFlatTriangle(new(-0.22f, 0, -0.08f), new(0, 0, 0.16f), new(0, 0, 0.03f), up);
        // Mirrors the first half in x with the corners in the same order, which reverses the
        // winding; both halves are given the same up direction.
        b.AddFlatTriangle(new(0.22f, 0, -0.08f), new(0, 0, 0.16f), new(0, 0, 0.03f), up);
        return b.Build("chevron");
    }

    /// <summary>A flat ring around the ball, in the touch target's units (scaled by its object).</summary>
    internal static Mesh RingMesh() => Primitives.Ring(1.7f, 2.2f, 40, "ring");
}
