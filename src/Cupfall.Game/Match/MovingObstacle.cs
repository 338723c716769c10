using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// A course obstacle on a kinematic body that slides to and fro along <see cref="Travel"/> and turns about the
/// up axis at <see cref="SpinDegreesPerSecond"/>. It is driven by velocity, never moved by hand, so the balls it
/// meets are pushed rather than tunnelled through; each step aims at the exact path, so it never drifts.
/// </summary>
public sealed class MovingObstacle : Component
{
    /// <summary>The full slide, from the start position to the far end, in world units.</summary>
    public Vector3 Travel;

    /// <summary>Seconds for one trip there and back.</summary>
    public float Period = 4f;

    /// <summary>Where in the cycle it starts, 0 to 1.</summary>
    public float Phase;

    public float SpinDegreesPerSecond;

    private Rigidbody? _body;
    private Vector3 _origin;
    private float _clock;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _origin = Transform.Position - PathOffset(0);
    }

    protected override void FixedUpdate()
    {
        if (_body is null || Period <= 0)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        _clock += dt;
        var target = _origin + PathOffset(_clock);
        _body.Velocity = (target - _body.Position) / dt;
        _body.AngularVelocity = new Vector3(0, SpinDegreesPerSecond * MathF.PI / 180f, 0);
    }

    /// <summary>The offset from the start of the slide at <paramref name="seconds"/> into the motion.</summary>
    public Vector3 PathOffset(float seconds) =>
        Travel * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * (seconds / Period + Phase)));
}
