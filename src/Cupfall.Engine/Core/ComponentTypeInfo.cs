/*
 * Reflects over a component type once and keeps a flag per callback, so the loop can test a flag
 * before calling, as the quit and pause paths do. Callers go through Of, whose cache is shared by
 * every loop in the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Cupfall.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    private ComponentTypeInfo(Type type)
    {
        // Names and parameter types must match Component's declarations; a mismatch yields false
        // rather than an error.
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasQuit = Overrides(type, "OnApplicationQuit");
        HasPause = Overrides(type, "OnApplicationPause", typeof(bool));
        HasTriggerEnter = Overrides(type, "OnTriggerEnter", typeof(Physics.Collider));
        HasTriggerExit = Overrides(type, "OnTriggerExit", typeof(Physics.Collider));
        HasCollisionEnter = Overrides(type, "OnCollisionEnter", typeof(Physics.Collision));
        HasCollisionExit = Overrides(type, "OnCollisionExit", typeof(Physics.Collision));
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasQuit { get; }
    public bool HasPause { get; }
    public bool HasTriggerEnter { get; }
    public bool HasTriggerExit { get; }
    public bool HasCollisionEnter { get; }
    public bool HasCollisionExit { get; }

    /// <summary>
    /// Racing threads may each build an instance, but all receive the one stored.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition test rejects a same-named method that hides Component's; the last
        // test rejects the inherited default. If A overrides Update and B derives from A without
        // overriding, B still gives true.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
