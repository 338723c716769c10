using Cupfall.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cupfall.Engine.Physics;

// Rolling resistance: Jitter's friction only resists sliding, so a rolling ball would roll for ever. After each
// step a body that rests its weight on a surface with rolling resistance loses speed along that surface at a
// constant rate (spin likewise, so a rolling ball stays rolling), and stops without creeping on.
public sealed partial class PhysicsWorld
{
    private void ApplyRollingResistance(PhysicsBody b, float dt)
    {
        var rigidbody = b.Rigidbody!;
        var j = b.Jitter;
        rigidbody.SupportNormal = System.Numerics.Vector3.Zero;
        rigidbody.SupportRollingResistance = 0;
        if (!j.IsActive || j.MotionType != MotionType.Dynamic)
        {
            return;
        }

        var support = SlowRolling(j, _world.Gravity, _shapeColliders, dt);
        rigidbody.SupportNormal = support.Normal.ToV();
        rigidbody.SupportRollingResistance = support.Coefficient;
    }

    /// <summary>Slows an active dynamic body that rests on a surface with rolling resistance (the surface whose
    /// resistance presses hardest decides) and tells the surface that bears it most. <paramref name="colliders"/>
    /// names the collider of each shape, so a copy of the world (<see cref="RollPreview"/>) rolls alike.</summary>
    internal static (JVector Normal, float Coefficient) SlowRolling(RigidBody j, JVector worldGravity, Dictionary<ulong, Collider> colliders, float dt)
    {
        var gravity = j.AffectedByGravity ? worldGravity : JVector.Zero;
        var bestDeceleration = 0f;
        var bestNormal = JVector.Zero;
        (JVector Normal, float Coefficient) support = (JVector.Zero, 0);
        foreach (var arbiter in j.Contacts)
        {
            if (!SupportOf(j, arbiter, out var normal) || !Resolve(colliders, arbiter, out var ca, out var cb))
            {
                continue;
            }

            var coefficient = PhysicMaterial.CombineRollingResistance(ca.MaterialOrDefault, cb.MaterialOrDefault);
            // The load is the share of gravity pressing the body into this surface; a wall bears none.
            var load = -JVector.Dot(gravity, normal);
            if (support.Normal == JVector.Zero || coefficient * load > bestDeceleration)
            {
                support = (normal, coefficient);
            }

            if (coefficient > 0 && load > 0 && coefficient * load > bestDeceleration)
            {
                bestDeceleration = coefficient * load;
                bestNormal = normal;
            }
        }

        if (bestDeceleration <= 0)
        {
            return support;
        }

        var v = j.Velocity;
        var along = v - bestNormal * JVector.Dot(v, bestNormal);
        var speed = along.Length();
        if (speed <= 0)
        {
            return support;
        }

        var slowing = bestDeceleration * dt;
        var keep = speed > slowing ? (speed - slowing) / speed : 0f;
        j.Velocity = v - along * (1 - keep);
        j.AngularVelocity *= keep;
        return support;
    }

    /// <summary>The normal of a contact of the arbiter that bore load in the last step, pointing from the surface
    /// towards the body. A rolling body moves its contact point every step, so the point the solver used is often
    /// broken by the end of the step (bits 4–7 of the usage mask keep it); its normal still tells the surface.</summary>
    private static bool SupportOf(RigidBody body, Arbiter arbiter, out JVector normal)
    {
        ref var data = ref arbiter.Handle.Data;
        var used = data.UsageMask | (data.UsageMask >> 4);
        normal = JVector.Zero;
        ref var contact = ref data.Contact0;
        if ((used & ContactData.MaskContact0) != 0)
        {
            contact = ref data.Contact0;
        }
        else if ((used & ContactData.MaskContact1) != 0)
        {
            contact = ref data.Contact1;
        }
        else if ((used & ContactData.MaskContact2) != 0)
        {
            contact = ref data.Contact2;
        }
        else if ((used & ContactData.MaskContact3) != 0)
        {
            contact = ref data.Contact3;
        }
        else
        {
            return false;
        }

        normal = contact.Normal;
        var point = arbiter.Body1.Position + contact.RelativePosition1;
        if (JVector.Dot(normal, body.Position - point) < 0)
        {
            normal = -normal;
        }

        return true;
    }
}
