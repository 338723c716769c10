using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Practice;

/// <summary>Spins a decorative object (coins, gems) about its own axes.</summary>
public sealed class RotateObjects : Component
{
    /// <summary>Degrees per second about each of the object's own axes.</summary>
    public Vector3 rotatioSpeed = new(0, 90, 0);

    protected override void Update() => Transform.Rotate(rotatioSpeed * Time.DeltaTime);
}
