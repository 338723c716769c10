using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The per-course object: the waypoints bots follow, the start spots of the player and the bots, and the
/// course's time limit. Course scenes set its fields; the match makes the balls from it.
/// </summary>
public sealed class MapUI : Component
{
    /// <summary>The waypoints in course order; the last is the aim point at the cup, tagged "target".</summary>
    public List<GameObject> TargetList = [];

    /// <summary>Start spot and facing of the player's ball.</summary>
    public Transform? Myplayerref;

    /// <summary>Parent under which the bot balls are made.</summary>
    public Transform? BotParent;

    /// <summary>Start spots of the bots, the k-th bot seat on the k-th spot.</summary>
    public List<Transform> Otherplayerreflist = [];

    /// <summary>The bot balls made for this match, in seat order.</summary>
    public List<GameObject> Bots = [];

    /// <summary>The course's time limit in seconds.</summary>
    public int TimeOutDuration = 90;

    protected override void Start()
    {
        // Without the ball templates of a match, the course still shows its six balls where they start.
        if (GS.Inst?.Ball is null)
        {
            StartSpotBalls.Show(this);
        }
    }
}

/// <summary>Still balls on a course's start spots, for a course shown outside a match.</summary>
internal static class StartSpotBalls
{
    private static readonly Color[] s_colours =
    [
        Color.White,
        Color.FromBytes(235, 87, 87),
        Color.FromBytes(86, 160, 235),
        Color.FromBytes(250, 204, 70),
        Color.FromBytes(160, 100, 220),
        Color.FromBytes(255, 150, 60),
    ];

    public static void Show(MapUI map)
    {
        var mesh = Primitives.Sphere(0.25f, 20, 14, "StartBall");
        var spots = new List<Transform>();
        if (EngineObject.Live(map.Myplayerref?.GameObject) is not null)
        {
            spots.Add(map.Myplayerref!);
        }

        spots.AddRange(map.Otherplayerreflist.Where(t => EngineObject.Live(t.GameObject) is not null));
        for (var i = 0; i < spots.Count; i++)
        {
            var ball = new GameObject(i == 0 ? "PlayerBall" : $"BotBall {i}", i == 0 ? null : map.BotParent);
            ball.Transform.Position = spots[i].Position;
            ball.Transform.Rotation = spots[i].Rotation;
            var filter = ball.AddComponent<MeshFilter>();
            filter.Mesh = mesh;

            // The six go together with their course; the player's ball frees the shared mesh.
            filter.OwnsMesh = i == 0;
            var material = new Material("Ball", map.Loop.Graphics.Shaders.Find(ShaderLibrary.Lit)) { Color = s_colours[i % s_colours.Length] };
            ball.AddComponent<MeshRenderer>().Material = material;
        }
    }
}
