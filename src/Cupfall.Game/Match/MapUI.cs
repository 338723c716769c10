using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Recording;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// The per-course object: the waypoints bots follow, the start spots of the player and the bots, and the
/// course's time limit. Course scenes set its fields; when the course first runs it makes one ball per seat
/// of the match, the bots switched off until play starts.
/// </summary>
public sealed class MapUI : Component
{
    private static readonly LoopStatic<MapUI> s_inst = new();

    /// <summary>The live course object.</summary>
    public static MapUI? Inst => s_inst.Value;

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

    /// <summary>The player's ball made for this match.</summary>
    public Ball? ball;

    /// <summary>The course's time limit in seconds.</summary>
    public int TimeOutDuration = 90;

    protected override void Awake()
    {
        if (s_inst.Value is null)
        {
            s_inst.Set(Loop, this);
        }
    }

    protected override void Start() => MakeBalls();

    protected override void OnDestroy() => s_inst.ClearIf(Loop, this);

    /// <summary>Switches every bot on, in seat order; each bot's first run is now.</summary>
    public void Botenable()
    {
        foreach (var bot in Bots)
        {
            if (EngineObject.Live(bot)?.GetComponent<Botball>() is { } brain)
            {
                brain.Enabled = true;
            }
        }
    }

    private void MakeBalls()
    {
        Bots.Clear();
        // Before any ball is made: the rule holds from the first time two balls meet.
        MatchLayers.MakeBallsGhosts(Loop);
        if (GS.Inst is not { } session)
        {
            Log.Warning("No session: the course is shown without balls.");
            return;
        }

        if (session.Players.Count == 0)
        {
            // A course shown outside a match still shows its six balls where they start.
            StartSpotBalls.Show(this);
            return;
        }

        var k = 0;
        foreach (var seat in session.Players)
        {
            if (seat.ISBot && session.RealRounds.TryGetValue(seat.ID, out var round))
            {
                MakeRealPlayerBall(seat, round, k);
                k += 1;
            }
            else if (seat.ISBot)
            {
                MakeBot(session, seat, k);
                k += 1;
            }
            else
            {
                MakePlayerBall(session, seat);
            }
        }
    }

    private void MakeBot(GS session, PlayerDetail seat, int k)
    {
        if (session.Botball is not { } template)
        {
            Log.Error("No bot-ball template: bot seats get no ball.");
            return;
        }

        if (k >= Otherplayerreflist.Count)
        {
            Log.Error($"The course has {Otherplayerreflist.Count} bot start spots; seat {seat.ID} gets no ball.");
            return;
        }

        var bot = Loop.Instantiate(template, BotParent);
        bot.Transform.Position = Otherplayerreflist[k].Position;
        if (bot.GetComponent<Botball>() is { } brain)
        {
            brain.ID = seat.ID;
            if (brain.PlayerNameTxt is { } tag)
            {
                tag.Text = seat.Username;
            }
        }

        MatchBallTemplates.Paint(bot, k);
        Bots.Add(bot);
    }

    /// <summary>A real player's ball starts where that player's own ball started (the player's spot, as
    /// <see cref="PlayerStartSpot"/> places it), so the recorded inputs roll it exactly as they did then; the
    /// balls pass through each other, so it shares the spot with the local player's ball. It is made at the top
    /// of the scene, as the player's ball is, not under <see cref="BotParent"/>: a turn written to a child
    /// transform is stored relative to its parent and normalised, which moves the heading's last bits, and a
    /// stroke aimed a bit apart ends the round elsewhere (on a course with a windmill, far elsewhere).</summary>
    private void MakeRealPlayerBall(PlayerDetail seat, CourseRoundRecording round, int k)
    {
        var made = Loop.Instantiate(s_realTemplate.Value ??= MatchBallTemplates.RealPlayer());
        if (Myplayerref is { } start)
        {
            var firstWaypoint = TargetList.Count > 0 && EngineObject.Live(TargetList[0]) is { } w ? w.Transform.Position : (Vector3?)null;
            (made.Transform.Position, made.Transform.Rotation) = PlayerStartSpot.Place(start.Position, start.Rotation, firstWaypoint);
        }

        if (made.GetComponent<Ball>() is { } ghost)
        {
            ghost.ID = seat.ID;
            ghost.GhostInputs = new RecordedInputs(round);
            if (ghost.PlayerNameTxt is { } tag)
            {
                tag.Text = MatchBallTemplates.RealTagText(seat.Username);
            }
        }

        if (made.GetComponent<WaitingGhostLook>() is { } waiting)
        {
            waiting.Slot = Bots.Count(b => b.GetComponent<WaitingGhostLook>() is not null);
        }

        MatchBallTemplates.Paint(made, k);
        Bots.Add(made);
    }

    private static readonly LoopStatic<ObjectTemplate> s_realTemplate = new();

    /// <summary>The player's ball faces the first waypoint, a little ahead of its spot (<see cref="PlayerStartSpot"/>).</summary>
    private void MakePlayerBall(GS session, PlayerDetail seat)
    {
        if (session.Ball is not { } template)
        {
            Log.Error("No player-ball template: the player has no ball.");
            return;
        }

        var made = Loop.Instantiate(template);
        if (Myplayerref is { } start)
        {
            var firstWaypoint = TargetList.Count > 0 && EngineObject.Live(TargetList[0]) is { } w ? w.Transform.Position : (Vector3?)null;
            (made.Transform.Position, made.Transform.Rotation) = PlayerStartSpot.Place(start.Position, start.Rotation, firstWaypoint);
        }

        ball = made.GetComponent<Ball>();
        if (ball is not null)
        {
            MatchCameraRig.Wire(ball, Loop);
            ball.ID = seat.ID;
            if (ball.PlayerNameTxt is { } tag)
            {
                tag.Text = seat.Username;
            }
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
        // A match seats six, one colour each: spots past the sixth are never played from, and a downloaded course
        // listing a thousand would otherwise stand a thousand balls on the green (a thousand draws a frame).
        for (var i = 0; i < Math.Min(spots.Count, s_colours.Length); i++)
        {
            var ball = new GameObject(i == 0 ? "PlayerBall" : $"BotBall {i}", i == 0 ? null : map.BotParent);
            ball.Transform.Position = spots[i].Position;
            ball.Transform.Rotation = spots[i].Rotation;
            var filter = ball.AddComponent<MeshFilter>();
            filter.Mesh = mesh;

            // The six go together with their course; the player's ball frees the shared mesh.
            filter.OwnsMesh = i == 0;
            var material = new Material("Ball", map.Loop.Graphics.Shaders.Find(ShaderLibrary.Lit)) { Color = s_colours[i] };
            ball.AddComponent<MeshRenderer>().Material = material;
        }
    }
}
