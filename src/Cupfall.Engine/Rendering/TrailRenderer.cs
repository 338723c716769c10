using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object: a point is recorded whenever the object has moved
/// <see cref="MinVertexDistance"/>, and each point fades out after <see cref="Lifetime"/> seconds of game time.
/// The newest end has the start width and colour, the oldest the end values.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>The most points a trail keeps; older ones are dropped first.</summary>
    public const int MaxPoints = 128;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly float[] _times = new float[MaxPoints];
    private readonly StripMesh _strip;
    private int _first;
    private int _count;

    public TrailRenderer() => _strip = new StripMesh("trail", MaxPoints + 1);

    public float Lifetime { get; set; } = 0.8f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>While off, no new points are recorded; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points the trail holds now.</summary>
    public int PointCount => _count;

    /// <summary>Forgets every point, for a ball put back or teleported.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    internal override bool CanBeCulled => false;

    internal override Mesh? CurrentMesh => _count >= 1 ? _strip.Mesh : null;

    internal override Matrix4x4 WorldMatrix => Matrix4x4.Identity;

    protected override void LateUpdate()
    {
        var now = (float)Loop.Time.Time;
        while (_count > 0 && now - _times[_first] > Lifetime)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var here = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[(_first + _count - 1) % MaxPoints], here) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == MaxPoints)
        {
            _first = (_first + 1) % MaxPoints;
            _count--;
        }

        var slot = (_first + _count) % MaxPoints;
        _points[slot] = here;
        _times[slot] = now;
        _count++;
    }

    internal override void PrepareForView(in CameraView view)
    {
        _strip.Clear();
        var now = (float)Loop.Time.Time;
        var life = MathF.Max(Lifetime, 1e-4f);
        for (var i = 0; i < _count; i++)
        {
            var slot = (_first + i) % MaxPoints;
            // 0 at the newest end, 1 where a point is about to vanish.
            var age = Math.Clamp((now - _times[slot]) / life, 0f, 1f);
            _strip.Add(_points[slot], StartWidth + (EndWidth - StartWidth) * age, Color.Lerp(StartColor, EndColor, age));
        }

        // The head follows the object between recorded points.
        if (Emitting && _count > 0)
        {
            _strip.Add(Transform.Position, StartWidth, StartColor);
        }

        _strip.Rebuild(view.Position);
    }

    protected override void OnDestroy() => _strip.Mesh.Release();
}
