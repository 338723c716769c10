namespace Cupfall.Game.Recording;

/// <summary>What the player did to the ball between two fixed steps.</summary>
public enum RoundInputKind : byte
{
    /// <summary>The ball was turned to face <see cref="RoundInput.Heading"/> (aiming turns the resting ball).</summary>
    Turn = 1,

    /// <summary>A stroke was asked for with <see cref="RoundInput.Force"/> and the spins (while the ball still
    /// moves a stroke only notes where it is, as in play).</summary>
    Strike = 2,
}

/// <summary>One input of the player, applied just before fixed step <see cref="Step"/> of the round (steps
/// counted from the course scene's first one). A turn fills only <see cref="Heading"/>.</summary>
public readonly record struct RoundInput(int Step, RoundInputKind Kind, float Heading, float Force = 0, float Backspin = 0, float SideSpin = 0)
{
    public static RoundInput Turn(int step, float heading) => new(step, RoundInputKind.Turn, heading);

    public static RoundInput Strike(int step, float force, float backspin, float sideSpin) =>
        new(step, RoundInputKind.Strike, 0, force, backspin, sideSpin);
}
