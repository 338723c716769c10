using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Cupfall.Engine.Physics;

/// <summary>
/// Room made up front in the physics engine's own pools and per-body contact sets, and a few spare pooled
/// records. Left to themselves they start empty and grow the first times a course's balls meet walls, cups and
/// each other: garbage in the middle of play, a few hundred bytes at a time. Only room and spares are added, so
/// nothing the engine computes changes. The fields are private to the engine: with a version that renames them
/// each call returns false and play is merely not helped (a test holds the present version to them).
/// </summary>
internal static class JitterCapacity
{
    /// <summary>More than the retired contacts, islands and freed tree nodes of a full course's step.</summary>
    public const int WorldPools = 128;

    /// <summary>Contact records waiting in the pool before play: more than six balls on a course touch at once.</summary>
    public const int SpareArbiters = 64;

    /// <summary>More than the walls, triangles and balls one ball touches at once.</summary>
    public const int BodyContacts = 32;

    /// <summary>The moving bodies one group of touching bodies holds: a course's balls.</summary>
    public const int IslandBodiesRoom = 8;

    /// <summary>A wall or a piece of ground touched by a few balls at once; there are hundreds of them, so less.</summary>
    public const int StaticContacts = 8;

    public static bool Prepare(World world)
    {
        try
        {
            var arbiters = ArbiterPool(world);
            arbiters.EnsureCapacity(WorldPools);
            // Contacts made for the first time take a new arbiter when the pool is empty: some are there already.
            for (var i = 0; i < SpareArbiters; i++)
            {
                arbiters.Push(new Arbiter());
            }

            IslandPool(world).EnsureCapacity(WorldPools);
            // Made on first use by the thread that steps: the loop's thread makes them now, with room.
            DeferredContacts(world).Value!.EnsureCapacity(WorldPools);
            DeferredConstraints(world).Value!.EnsureCapacity(WorldPools);
            DeferredSmallConstraints(world).Value!.EnsureCapacity(WorldPools);
            FreeNodes(world.DynamicTree).EnsureCapacity(WorldPools);
            // The contact records are kept by shard (one dictionary each, chosen by a hash seeded per process), and a
            // shard's dictionary is made the first time a contact lands in it: now, with room.
            if (s_arbiterShards?.GetValue(world) is not { } sharded || s_shardDictionaries?.GetValue(sharded) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            {
                return false;
            }

            foreach (var shard in shards)
            {
                shard.EnsureCapacity(ArbitersPerShard);
            }

            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    public static bool Prepare(RigidBody body, int contacts)
    {
        try
        {
            Contacts(body).EnsureCapacity(contacts);
            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    /// <summary>A moving body can split from the group it rolls with: the pool is topped up to
    /// <paramref name="spares"/> groups, with room. Topped up, not added to: the world lives as long as the loop and
    /// takes a body's group back into the pool when the body leaves, so a spare pushed for every body that ever came
    /// grew the pool by a course's balls each match.</summary>
    public static bool SpareIsland(World world, int spares)
    {
        try
        {
            var pool = IslandPool(world);
            while (pool.Count < spares)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(IslandBodiesRoom);
                pool.Push(island);
            }

            return true;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    /// <summary>Contacts one shard of the world's contact records holds at once.</summary>
    public const int ArbitersPerShard = 16;

    // The sharded dictionary is a type private to the engine, so it is reached by reflection, once a world.
    private static readonly FieldInfo? s_arbiterShards = typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? s_shardDictionaries = s_arbiterShards?.FieldType.GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    private static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    private static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    /// <summary>Groups waiting in the world's pool, for tests.</summary>
    public static int PooledIslands(World world) => IslandPool(world).Count;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);
}
