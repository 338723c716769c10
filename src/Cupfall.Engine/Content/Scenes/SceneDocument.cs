using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// A scene file that has been read and checked in full: every kind is registered, every number finite, every
/// reference resolves. Building it cannot fail on the file's account.
/// </summary>
public sealed class SceneDocument(string name, IReadOnlyList<SceneObjectSpec> roots, int objectCount)
{
    public string Name { get; } = name;
    public IReadOnlyList<SceneObjectSpec> Roots { get; } = roots;
    public int ObjectCount { get; } = objectCount;
}

public sealed class SceneObjectSpec
{
    public string? Id { get; init; }
    public required string Name { get; init; }
    public string Tag { get; init; } = GameObject.Untagged;
    public int Layer { get; init; }
    public bool Active { get; init; } = true;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public ObjectTemplate? Template { get; init; }
    public IReadOnlyList<SceneComponentSpec> Components { get; init; } = [];
    public IReadOnlyList<SceneObjectSpec> Children { get; init; } = [];
}

public sealed class SceneComponentSpec
{
    public string? Id { get; init; }
    public required ComponentKind Kind { get; init; }
    public bool Enabled { get; init; } = true;
    public IReadOnlyList<(SceneField Field, SceneValue Value)> Assignments { get; init; } = [];
}

/// <summary>A field's value as read from the file: a constant, a reference to an object or component of the same
/// file, or a list of either.</summary>
public abstract record SceneValue;

public sealed record ConstantValue(object? Value) : SceneValue;

public sealed record ReferenceValue(string Id, Type Target) : SceneValue;

public sealed record ListValue(Type CollectionType, Type ElementType, IReadOnlyList<SceneValue> Items) : SceneValue;

/// <summary>The assets a scene may name (pictures, materials), usually those of its bundle.</summary>
public interface ISceneAssets
{
    /// <summary>The asset of this type and name, or null when there is none.</summary>
    object? Find(Type type, string name);
}
