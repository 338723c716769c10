namespace Cupfall.Engine.Physics;

/// <summary>How two materials' frictions are combined for one contact. Where the two colliders ask for
/// different rules, the later one in this list wins.</summary>
public enum PhysicMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}

/// <summary>
/// Surface values of a collider: sliding friction, rolling resistance and bounciness (the share of the normal
/// speed kept after an impact; the solver only bounces impacts faster than 1 unit/s). Friction and rolling
/// resistance combine by <see cref="FrictionCombine"/>; bounciness always takes the larger of the two (the solver
/// fixes it before the contact can be edited), so give moving bodies bounciness 0 and put it on what they hit.
/// Values are read when a collider joins the world and when a contact begins.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Used by a collider that has no material of its own.</summary>
    public static readonly PhysicMaterial Default = new() { Name = "Default", Friction = 0.5f, Bounciness = 0f };

    public string Name { get; init; } = "";
    public float Friction { get; init; }
    public float Bounciness { get; init; }

    /// <summary>Rolling resistance: while a body rests its weight on this surface, its motion along the surface
    /// slows by this share of the gravity pressing it in (units/s² per unit/s² of load), whatever its speed,
    /// until it stops. A body on a slope whose pull downhill is weaker stays put.</summary>
    public float RollingResistance { get; init; }
    public PhysicMaterialCombine FrictionCombine { get; init; } = PhysicMaterialCombine.Average;

    internal static float CombineFriction(PhysicMaterial a, PhysicMaterial b) =>
        Combine((PhysicMaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine), a.Friction, b.Friction);

    internal static float CombineRollingResistance(PhysicMaterial a, PhysicMaterial b) =>
        Combine((PhysicMaterialCombine)Math.Max((int)a.FrictionCombine, (int)b.FrictionCombine), a.RollingResistance, b.RollingResistance);

    private static float Combine(PhysicMaterialCombine rule, float x, float y) => rule switch
    {
        PhysicMaterialCombine.Minimum => Math.Min(x, y),
        PhysicMaterialCombine.Multiply => x * y,
        PhysicMaterialCombine.Maximum => Math.Max(x, y),
        _ => (x + y) * 0.5f,
    };
}
