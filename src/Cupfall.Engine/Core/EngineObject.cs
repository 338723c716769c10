namespace Cupfall.Engine.Core;

/// <summary>
/// Base of everything the engine owns (objects, components, pictures). A destroyed object is still a C#
/// reference, so callers ask <see cref="IsAlive"/> or pass a reference through <see cref="Live{T}"/> to treat
/// a slot that holds a destroyed object as empty.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    /// <summary>A handle unique within this run; it means nothing in a later run.</summary>
    public int InstanceId { get; }

    public bool IsAlive { get; private set; } = true;

    /// <summary>The reference itself while it is alive, otherwise null.</summary>
    public static T? Live<T>(T? obj) where T : EngineObject => obj is { IsAlive: true } ? obj : null;

    /// <summary>True when <paramref name="obj"/> refers to a live object.</summary>
    public static bool IsLive(EngineObject? obj) => obj is { IsAlive: true };

    internal void MarkDestroyed() => IsAlive = false;
}
