using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a flat ribbon that faces the camera, its width and colour running
/// from the start values to the end values. Points are in world space unless <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private StripMesh? _strip;
    private int _count;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>How many points the line has; 0 hides it. Growing past the room held so far allocates once.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            }

            for (var i = _count; i < value; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_count, nameof(index));
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    internal override bool CanBeCulled => false;

    internal override Mesh? CurrentMesh => _count >= 2 ? _strip?.Mesh : null;

    internal override Matrix4x4 WorldMatrix => Matrix4x4.Identity;

    internal override void PrepareForView(in CameraView view)
    {
        if (_count < 2)
        {
            return;
        }

        if (_strip is null || _strip.Capacity < _count)
        {
            _strip?.Mesh.Release();
            _strip = new StripMesh($"{Name} line", Math.Max(_count, 8));
        }

        var toWorld = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        _strip.Clear();
        for (var i = 0; i < _count; i++)
        {
            var t = _count == 1 ? 0 : (float)i / (_count - 1);
            _strip.Add(Vector3.Transform(_positions[i], toWorld), StartWidth + (EndWidth - StartWidth) * t, Color.Lerp(StartColor, EndColor, t));
        }

        _strip.Rebuild(view.Position);
    }

    protected override void OnDestroy() => _strip?.Mesh.Release();
}
