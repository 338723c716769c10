using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;

namespace Cupfall.Game.Match;

/// <summary>Builds a golf ball object: sphere collider, body and <see cref="Ball"/> at the shared golf scale.
/// Drawing (mesh, trail, line, name tag) is added by the scene that places it.</summary>
public static class BallTemplate
{
    public static Ball Create(GameLoop loop, Vector3 position, string name = "Ball", Transform? parent = null)
    {
        using (loop.BeginConstruction())
        {
            var o = new GameObject(loop, name, parent);
            o.Transform.Position = position;
            var sphere = o.AddComponent<SphereCollider>();
            sphere.Radius = BallPhysics.Radius;
            sphere.Material = BallPhysics.BallMaterial;
            var body = o.AddComponent<Rigidbody>();
            body.Mass = BallPhysics.Mass;
            body.Drag = BallPhysics.Drag;
            body.AngularDrag = BallPhysics.AngularDrag;
            return o.AddComponent<Ball>();
        }
    }
}
