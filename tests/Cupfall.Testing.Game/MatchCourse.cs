using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// A straight course built in code for match tests and benchmarks: a walled fairway 12 wide and 44 long, six
/// start spots at its south end, one waypoint half-way with a "mapref_1" gate across the fairway, the cup's
/// aim point (tagged "target") near the north end with a "target" gate before it, the cup as a trigger on the
/// surface, "Terrain" beyond the walls, an out-of-bounds pit to the east, the start camera and the match HUD (which brings the camera rig).
/// </summary>
internal static class MatchCourse
{
    public const string SceneName = "MatchGreen";
    public const float Length = 44;
    public const float Width = 12;
    public static readonly Vector3 CupPosition = new(0, 0.25f, 38);
    public static readonly Vector3 WaypointPosition = new(0, 0.25f, 18);
    public static readonly Vector3 OutOfBoundsPosition = new(40, 0.5f, 10);

    public static readonly PhysicMaterial Ground = new() { Name = "Ground", Friction = 0.5f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum };
    public static readonly PhysicMaterial Wall = new() { Name = "Wall", Friction = 0f, Bounciness = 0.6f, FrictionCombine = PhysicMaterialCombine.Minimum };

    /// <summary>Adds the course to the loop's build list (once) and returns its name.</summary>
    public static string Register(GameLoop loop, int timeLimit = 90)
    {
        if (loop.Scenes.FindDefinition(SceneName) is null)
        {
            loop.Scenes.AddToBuildList(SceneName, _ => Build(loop, timeLimit));
        }

        return SceneName;
    }

    public static void Build(GameLoop loop, int timeLimit)
    {
        Box(loop, "Fairway", new Vector3(0, -0.5f, Length / 2 - 2), new Vector3(Width, 1, Length), Ground);
        Box(loop, "WestWall", new Vector3(-Width / 2 - 0.5f, 0.5f, Length / 2 - 2), new Vector3(1, 1, Length), Wall);
        Box(loop, "EastWall", new Vector3(Width / 2 + 0.5f, 0.5f, Length / 2 - 2), new Vector3(1, 1, Length), Wall);
        Box(loop, "SouthWall", new Vector3(0, 0.5f, -2.5f), new Vector3(Width + 2, 1, 1), Wall);
        Box(loop, "NorthWall", new Vector3(0, 0.5f, Length - 1.5f), new Vector3(Width + 2, 1, 1), Wall);
        Box(loop, "Rough", new Vector3(0, -1.5f, Length / 2), new Vector3(200, 1, 200), Ground).GameObject.Tag = "Terrain";
        var pit = Box(loop, "Pit", OutOfBoundsPosition, new Vector3(4, 1, 4), null);
        pit.IsTrigger = true;
        pit.AddComponent<OutOfBounds>();

        var map = new GameObject(loop, "Course").AddComponent<MapUI>();
        map.TimeOutDuration = timeLimit;
        var start = new GameObject(loop, "Myplayerref", map.Transform);
        start.Transform.Position = new Vector3(0, 0.25f, 0);
        map.Myplayerref = start.Transform;
        map.BotParent = new GameObject(loop, "BotParent", map.Transform).Transform;
        for (var k = 0; k < 5; k++)
        {
            var spot = new GameObject(loop, $"BotStart{k + 1}", map.Transform);
            spot.Transform.Position = new Vector3(-4 + 2 * k, 0.25f, k % 2 == 0 ? 1.5f : 0.5f);
            if (k >= 2)
            {
                spot.Transform.Position += new Vector3(2, 0, 0);
            }

            map.Otherplayerreflist.Add(spot.Transform);
        }

        var waypoint = new GameObject(loop, "Waypoint1");
        waypoint.Transform.Position = WaypointPosition;
        var aim = new GameObject(loop, "CupAim") { Tag = BotAiming.CupAimTag };
        aim.Transform.Position = CupPosition;
        map.TargetList = [waypoint, aim];
        Gate(loop, "mapref_1", new Vector3(0, 0.5f, WaypointPosition.Z));
        Gate(loop, BotAiming.CupAimTag, new Vector3(0, 0.5f, CupPosition.Z - 6));

        var cup = Box(loop, "Cup", CupPosition, new Vector3(0.7f, 0.5f, 0.7f), null);
        cup.IsTrigger = true;
        cup.AddComponent<Hole>();

        StartCamera(loop);
        loop.Instantiate(MatchHudTemplate.Create());
    }

    /// <summary>The course's opening view, which the match camera rig takes over.</summary>
    private static void StartCamera(GameLoop loop)
    {
        var eye = new GameObject(loop, "StartCamera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 14, -8);
        eye.Transform.Rotation = Rotations.FromEuler(new Vector3(40, 0, 0));
        eye.AddComponent<Camera>();
    }

    private static void Gate(GameLoop loop, string tag, Vector3 at)
    {
        var gate = Box(loop, "Gate " + tag, at, new Vector3(Width, 1, 0.6f), null);
        gate.GameObject.Tag = tag;
        gate.IsTrigger = true;
    }

    private static BoxCollider Box(GameLoop loop, string name, Vector3 centre, Vector3 size, PhysicMaterial? material)
    {
        var o = new GameObject(loop, name);
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        if (material is not null)
        {
            box.Material = material;
        }

        return box;
    }
}
