/*
 * Forwards static calls to the world that PhysicsWorld.For gives for GameLoop.Current, looked up
 * anew on each call and never stored here.
 */
using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Physics;

/// <summary>Shortcuts to the physics world of the loop that runs on this thread.</summary>
public static class Physics
{
    public static PhysicsWorld World => PhysicsWorld.For(GameLoop.Current);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsWorld.AllLayers, bool hitTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Reaches trigger overlaps as well as solid contacts, since PairFilter and the trigger
    /// searches both ask the world's Layers.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.Layers.IgnoreLayerCollision(layerA, layerB, ignore);
}
