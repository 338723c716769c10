using System.Numerics;
using Cupfall.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

/// <summary>Whether the drawn pose of a body is blended between its last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}

/// <summary>
/// Makes its object a moving body, simulated in fixed steps of the loop. The colliders on the same object are
/// its shape. Drag slows it by v ← v / (1 + drag·dt) each step (angular drag likewise for the spin).
/// The transform shows the physics pose after each step and, with <see cref="Interpolation"/> on, a pose
/// blended between the last two steps from the frame systems onward (so LateUpdate and drawing see a smooth
/// motion). Writing the transform by hand (a put-back, a teleport) moves the body at the next step.
/// Values set before the body joins the world are kept and applied when it does.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;

    // Continuous forces wait for the next step, as accelerations (force / mass, plus plain accelerations).
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingAngularAcceleration;
    private float _dampingDt = -1;

    // Jitter may wake a body it was told to sleep in the step right after it moved; the request is renewed
    // until the body is seen asleep after a step, unless something pushes it meanwhile.
    private bool _sleepRequested;

    // A push on a sleeping body wakes it only at the next step; until then its new velocity is still real.
    private bool _wakePending;

    // Jitter's own sleep timer does not notice a push: a body pushed in the very step its still time runs out
    // is put to sleep in that step with the push lost. Such a body is woken again with the push it was given.
    private bool _pushedSinceStep;
    private (JVector Linear, JVector Angular)? _pushedVelocity;

    internal PhysicsBody? Body { get; set; }

    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.Interpolate;

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            Body?.Jitter.SetMassInertia(value);
        }
    }

    public float Drag
    {
        get => _drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _drag = value;
            _dampingDt = -1;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            _dampingDt = -1;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
            {
                b.Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved only by its velocity or by hand, pushes others and feels nothing.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body is { } b)
            {
                b.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b)
            {
                b.Jitter.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>The physics position (the transform may show an interpolated one; a transform moved by hand
    /// is taken over first). Setting it teleports.</summary>
    public Vector3 Position
    {
        get => SyncedBody()?.Jitter.Position.ToV() ?? Transform.Position;
        set
        {
            if (Body is { } b)
            {
                b.PlaceAt(value, b.Jitter.Orientation.ToQ());
                b.WriteTransform(value, b.CurrentRotation);
                WakeUp();
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>The physics rotation. Setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => SyncedBody()?.Jitter.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            if (Body is { } b)
            {
                b.PlaceAt(b.Jitter.Position.ToV(), value);
                b.WriteTransform(b.CurrentPosition, value);
                WakeUp();
            }
            else
            {
                Transform.Rotation = value;
            }
        }
    }

    /// <summary>World velocity; zero while asleep. A non-zero value wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b && (b.Jitter.IsActive || _wakePending) ? b.Jitter.Velocity.ToV() : Vector3.Zero;
        set
        {
            if (Body is { } b)
            {
                b.Jitter.Velocity = value.ToJ();
                NotePush(value != Vector3.Zero);
            }
        }
    }

    /// <summary>World angular velocity in radians per second; zero while asleep.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b && (b.Jitter.IsActive || _wakePending) ? b.Jitter.AngularVelocity.ToV() : Vector3.Zero;
        set
        {
            if (Body is { } b)
            {
                b.Jitter.AngularVelocity = value.ToJ();
                NotePush(value != Vector3.Zero);
            }
        }
    }

    /// <summary>The pose drawing should use: the transform's, which interpolation keeps smooth.</summary>
    public Vector3 InterpolatedPosition => Transform.Position;

    public Quaternion InterpolatedRotation => Transform.Rotation;

    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    /// <summary>After a step: the normal (towards the body) of the surface that bears its weight most, or zero
    /// when it touches none (also while it sleeps).</summary>
    public Vector3 SupportNormal { get; internal set; }

    /// <summary>After a step: the combined rolling resistance of the contact <see cref="SupportNormal"/> comes from.</summary>
    public float SupportRollingResistance { get; internal set; }

    /// <summary>Pushes the body along world axes; see <see cref="ForceMode"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                AddVelocity(b, force / _mass);
                break;
            case ForceMode.VelocityChange:
                AddVelocity(b, force);
                break;
        }
    }

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Turns the body about world axes: torque (or an angular impulse) goes through the inertia,
    /// acceleration and velocity change do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingAngularAcceleration += ThroughInertia(b, torque);
                break;
            case ForceMode.Acceleration:
                _pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AddAngularVelocity(b, ThroughInertia(b, torque));
                break;
            case ForceMode.VelocityChange:
                AddAngularVelocity(b, torque);
                break;
        }
    }

    /// <summary>Turns the body about its own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Stops the body and puts it to sleep now; a body touching another moving body is only stopped,
    /// and sleeps when its group does.</summary>
    public void Sleep()
    {
        if (Body is not { } b)
        {
            return;
        }

        _pendingAcceleration = Vector3.Zero;
        _pendingAngularAcceleration = Vector3.Zero;
        _wakePending = false;
        _pushedSinceStep = false;
        b.Jitter.Velocity = JVector.Zero;
        b.Jitter.AngularVelocity = JVector.Zero;
        if (b.Jitter.Island is { } island && island.Bodies.Count <= 1)
        {
            b.Jitter.World.ForceSleepIsland(island);
            _sleepRequested = true;
        }
        else
        {
            b.Jitter.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        _sleepRequested = false;
        if (Body is { } b)
        {
            _wakePending = !b.Jitter.IsActive;
            b.Jitter.SetActivationState(true);
        }
    }

    private void NotePush(bool moving)
    {
        if (!moving)
        {
            return;
        }

        _sleepRequested = false;
        _pushedSinceStep = true;
        _wakePending = Body is { } b && !b.Jitter.IsActive;
    }

    /// <summary>Called by the world after each step.</summary>
    internal void AfterStep(RigidBody j)
    {
        _wakePending = false;
        if (_pushedVelocity is { } pushed)
        {
            _pushedVelocity = null;
            if (!j.IsActive && !_sleepRequested)
            {
                j.Velocity = pushed.Linear;
                j.AngularVelocity = pushed.Angular;
                j.SetActivationState(true);
                _wakePending = true;
                return;
            }
        }

        if (!_sleepRequested)
        {
            return;
        }

        if (!j.IsActive)
        {
            _sleepRequested = false;
        }
        else if (j.Velocity.LengthSquared() < 1e-4f && j.AngularVelocity.LengthSquared() < 1e-4f && j.Island is { } island && island.Bodies.Count <= 1)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.World.ForceSleepIsland(island);
        }
        else
        {
            _sleepRequested = false;
        }
    }

    protected override void OnEnable() => PhysicsWorld.For(Loop).AddRigidbody(this);

    protected override void OnDisable() => PhysicsWorld.For(Loop).RemoveRigidbody(this);

    /// <summary>The body, after taking over a pose written to the transform by hand since the last step, so
    /// that a facing just set by the aiming input is the one a relative push uses.</summary>
    private PhysicsBody? SyncedBody()
    {
        if (Body is { } b && b.TakeHandMove())
        {
            WakeUp();
        }

        return Body;
    }

    /// <summary>Brings the Jitter body in line with this component's settings.</summary>
    internal void ApplySettings(RigidBody j)
    {
        CopySettingsTo(j);
        _dampingDt = -1;
    }

    /// <summary>Gives a Jitter body this component's motion settings (a copy of the world's stand-in too).</summary>
    internal void CopySettingsTo(RigidBody j)
    {
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = _useGravity;
        j.AllowedMotion = ToMotionAxes(_constraints);
        j.EnableCcd = false;
        j.SetMassInertia(_mass);
    }

    /// <summary>Jitter's per-step damping that gives this drag for steps of <paramref name="dt"/>.</summary>
    internal (float Linear, float Angular) DampingFor(float dt) => (_drag * dt / (1 + _drag * dt), _angularDrag * dt / (1 + _angularDrag * dt));

    /// <summary>Called by the world just before each step: drag for this step length and the waiting forces.</summary>
    internal void BeforeStep(RigidBody j, float dt)
    {
        if (_dampingDt != dt)
        {
            _dampingDt = dt;
            j.Damping = DampingFor(dt);
        }

        if (_pendingAcceleration != Vector3.Zero)
        {
            AddVelocity(Body!, _pendingAcceleration * dt);
            _pendingAcceleration = Vector3.Zero;
        }

        if (_pendingAngularAcceleration != Vector3.Zero)
        {
            AddAngularVelocity(Body!, _pendingAngularAcceleration * dt);
            _pendingAngularAcceleration = Vector3.Zero;
        }

        if (_pushedSinceStep)
        {
            _pushedSinceStep = false;
            _pushedVelocity = (j.Velocity, j.AngularVelocity);
        }
    }

    private static void AddVelocity(PhysicsBody b, Vector3 dv)
    {
        if (dv == Vector3.Zero)
        {
            return;
        }

        b.Jitter.Velocity += dv.ToJ();
        b.Jitter.SetActivationState(true);
        b.Rigidbody!.NotePush(true);
    }

    private static void AddAngularVelocity(PhysicsBody b, Vector3 dw)
    {
        if (dw == Vector3.Zero)
        {
            return;
        }

        b.Jitter.AngularVelocity += dw.ToJ();
        b.Jitter.SetActivationState(true);
        b.Rigidbody!.NotePush(true);
    }

    private static Vector3 ThroughInertia(PhysicsBody b, Vector3 torque)
    {
        var t = torque.ToJ();
        return JVector.Transform(t, b.Jitter.Data.InverseInertiaWorld).ToV();
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
