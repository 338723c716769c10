using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>
/// The golf scale every ball of a match shares, in one place. The green slows a rolling ball at a nearly
/// constant rate (its rolling resistance, with a little drag on top), so a roll's length grows with the square
/// of its launch speed, as on a real green, and a ball stops cleanly instead of crawling. The player's power is
/// <c>f × MaxForce</c> (plus 10 past 85 % of a full drag) and strikes with that impulse; the mass turns it
/// into a speed. With a large MaxForce the +10 is a small boost at the top of one continuous range from a
/// nudge to a full green. `bench -- --feel` measures the figures (see src/Cupfall.Game/README.md).
/// </summary>
public static class BallPhysics
{
    public const float Radius = 0.25f;

    /// <summary>The player's full drag before the top-end boost.</summary>
    public const float MaxForce = 2000f;

    /// <summary>The player's launch speed of a full drag, boost included (units a second).</summary>
    public const float FullDragSpeed = 8.8f;

    /// <summary>Mass of the player's ball: a full drag's power (<see cref="MaxForce"/> + 10) launches it at
    /// <see cref="FullDragSpeed"/>.</summary>
    public const float Mass = (MaxForce + 10f) / FullDragSpeed;

    /// <summary>Drag before the first rest (the template's), and the values each rest restores: light, so the
    /// green's rolling resistance does most of the slowing and the deceleration stays nearly even.</summary>
    public const float Drag = 0.02f;
    public const float AngularDrag = 0.02f;

    /// <summary>Drag and angular drag once a moving ball is slower than <see cref="SlowSpeed"/>: a touch more,
    /// so the last half unit does not drag on, without braking the ball to a dead stop.</summary>
    public const float SlowDrag = 0.3f;
    public const float SlowSpeed = 1.0f;
    public const float RestSpeed = 0.15f;

    /// <summary>Fixed steps after a stroke during which neither slowing nor rest applies (0.16 s).</summary>
    public const int GraceSteps = 8;

    /// <summary>The green's rolling resistance: about 1.4 units/s² of steady slowing on the flat. A rolling ball
    /// is held by a slope only where 5/7 of gravity's pull along it (a rolling sphere's share) is weaker, below
    /// about 11°; the courses' ramps (14°) roll a ball that stops on them back down.</summary>
    public const float GreenRollingResistance = 0.14f;

    /// <summary>
    /// The fastest any ball is launched (units a second). Without continuous collision a ball tunnels once the
    /// distance of one step, speed × 0.02, nears its radius plus half the wall's thickness; at 12 units a second
    /// it moves 0.24 a step against 0.75 for walls 1.0 thick and 0.5 for walls 0.5 thick. (A ball launched
    /// rolling at 15 passed a half-unit wall 8 times in 200.) The fastest strokes are the player's full drag,
    /// 8.8, and a bot's 24, 10.9.
    /// </summary>
    public const float MaxStrokeSpeed = 12f;

    /// <summary>The ball itself neither grips nor bounces: the surfaces it meets decide (friction, rolling
    /// resistance and bounciness combine by the larger value).</summary>
    public static readonly PhysicMaterial BallMaterial = new()
    {
        Name = "Ball", Friction = 0f, Bounciness = 0f, FrictionCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>Fairway and green: grip that turns a slide into a roll, and the resistance that slows the roll.</summary>
    public static readonly PhysicMaterial GroundMaterial = new()
    {
        Name = "Ground", Friction = 0.5f, Bounciness = 0f, RollingResistance = GreenRollingResistance, FrictionCombine = PhysicMaterialCombine.Maximum,
    };

    /// <summary>Cushions: a bounce that keeps 0.6 of the speed, and no grip, so a spinning ball does not climb
    /// them. Build them at least 0.5 thick, 1.0 where the fastest strokes reach.</summary>
    public static readonly PhysicMaterial WallMaterial = new()
    {
        Name = "Wall", Friction = 0f, Bounciness = 0.6f, FrictionCombine = PhysicMaterialCombine.Maximum,
    };
}
