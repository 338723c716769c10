using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

using Cupfall.Game.Storage;

namespace Cupfall.Game.Match;

/// <summary>
/// The two ball templates the course set-up makes balls from: the player's ball and a bot ball. Both are golf
/// balls at the shared golf scale with a trail, a direction marker and a floating name tag; the player's ball
/// also has its aiming arrow and line, which the course's shot input drives.
/// </summary>
public static class MatchBallTemplates
{
    /// <summary>The bots' tuning: how heavy they are, how they slow and how they spin. Their strokes keep the
    /// bots' integer forces (10 to 24, soft putts 3 to 7), so a bot ball is light: a stroke of 24 launches it at
    /// 8 units a second. It rolls on the same green as the player's ball.</summary>
    public const float BotMass = 2.2f;
    public const float BotDrag = 0.5f;
    public const float BotAngularDrag = BallPhysics.AngularDrag;
    public const float BotBackspin = 0f;
    public const float BotSideSpin = 0f;

    public static readonly Color[] BotColors =
    [
        Color.FromBytes(235, 87, 87),
        Color.FromBytes(86, 160, 235),
        Color.FromBytes(250, 204, 70),
        Color.FromBytes(160, 100, 220),
        Color.FromBytes(255, 150, 60),
    ];

    private static readonly LoopStatic<Mesh> s_ball = new();
    private static readonly LoopStatic<Mesh> s_chevron = new();
    private static readonly LoopStatic<Mesh> s_arrow = new();
    private static readonly LoopStatic<Mesh> s_shaftChevron = new();

    /// <summary>The chevrons on the arrow's shaft: dark on every ramp colour, so the pattern reads without colour.</summary>
    public static readonly Color ShaftChevronColor = Color.FromBytes(20, 24, 48);

