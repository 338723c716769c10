using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Practice;

/// <summary>
/// Swings a kinematic "Enemy" obstacle to and fro along <see cref="travel"/> around where it started, driven by
/// velocity so it pushes the ball rather than jumping through it.
/// </summary>
public sealed class EnemyMover : Component
{
    /// <summary>The farthest the obstacle goes each way from its start.</summary>
    public Vector3 travel = new(2, 0, 0);

    /// <summary>Seconds for one full swing there and back.</summary>
    public float period = 3f;

    /// <summary>Where in its swing the obstacle starts, as a share of the period (it is placed there by the scene).</summary>
    public float phase;

    private Rigidbody? _body;
    private Vector3 _origin;
    private float _started;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _origin = Transform.Position - travel * MathF.Sin(MathF.Tau * phase);
        _started = Time.FixedTime;
    }

    /// <summary>The obstacle's place <paramref name="seconds"/> after it started.</summary>
    public Vector3 PlaceAt(float seconds) =>
        _origin + travel * MathF.Sin(MathF.Tau * (seconds / MathF.Max(period, 0.01f) + phase));

    protected override void FixedUpdate()
    {
        if (_body is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        var next = PlaceAt(Time.FixedTime - _started + dt);
        _body.Velocity = (next - _body.Position) / dt;
    }
}
