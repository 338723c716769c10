using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Practice;

/// <summary>
/// A dotted path, while the player aims, of where the practice ball will roll: a copy of the course's physics
/// (<see cref="RollPreview"/>) rolls the shot for up to <see cref="Seconds"/> whenever the aim changes, with its
/// bounces and slopes, and the path stops where the ball would rest, drop into the cup or be lost. A frame steps
/// the roll at most <see cref="StepsPerFrame"/> physics steps (the path grows to its end over the next two frames), so
/// a drag that changes the aim every frame costs each frame a bounded time. Practice only: a match never shows
/// it. The settings switch "preview" turns it off.
/// </summary>
public sealed class ShotPreview : Component
{
    public const float Seconds = 3f;

    /// <summary>Physics steps rolled per frame: a third of the three seconds at the 0.02 s step, about 1 ms.</summary>
    public const int StepsPerFrame = 50;

    /// <summary>World units of path between two dots.</summary>
    public const float DotSpacing = 0.55f;

    public const int MostDots = 96;

    // Each dot is two discs: a dark rim under a light face, so it reads on light and dark green alike.
    private const int DiscsPerDot = 2;

    private const int DotSides = 8;

    // The dots lie this far above the foot of the ball, over the green's surface.
    private const float Lift = 0.03f;

    public BallController? ball;

    private readonly List<Vector3> _path = [];
    private RollPreview? _preview;
    private Vector3 _rolledFor = new(float.NaN);
    private Mesh? _dots;
    private MeshRenderer? _renderer;
    private float _radius = 0.25f;

    /// <summary>The ball's centre after each physics step of the last preview (empty while none shows).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>What the last preview's roll did.</summary>
    public RollOutcome Outcome { get; private set; }

    /// <summary>How many dots the path shows now.</summary>
    public int DotCount { get; private set; }

    /// <summary>True while the path is on screen.</summary>
    public bool Showing => _renderer is { Enabled: true } && DotCount > 0;

    /// <summary>Puts a preview beside a practice ball; the course scenes get one with their ball.</summary>
    public static ShotPreview AddTo(BallController ball)
    {
        var holder = new GameObject("ShotPreview");
        var preview = holder.AddComponent<ShotPreview>();
        preview.ball = ball;
        return preview;
    }

    protected override void Awake()
    {
        const int discs = MostDots * DiscsPerDot;
        _dots = new Mesh("shot preview", new Vector3[discs * (DotSides + 1)], new Vector3[discs * (DotSides + 1)],
            new Vector2[discs * (DotSides + 1)], new Rgba32[discs * (DotSides + 1)], new int[discs * DotSides * 3], dynamic: true);
        // Every dot's triangles are laid down once: a dynamic mesh sends only its vertices again when it changes.
        for (var d = 0; d < discs; d++)
        {
            var v = d * (DotSides + 1);
            var t = d * DotSides * 3;
            for (var s = 0; s < DotSides; s++)
            {
                // Wound to face up in this left-handed world.
                _dots.Indices[t + s * 3] = v;
                _dots.Indices[t + s * 3 + 1] = v + 1 + (s + 1) % DotSides;
                _dots.Indices[t + s * 3 + 2] = v + 1 + s;
            }
        }

        _dots.MarkChanged(0, 0);
        var filter = GameObject.AddComponent<MeshFilter>();
        filter.Mesh = _dots;
        filter.OwnsMesh = true;
        _renderer = GameObject.AddComponent<MeshRenderer>();
        _renderer.Material = new Material("Shot preview", Loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent)) { Color = Color.White };
        _renderer.Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (!Wanted(out var b))
        {
            Hide();
            return;
        }

