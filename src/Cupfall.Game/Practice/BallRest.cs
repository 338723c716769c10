using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Practice;

/// <summary>
/// Lets a crawling practice ball come to rest: below <see cref="restSpeed"/> it is put to sleep, so its
/// velocity reads exactly zero and the next shot can be played, instead of creeping for seconds first.
/// </summary>
public sealed class BallRest : Component
{
    public float restSpeed = 0.12f;

    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is { IsSleeping: false } body && body.Velocity.Length() < restSpeed && body.AngularVelocity.Length() < restSpeed / 0.25f)
        {
            body.Sleep();
        }
    }
}
