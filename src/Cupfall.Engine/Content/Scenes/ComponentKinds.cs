using System.Numerics;
using System.Reflection;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// The fixed list of component kinds a scene file may create, each with the fields a file may set. Loading a
/// scene never creates a type that is not registered here and never sets a member that is not listed.
/// </summary>
public sealed class ComponentKinds
{
    private readonly Dictionary<string, ComponentKind> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentKind> _byType = [];
    private readonly HashSet<Type> _assetTypes = [typeof(Texture)];
    private readonly Dictionary<(Type, string), Func<object?, string?>> _checks = [];

    /// <summary>Registers <typeparamref name="T"/> under its class name or <paramref name="kind"/>.</summary>
    public ComponentKind Register<T>(string? kind = null) where T : Component, new() => Register(kind ?? typeof(T).Name, typeof(T));

    public ComponentKind Register(string kind, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type with a parameterless constructor.", nameof(type));
        }

        if (_byName.TryGetValue(kind, out var existing))
        {
            if (existing.Type == type)
            {
                return existing;
            }

            throw new InvalidOperationException($"Component kind '{kind}' is already {existing.Type.Name}.");
        }

        var fields = new Dictionary<string, SceneField>(StringComparer.Ordinal);
        foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            if (member.DeclaringType == typeof(Component) || member.DeclaringType == typeof(EngineObject))
            {
                continue;
            }

            var field = member switch
            {
                FieldInfo { IsInitOnly: false, IsLiteral: false } f => new SceneField(f.Name, f.FieldType, f.SetValue),
                PropertyInfo { CanWrite: true } p when p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 =>
                    new SceneField(p.Name, p.PropertyType, p.SetValue),
                _ => null,
            };

            // Asset types may be registered later, so which fields a file can set is decided when it is read.
            if (field is not null)
            {
                fields[field.Name] = field;
            }
        }

        var entry = new ComponentKind(kind, type, fields);
        _byName[kind] = entry;
        _byType.TryAdd(type, entry);
        return entry;
    }

    /// <summary>Lets fields of <paramref name="type"/> name an asset of the scene's bundle (materials, meshes...).</summary>
    public void RegisterAssetType(Type type) => _assetTypes.Add(type);

    /// <summary>Lets a file set <paramref name="field"/> of <typeparamref name="T"/> only to values <paramref name="why"/>
    /// has no objection to (it returns why not, or null): a setter that would throw is refused when the file is read.</summary>
    public void RequireValue<T>(string field, Func<object?, string?> why) where T : Component => _checks[(typeof(T), field)] = why;

    /// <summary>Why <paramref name="value"/> cannot be given to <paramref name="field"/> of a <paramref name="kind"/>, or null when it can.</summary>
    public string? CheckValue(ComponentKind kind, SceneField field, object? value)
    {
        for (var type = kind.Type; type is not null && type != typeof(Component); type = type.BaseType)
        {
            if (_checks.TryGetValue((type, field.Name), out var why))
            {
                return why(value);
            }
        }

        return null;
    }

    public ComponentKind? Find(string kind) => _byName.GetValueOrDefault(kind);

    public ComponentKind? FindByType(Type type) => _byType.GetValueOrDefault(type);

    public IEnumerable<ComponentKind> All => _byName.Values;

    internal bool IsAssetType(Type type) => _assetTypes.Contains(type);

    /// <summary>True when a scene file can give a value of <paramref name="type"/>.</summary>
    internal bool IsSupported(Type type)
    {
        if (ListElementType(type) is { } element)
        {
            return ListElementType(element) is null && IsSupported(element);
        }

        return IsScalar(type) || IsReference(type) || _assetTypes.Contains(type);
    }

    internal static bool IsScalar(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(string) ||
        type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
        type == typeof(Color);

    internal static bool IsReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    /// <summary>The element type of T[] or List&lt;T&gt;, else null.</summary>
    internal static Type? ListElementType(Type type) =>
        type.IsArray ? type.GetElementType() :
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}

/// <summary>One registered kind: the name files use, the component type and the fields a file may set.</summary>
public sealed record ComponentKind(string Name, Type Type, IReadOnlyDictionary<string, SceneField> Fields);

/// <summary>A settable member of a registered kind.</summary>
public sealed record SceneField(string Name, Type ValueType, Action<object?, object?> Set);