        Refresh(b, b.ShotVelocity);
    }

    /// <summary>True while the path of the current aim has not reached its end yet.</summary>
    public bool Rolling => _preview is { IsDone: false };

    /// <summary>A frame's work: a changed <paramref name="velocity"/> starts a new roll from where the ball lies
    /// now; the roll steps on by at most <see cref="StepsPerFrame"/> and the dots show the path so far.</summary>
    public void Refresh(BallController b, Vector3 velocity)
    {
        if (b.rb is not { } body)
        {
            return;
        }

        var changed = velocity != _rolledFor;
        if (_preview is null || _preview.IsStale)
        {
            _preview?.Dispose();
            _preview = RollPreview.Of(body, EndsRoll);
            _radius = b.GetComponent<SphereCollider>()?.Radius ?? _radius;
            changed = true;
        }

        if (changed)
        {
            _rolledFor = velocity;
            _preview.Begin(velocity, Seconds, Time.FixedDeltaTime, b.GetComponent<BallRest>()?.restSpeed ?? 0.12f, _path);
        }
        else if (_preview.IsDone)
        {
            return;
        }

        _preview.Continue(StepsPerFrame);
        Outcome = _preview.Outcome;
        BuildDots(b.Transform.Position);
    }

    private bool Wanted(out BallController b)
    {
        b = ball!;
        return EngineObject.Live(ball) is not null && SettingSwitches.Of(Loop).ShotPreview && BallController.isSelected
            && !BallController.isMoving && !BallController.isGameOver && ball!.shoot > 0;
    }

    /// <summary>A roll ends where the real one would stop counting: in the cup, in water or the rough, on a block.</summary>
    private static bool EndsRoll(Collider c) => c.GameObject.Tag is BallController.HoleTag or BallController.OutTag or BallController.EnemyTag;

    private void Hide()
    {
        if (_renderer is { Enabled: true } r)
        {
            r.Enabled = false;
        }

        _path.Clear();
        DotCount = 0;
        _rolledFor = new Vector3(float.NaN);
    }

    private void BuildDots(Vector3 from)
    {
        var mesh = _dots!;
        var bounce = Outcome.FirstBounce;
        var dots = 0;
        var travelled = 0f;
        var nextDot = DotSpacing;
        var last = from;
        for (var i = 0; i < _path.Count && dots < MostDots; i++)
        {
            var p = _path[i];
            travelled += Vector3.Distance(last, p);
            last = p;
            var end = i == _path.Count - 1;
            if (travelled < nextDot && !end)
            {
                continue;
            }

            nextDot = travelled + DotSpacing;
            // Past the first bounce the path is a guess worth less: smaller, fainter dots; the end is a larger one.
            var beyondBounce = bounce >= 0 && i > bounce;
            var size = end ? 0.24f : beyondBounce ? 0.11f : 0.15f;
            var alpha = end ? 0.95f : beyondBounce ? 0.55f : 0.9f;
            var foot = p - new Vector3(0, _radius - Lift, 0);
            AddDisc(mesh, dots * DiscsPerDot, foot, size * 1.45f, new Rgba32(20, 40, 30, (byte)(alpha * 150)));
            AddDisc(mesh, dots * DiscsPerDot + 1, foot + new Vector3(0, 0.01f, 0), size, new Rgba32(255, 255, 240, (byte)(alpha * 255)));
            dots++;
        }

        mesh.MarkChanged(dots * DiscsPerDot * (DotSides + 1), dots * DiscsPerDot * DotSides * 3);
        DotCount = dots;
        _renderer!.Enabled = dots > 0;
    }

    private static void AddDisc(Mesh mesh, int index, Vector3 centre, float radius, Rgba32 colour)
    {
        var v = index * (DotSides + 1);
        mesh.Positions[v] = centre;
        mesh.Normals[v] = Vector3.UnitY;
        mesh.Colors![v] = colour;
        for (var s = 0; s < DotSides; s++)
        {
            var a = s * MathF.Tau / DotSides;
            mesh.Positions[v + 1 + s] = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            mesh.Normals[v + 1 + s] = Vector3.UnitY;
            mesh.Colors[v + 1 + s] = colour;
        }
    }

    protected override void OnDestroy()
    {
        _preview?.Dispose();
        _preview = null;
    }
}
