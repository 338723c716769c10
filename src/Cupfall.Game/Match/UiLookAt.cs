using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Keeps a marker on the ball with its forward axis turned to the main camera.</summary>
public sealed class UiLookAt : Component
{
    public Transform? ballTransform;

    protected override void Update()
    {
        if (ballTransform is not null && ballTransform.GameObject.IsAlive)
        {
            Transform.Position = ballTransform.Position;
        }

        if (Camera.Main is { } cam)
        {
            Transform.LookAt(cam.Transform.Position, System.Numerics.Vector3.UnitY);
        }
    }
}
