using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>Spins its object at a constant rate about the chosen axes (100 degrees per second per unit of speed).</summary>
public sealed class ContinuesRotate : Component
{
    public Vector3 angle;
    public bool isXAxis;
    public bool isYAxis = true;
    public bool isZAxis;
    public float speed = 1f;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        var step = speed * Time.DeltaTime * 100f;
        if (isXAxis)
        {
            angle.X += step;
        }

        if (isYAxis)
        {
            angle.Y += step;
        }

        if (isZAxis)
        {
            angle.Z += step;
        }

        Transform.EulerAngles = angle;
    }
}
