using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// The golf scale every ball of a match shares, in one place. Measured at the fixed step of 0.02 s with the
/// ball's drag rules (0.4, then 10 below speed 1.0, rest below 0.15) on flat box ground:
/// an impulse J gives the ball J / <see cref="Mass"/> units a second; with mass 2 the bots' strokes 10..24 roll
/// about 8..25 units and their soft putts 3..7 about 0.35..4.9 units (within the 5 units they are meant for);
/// a full drag of the player (MaxForce + 10) about 26 units, enough to cross a 20-unit green.
/// See docs/architecture.md for the table.
/// </summary>
public static class BallPhysics
{
    public const float Radius = 0.25f;

    /// <summary>Mass of every ball: halves the game's stroke impulses into speeds that suit the distances they are meant for.</summary>
    public const float Mass = 2f;

    /// <summary>Drag before the first rest (the template's), and the values each rest restores.</summary>
    public const float Drag = 0.4f;
    public const float AngularDrag = 0.1f;

    /// <summary>Drag and angular drag once a moving ball is slower than <see cref="SlowSpeed"/>.</summary>
    public const float SlowDrag = 10f;
    public const float SlowSpeed = 1.0f;
    public const float RestSpeed = 0.15f;

    /// <summary>Frames after a stroke during which neither slowing nor rest applies.</summary>
    public const int GraceFrames = 10;

    /// <summary>The stroke force of a full-length drag (the player's MaxForce); a drag past 85 % adds 10.</summary>
    public const float MaxForce = 15f;

    /// <summary>
    /// The strongest stroke impulse any ball takes. Without continuous collision a ball tunnels once the
    /// distance of one step, speed × 0.02, nears its radius plus half the wall's thickness; at 30 / 2 = 15
    /// units a second it moves 0.3 a step against 0.75 for walls 1.0 thick and 0.5 for walls 0.5 thick.
    /// </summary>
    public const float MaxStrokeImpulse = 30f;

    public static float MaxStrokeSpeed => MaxStrokeImpulse / Mass;

    /// <summary>The ball itself neither grips nor bounces: the surfaces it meets decide (friction and
    /// bounciness combine by the larger value).</summary>
    public static readonly PhysicMaterial BallMaterial = new()
    {
        Name = "Ball", Friction = 0f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>Fairway and green: grip that turns a slide into a roll.</summary>
    public static readonly PhysicMaterial GroundMaterial = new()
    {
        Name = "Ground", Friction = 0.5f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>Cushions: a bounce that keeps 0.6 of the speed, and no grip, so a spinning ball does not climb
    /// them. Build them at least 0.5 thick, 1.0 where the fastest strokes reach.</summary>
    public static readonly PhysicMaterial WallMaterial = new()
    {
        Name = "Wall", Friction = 0f, Bounciness = 0.6f, FrictionCombine = PhysicMaterialCombine.Maximum,
    };
}
