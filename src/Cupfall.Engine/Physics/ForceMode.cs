namespace Cupfall.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (mass counts).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An instant change of momentum, applied at once (mass counts).</summary>
    Impulse,

    /// <summary>An instant change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}
