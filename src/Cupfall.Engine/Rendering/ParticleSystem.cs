using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// Short-lived camera-facing squares thrown out from the object: bursts (<see cref="Emit"/>) or a steady rate.
/// Each particle flies with its own velocity under <see cref="Gravity"/>, and its size and colour move from
/// the start to the end values over its life; a particle's tint from <see cref="Palette"/> multiplies the colour.
/// Particles live in a fixed pool of <see cref="Capacity"/>: a burst beyond it emits only what fits, and the
/// whole system is one dynamic mesh, so a warmed system allocates nothing per frame and costs one draw.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public const int DefaultCapacity = 128;

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public Color Tint;
        public float Spin;
    }

    private Particle[] _pool = [];
    private Mesh? _mesh;
    private int _alive;
    private float _rateCarry;
    private RandomSource? _random;

    public ParticleSystem() => Resize(DefaultCapacity);

    /// <summary>Most particles alive at once. Changing it drops the living ones.</summary>
    public int Capacity
    {
        get => _pool.Length;
        set => Resize(Math.Max(1, value));
    }

    public int AliveCount => _alive;

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>The way particles leave (world space); <see cref="Spread"/> 0 is exactly along it, 1 any way
    /// in the half-space around it.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float Spread { get; set; } = 0.5f;

    /// <summary>Particles start this far around the object, in a flat disc across <see cref="Direction"/>.</summary>
    public float StartRadius { get; set; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Fraction of speed lost per second, so confetti floats instead of falling like stones.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.1f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Tints a particle picks from at birth; empty means white.</summary>
    public Color[] Palette { get; set; } = [];

    /// <summary>Particles a second emitted while <see cref="Emitting"/>.</summary>
    public float RateOverTime { get; set; }
    public bool Emitting { get; set; }

    /// <summary>Emits up to <paramref name="count"/> particles now at the object's position; returns how many
    /// fitted in the pool.</summary>
    public int Emit(int count)
    {
        var origin = Transform.Position;
        var made = 0;
        while (made < count && _alive < _pool.Length)
        {
            _pool[_alive++] = Spawn(origin);
            made++;
        }

        return made;
    }

    /// <summary>Kills every particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Life fraction 0..1 of the living particle at <paramref name="index"/>.</summary>
    public float AgeFraction(int index) => Math.Clamp(_pool[index].Age / _pool[index].Life, 0f, 1f);

    /// <summary>The colour the living particle at <paramref name="index"/> is drawn with now.</summary>
    public Color ColorOf(int index)
    {
        var p = _pool[index];
        var c = Color.Lerp(StartColor, EndColor, AgeFraction(index));
        return new Color(c.R * p.Tint.R, c.G * p.Tint.G, c.B * p.Tint.B, c.A * p.Tint.A);
    }

    public Vector3 PositionOf(int index) => _pool[index].Position;

    internal override bool CanBeCulled => false;

    internal override Mesh? CurrentMesh => _alive > 0 ? _mesh : null;

    internal override Matrix4x4 WorldMatrix => Matrix4x4.Identity;

    protected override void Update()
    {
        var dt = Loop.Time.DeltaTime;
        if (Emitting && RateOverTime > 0)
        {
            _rateCarry += RateOverTime * dt;
            var whole = (int)_rateCarry;
            _rateCarry -= whole;
            Emit(whole);
        }

        var keep = Math.Clamp(1f - (Drag * dt), 0f, 1f);
        var i = 0;
        while (i < _alive)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Swap-remove: order does not matter, and the pool stays packed.
                _pool[i] = _pool[--_alive];
                continue;
            }

            p.Velocity = (p.Velocity + (Gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    internal override void PrepareForView(in CameraView view)
    {
        if (_mesh is null)
        {
            return;
        }

        var forward = view.Forward.LengthSquared() > 1e-12f ? Vector3.Normalize(view.Forward) : Vector3.UnitZ;
        var right = Vector3.Cross(view.Up, forward);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var positions = _mesh.Positions;
        var normals = _mesh.Normals;
        var colors = _mesh.Colors!;
        var normal = -forward;
        for (var i = 0; i < _alive; i++)
        {
            var p = _pool[i];
            var t = AgeFraction(i);
            var half = (StartSize + ((EndSize - StartSize) * t)) * 0.5f;
            // A little turn per particle keeps a burst from looking like a grid of squares.
            var (sin, cos) = MathF.SinCos(p.Spin + (p.Age * 4f));
            var a = ((right * cos) + (up * sin)) * half;
            var b = ((up * cos) - (right * sin)) * half;
            var v = 4 * i;
            positions[v] = p.Position - a - b;
            positions[v + 1] = p.Position + a - b;
            positions[v + 2] = p.Position + a + b;
            positions[v + 3] = p.Position - a + b;
            var color = Rgba32.From(ColorOf(i));
            for (var k = 0; k < 4; k++)
            {
                normals[v + k] = normal;
                colors[v + k] = color;
            }
        }

        _mesh.MarkChanged(4 * _alive, 6 * _alive);
    }

    protected override void OnDestroy() => _mesh?.Release();

    private Particle Spawn(Vector3 origin)
    {
        // Its own stream, seeded from the loop's seed: effects stay repeatable without shifting the draws the
        // game itself makes (a burst must not change where a bot aims).
        var random = _random ??= new RandomSource(Loop.Random.Seed ^ 0x5EED_F00D);
        var dir = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var side = MathF.Abs(dir.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY)) : Vector3.UnitX;
        var side2 = Vector3.Cross(dir, side);
        var angle = random.Range(0f, MathF.Tau);
        var (sin, cos) = MathF.SinCos(angle);
        var across = (side * cos) + (side2 * sin);
        var tilt = Math.Clamp(Spread, 0f, 1f) * random.Value;
        var way = Vector3.Normalize((dir * (1f - tilt)) + (across * tilt));
        var start = origin + (across * (StartRadius * MathF.Sqrt(random.Value)));
        return new Particle
        {
            Position = start,
            Velocity = way * random.Range(SpeedMin, SpeedMax),
            Life = MathF.Max(1e-3f, random.Range(LifetimeMin, MathF.Max(LifetimeMin, LifetimeMax))),
            Tint = Palette.Length > 0 ? Palette[random.Range(0, Palette.Length)] : Color.White,
            Spin = random.Range(0f, MathF.Tau),
        };
    }

    private void Resize(int capacity)
    {
        if (_pool.Length == capacity)
        {
            return;
        }

        capacity = Math.Min(capacity, Mesh.MaxVertices / 4);
        _mesh?.Release();
        _pool = new Particle[capacity];
        _alive = 0;
        var indices = new int[6 * capacity];
        for (var i = 0; i < capacity; i++)
        {
            var v = 4 * i;
            // Corners go right then up from the eye's side, so these windings face the camera.
            indices[6 * i] = v;
            indices[(6 * i) + 1] = v + 2;
            indices[(6 * i) + 2] = v + 1;
            indices[(6 * i) + 3] = v;
            indices[(6 * i) + 4] = v + 3;
            indices[(6 * i) + 5] = v + 2;
        }

        var n = 4 * capacity;
        var uvs = new Vector2[n];
        for (var i = 0; i < capacity; i++)
        {
            uvs[4 * i] = new Vector2(0, 0);
            uvs[(4 * i) + 1] = new Vector2(1, 0);
            uvs[(4 * i) + 2] = new Vector2(1, 1);
            uvs[(4 * i) + 3] = new Vector2(0, 1);
        }

        _mesh = new Mesh("particles", new Vector3[n], new Vector3[n], uvs, new Rgba32[n], indices, dynamic: true);
        _mesh.MarkChanged(0, 0);
    }
}