    public static ObjectTemplate Player() => new("Ball", root =>
    {
        root.Tag = MatchTags.Ball;
        root.Layer = MatchLayers.BallLayer;
        var loop = root.Loop;
        var unlit = loop.Graphics.Shaders.Find(ShaderLibrary.Unlit);
        var blend = loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent);
        // The first child is the direction marker, which the cup removes with the other aids.
        var marker = Marker(root, Color.White);
        var arrowMaterial = new Material("Arrow", unlit) { Color = ShotPowerLook.Soft };
        var arrow = CourseKit.Drawn("Arrow", root.Transform, Shared(s_arrow, BallMeshes.Arrow), arrowMaterial, ownsMesh: false);
        // The arrow starts just ahead of the ball, so even the softest pull shows one.
        arrow.Transform.LocalPosition = new Vector3(0, -BallPhysics.Radius + 0.02f, BallPhysics.Radius + 0.05f);
        arrow.Transform.LocalRotation = Rotations.Heading(-90f);
        arrow.SetActive(false);

        GolfBall(root, Color.White, BallPhysics.Mass, BallPhysics.Drag, BallPhysics.AngularDrag);
        var ball = root.AddComponent<Ball>();
        root.AddComponent<BallImpactSound>();
        ball.ui_direction = marker;
        ball.PlayerNameTxt = NameTag(root, Color.White, own: true);
        var look = arrow.AddComponent<ShotPowerLook>();
        look.ArrowMaterial = arrowMaterial;
        look.Chevrons = ShaftChevrons(arrow, unlit);
        (look.PercentTag, look.Percent) = PercentTag(root);
        look.NameTag = ball.PlayerNameTxt.GameObject.GetComponentInParent<FloatingText>()?.GameObject;
        var line = new GameObject("AimLine", root.Transform).AddComponent<LineRenderer>();
        line.Material = new Material("AimLine", blend) { Color = Color.White.WithAlpha(0.95f) };
        line.StartWidth = 0.06f;
        line.EndWidth = 0.0025f;
        line.EndColor = Color.White.WithAlpha(0.6f);
        ball.Line = line;
        look.AimLine = line;
        root.AddComponent<OwnHighlight>().Plate = ball.PlayerNameTxt.Transform.Parent?.GameObject.GetComponent<Image>();
    });

    /// <summary>One chevron per fifth of a full drag, spaced along the shaft (0.3 to 1.0 of the arrow's length),
    /// hidden until the power asks for them.</summary>
    private static GameObject[] ShaftChevrons(GameObject arrow, Shader unlit)
    {
        var material = new Material("Arrow chevrons", unlit) { Color = ShaftChevronColor };
        var chevrons = new GameObject[PowerPalette.MostChevrons];
        for (var i = 0; i < chevrons.Length; i++)
        {
            var c = CourseKit.Drawn("Chevron" + (i + 1), arrow.Transform, Shared(s_shaftChevron, BallMeshes.ShaftChevron), material, ownsMesh: false);
            c.Transform.LocalPosition = new Vector3(0.3f + 0.7f * (i + 0.5f) / chevrons.Length, 0.004f, 0);
            c.SetActive(false);
            chevrons[i] = c;
        }

        return chevrons;
    }

    public static ObjectTemplate Bot() => new("Botball", root =>
    {
        root.Tag = MatchTags.BotBall;
        root.Layer = MatchLayers.BallLayer;
        var marker = Marker(root, Color.White.WithAlpha(0.85f));
        GolfBall(root, BotColors[0], BotMass, BotDrag, BotAngularDrag);
        root.AddComponent<GhostBallLook>();
        var bot = root.AddComponent<Botball>();
        bot.backspin = BotBackspin;
        bot.sideSpin = BotSideSpin;
        bot.ui_direction = marker;
        bot.PlayerNameTxt = NameTag(root, BotColors[0], own: false);
        // Bots wait, switched off, until play starts.
        bot.Enabled = false;
    });

    /// <summary>A real player's ball: the player's ball's body and rules (so it rolls exactly as it did for its
    /// owner), a seat's colour and a name tag marked as a real player's, driven by the owner's recorded inputs.</summary>
    public static ObjectTemplate RealPlayer() => new("RealBall", root =>
    {
        root.Tag = MatchTags.RealBall;
        root.Layer = MatchLayers.BallLayer;
        var marker = Marker(root, Color.White.WithAlpha(0.85f));
        GolfBall(root, BotColors[0], BallPhysics.Mass, BallPhysics.Drag, BallPhysics.AngularDrag);
        root.AddComponent<GhostBallLook>();
        root.AddComponent<WaitingGhostLook>();
        var ball = root.AddComponent<Ball>();
        ball.IsGhost = true;
        ball.ui_direction = marker;
        ball.PlayerNameTxt = NameTag(root, BotColors[0], own: false, real: true);
    });

    /// <summary>The text of a real player's name tag.</summary>
    public static string RealTagText(string name) => name + " · REAL";

    /// <summary>Gives a bot ball the colour of its seat, so the bots tell apart on the course.</summary>
    public static void Paint(GameObject bot, int seatIndex)
    {
        if (bot.GetComponent<MeshRenderer>()?.Material is { } look)
        {
            look.Color = BotColors[seatIndex % BotColors.Length];
        }

        if (bot.GetComponent<TrailRenderer>() is { } trail)
        {
            trail.StartColor = BotColors[seatIndex % BotColors.Length].WithAlpha(0.7f);
        }

        var tag = bot.GetComponent<Botball>()?.PlayerNameTxt ?? bot.GetComponent<Ball>()?.PlayerNameTxt;
        if (tag?.Transform.Parent?.Find("Dot")?.GameObject.GetComponent<Image>() is { } dot)
        {
            dot.Color = BotColors[seatIndex % BotColors.Length];
        }
    }

    private static void GolfBall(GameObject root, Color color, float mass, float drag, float angularDrag)
    {
        var loop = root.Loop;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = BallPhysics.Radius;
        collider.Material = BallPhysics.BallMaterial;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;

        root.AddComponent<MeshFilter>().Mesh = Shared(s_ball, BallMeshes.Ball);
        root.AddComponent<MeshRenderer>().Material = new Material("Ball", loop.Graphics.Shaders.Find(ShaderLibrary.Lit)) { Color = color };
        var trail = root.AddComponent<TrailRenderer>();
        trail.Material = new Material("Trail", loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        trail.Lifetime = 0.7f;
        trail.StartWidth = 0.26f;
        trail.EndWidth = 0.02f;
        trail.MinVertexDistance = 0.12f;
        trail.StartColor = color.WithAlpha(0.75f);
        trail.EndColor = color.WithAlpha(0f);
        root.AddComponent<WallPuff>();
    }

    /// <summary>A chevron on the ground ahead of the ball, shown while it may be struck.</summary>
    private static GameObject Marker(GameObject root, Color color)
    {
        var material = new Material("Marker", root.Loop.Graphics.Shaders.Find(ShaderLibrary.Unlit)) { Color = color };
        var marker = CourseKit.Drawn("ui_direction", root.Transform, Shared(s_chevron, BallMeshes.Chevron), material, ownsMesh: false);
        marker.Transform.LocalPosition = new Vector3(0, -BallPhysics.Radius + 0.015f, 0.62f);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>The plate of the player's own tag: the colour of the player's row on the score board.</summary>
    public static readonly Color OwnPlate = Color.FromBytes(255, 150, 40, 230);
    public static readonly Color BotPlate = Color.FromBytes(12, 24, 50, 165);

    /// <summary>A real player's plate: green, as the board's REAL tag, so a person's ball tells from a bot's.</summary>
    public static readonly Color RealPlate = Color.FromBytes(30, 120, 70, 210);

    public const float NameTagFontSize = 28;
    private const float PowerFontSize = 30;

    /// <summary>A name tag: a rounded plate with a dot in the ball's colour, so a tag tells which ball it names.</summary>
    private static Label NameTag(GameObject root, Color ballColor, bool own, bool real = false)
    {
        var canvas = Ui.CreateCanvas("NameTag", parent: root.Transform);
        canvas.IsWorldSpace = true;
        // A real player's tag carries " · REAL" after the name, so it is wider.
        canvas.WorldCanvasSize = new Vector2(real ? 340 : 200, 44);
        canvas.WorldUnitsPerCanvasUnit = 0.0046f;
        canvas.MinimumPixelsPerCanvasUnit = Theme.Sizes.MinimumPixels / NameTagFontSize;
        canvas.AddComponent<FloatingText>().IsOwn = own;
        var plate = Ui.CreateImage("Plate", canvas, own ? PowerPalette.OwnHighlightFor(SettingSwitches.Of(root.Loop).Palette).WithAlpha(OwnPlate.A) : real ? RealPlate : BotPlate).Fill();
        plate.CornerRadius = 22;
        plate.RaycastTarget = false;
        if (own)
        {
            plate.OutlineColor = Color.White;
            plate.OutlineThickness = 3;
        }

        var dot = Ui.CreateImage("Dot", plate, ballColor).At(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(20, 20));
        Ui.RectOf(dot).Pivot = new Vector2(0.5f, 0.5f);
        dot.CornerRadius = 10;
        dot.OutlineColor = Color.White.WithAlpha(0.9f);
        dot.OutlineThickness = 2;
        dot.RaycastTarget = false;
        var label = Ui.CreateLabel("PlayerNameTxt", plate, "", NameTagFontSize, Color.White, Theme.Display(root.Loop)).Fill(36, 0, 10, 0);
        label.Ellipsis = true;
        label.RaycastTarget = false;
        if (own)
        {
            label.OutlineColor = Theme.TitleOutline;
            label.OutlineWidth = 2;
        }

        return label;
    }

    /// <summary>The power tag over the player's ball while aiming, above its name tag; hidden until a drag.</summary>
    private static (GameObject Tag, Label Text) PercentTag(GameObject root)
    {
        var canvas = Ui.CreateCanvas("PowerTag", parent: root.Transform);
        canvas.IsWorldSpace = true;
        canvas.WorldCanvasSize = new Vector2(120, 44);
        canvas.WorldUnitsPerCanvasUnit = 0.0046f;
        canvas.MinimumPixelsPerCanvasUnit = Theme.Sizes.MinimumPixels / PowerFontSize;
        var floating = canvas.AddComponent<FloatingText>();
        floating.IsOwn = true;
        floating.HideWhileAiming = false;
        floating.Offset = new Vector3(0, 0.82f, 0);
        var plate = Ui.CreateImage("Plate", canvas, BotPlate).Fill();
        plate.CornerRadius = 22;
        plate.RaycastTarget = false;
        var label = Ui.CreateLabel("Percent", plate, "0%", PowerFontSize, ShotPowerLook.Soft, Theme.Display(root.Loop)).Fill();
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.OutlineColor = Theme.TitleOutline;
        label.OutlineWidth = 2;
        canvas.GameObject.SetActive(false);
        return (canvas.GameObject, label);
    }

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
