using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Match;

/// <summary>
/// The two ball templates the course set-up makes balls from: the player's ball and a bot ball. Both are golf
/// balls of radius 0.25 and mass 1 with a trail, a direction marker and a floating name tag.
/// </summary>
public static class BallTemplates
{
    public const float Radius = 0.25f;

    /// <summary>Bots' tuning: how they roll and spin. Set so that the strokes of 10 to 24 carry 16 to 44
    /// units on flat ground and the soft putts of 3 to 7 finish within a few units.</summary>
    public const float BotDrag = 0.4f;
    public const float BotAngularDrag = 0.1f;
    public const float BotBackspin = 0f;
    public const float BotSideSpin = 0f;

    public static readonly PhysicMaterial BallSurface = new() { Name = "Ball", Friction = 0f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum };

    public static readonly Color PlayerColor = Color.White;
    public static readonly Color BotColor = Color.FromBytes(255, 214, 90);

    public static ObjectTemplate Player() => new("Ball", root =>
    {
        root.Tag = MatchTags.Ball;
        // The first child is the direction marker, which the cup removes with the other aids.
        var marker = Marker(root, Theme.Gold);
        GolfBall(root, PlayerColor, BotDrag, BotAngularDrag);
        var ball = root.AddComponent<Ball>();
        ball.ui_direction = marker;
        ball.PlayerNameTxt = NameTag(root, Theme.Gold);
        ball.Line = root.AddComponent<LineRenderer>();
    });

    public static ObjectTemplate Bot() => new("Botball", root =>
    {
        root.Tag = MatchTags.BotBall;
        var marker = Marker(root, Color.White.WithAlpha(0.8f));
        GolfBall(root, BotColor, BotDrag, BotAngularDrag);
        var bot = root.AddComponent<Botball>();
        bot.backspin = BotBackspin;
        bot.sideSpin = BotSideSpin;
        bot.ui_direction = marker;
        bot.PlayerNameTxt = NameTag(root, Color.White);
        // Bots wait, switched off, until play starts.
        bot.Enabled = false;
    });

    private static Rigidbody GolfBall(GameObject root, Color color, float drag, float angularDrag)
    {
        var loop = root.Loop;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = Radius;
        collider.Material = BallSurface;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.Drag = drag;
        body.AngularDrag = angularDrag;

        root.AddComponent<MeshFilter>().Mesh = Shared(s_sphere, () => Primitives.Sphere(Radius, 20, 14, "GolfBall"));
        root.AddComponent<MeshRenderer>().Material = new Material("BallSurface", loop.Graphics.Shaders.Default) { Color = color };
        var trail = root.AddComponent<TrailRenderer>();
        trail.Material = new Material("Trail", loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        trail.StartWidth = 0.3f;
        trail.StartColor = color.WithAlpha(0.7f);
        trail.EndColor = color.WithAlpha(0f);
        trail.Lifetime = 0.6f;
        return body;
    }

    /// <summary>A flat arrow on the ground ahead of the ball, shown while it prepares a stroke.</summary>
    private static GameObject Marker(GameObject root, Color color)
    {
        var marker = new GameObject("ui_direction", root.Transform);
        marker.Transform.LocalPosition = new Vector3(0, -Radius + 0.02f, 0.7f);
        marker.AddComponent<MeshFilter>().Mesh = Shared(s_arrow, () => Primitives.Box(new Vector3(0.12f, 0.01f, 0.9f), "AimMarker"));
        marker.AddComponent<MeshRenderer>().Material = new Material("Marker", root.Loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent))
        {
            Color = color.WithAlpha(0.75f),
        };
        marker.SetActive(false);
        return marker;
    }

    private static Label NameTag(GameObject root, Color color)
    {
        var tag = new GameObject("NameTag", root.Transform) { Layer = Layers.UI };
        tag.AddComponent<RectTransform>();
        var canvas = tag.AddComponent<Canvas>();
        canvas.IsWorldSpace = true;
        canvas.WorldCanvasSize = new Vector2(260, 56);
        canvas.WorldUnitsPerCanvasUnit = 0.006f;
        tag.AddComponent<FloatingText>();
        var back = Ui.CreateImage("Plate", canvas, Color.FromBytes(10, 20, 40, 150));
        back.CornerRadius = 22;
        back.RaycastTarget = false;
        var label = Ui.CreateLabel("PlayerNameTxt", back, "", 30, color, Theme.Display(root.Loop));
        label.Wrap = false;
        return label;
    }

    private static readonly LoopStatic<Mesh> s_sphere = new();
    private static readonly LoopStatic<Mesh> s_arrow = new();

    /// <summary>One mesh per loop for every ball, made on first use.</summary>
    private static Mesh Shared(LoopStatic<Mesh> slot, Func<Mesh> make)
    {
        if (slot.Value is { } mesh)
        {
            return mesh;
        }

        var made = make();
        slot.Value = made;
        return made;
    }
}
