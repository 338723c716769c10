/*
 * Turns a checked scene document into live game objects in passes inside one construction scope.
 * Make first walks the tree, creating objects and components and noting their ids. The queued
 * field values are then resolved and set, and finally the objects marked inactive are switched
 * off. Splitting creation from assignment lets a field refer to an object that comes later in the
 * file. The lookups rely on the reader having already checked ids and references.
 */
using System.Collections;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// Makes the objects of a checked <see cref="SceneDocument"/> in the loop's active scene. Run it inside a
/// construction scope (a scene build is one) so that every field is set before any component wakes.
/// </summary>
public static class SceneDocumentBuilder
{
    /// <summary>Builds the document's objects and returns its root objects.</summary>
    public static List<GameObject> Build(GameLoop loop, SceneDocument document, Transform? parent = null)
    {
        var objects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var components = new Dictionary<string, Component>(StringComparer.Ordinal);
        // Filled by Make in file order, parents before their children, and that is the order in
        // which fields are later set.
        var pending = new List<(Component Component, SceneComponentSpec Entry)>();
        var inactive = new List<GameObject>();
        var roots = new List<GameObject>();

        using (loop.BeginConstruction())
        {
            foreach (var entry in document.Roots)
            {
                roots.Add(Make(entry, parent));
            }

            // Every object and component exists by now, so a reference resolves whether it points
            // backwards or forwards in the file.
            foreach (var (component, entry) in pending)
            {
                foreach (var (field, value) in entry.Assignments)
                {
                    field.Set(component, Resolve(value));
                }

                // Only switching off is needed, and it comes after the component's own fields have
                // been set.
                if (!entry.Enabled)
                {
                    component.Enabled = false;
                }
            }

            // Deactivated last, so that a parent switched off does not hide its children while they are wired.
            foreach (var obj in inactive)
            {
                obj.SetActive(false);
            }
        }

        return roots;

        GameObject Make(SceneObjectSpec entry, Transform? under)
        {
            var obj = entry.Template is { } template ? loop.Instantiate(template, under) : new GameObject(loop, entry.Name, under);
            obj.Name = entry.Name;
            // The spec cannot tell a default tag from an omitted one, so a template keeps its own
            // tag unless the entry names another. The layer below follows the same rule.
            if (entry.Template is null || entry.Tag != GameObject.Untagged)
            {
                obj.Tag = entry.Tag;
            }

            if (entry.Template is null || entry.Layer != Layers.Default)
            {
                obj.Layer = entry.Layer;
            }

            // The pose is written for templates too, so the entry's values, or their defaults,
            // replace the pose of the template's root.
            obj.Transform.LocalPosition = entry.Position;
            obj.Transform.LocalRotation = entry.Rotation;
            obj.Transform.LocalScale = entry.Scale;
            if (entry.Id is not null)
            {
                objects[entry.Id] = obj;
            }

            foreach (var c in entry.Components)
            {
                var component = obj.AddComponent(c.Kind.Type);
                if (c.Id is not null)
                {
                    components[c.Id] = component;
                }

                pending.Add((component, c));
            }

            foreach (var child in entry.Children)
            {
                // The result is dropped because the child hangs from its parent's transform; only
                // top-level objects go into the returned list.
                Make(child, obj.Transform);
            }

            if (!entry.Active)
            {
                inactive.Add(obj);
            }

            return obj;
        }

        object? Resolve(SceneValue value)
        {
            switch (value)
            {
                case ConstantValue c:
                    return c.Value;
                case ReferenceValue r:
                    return ResolveReference(r);
                case ListValue l:
                    // The element type is known only at run time, so the list is made by
                    // reflection and filled through IList, which takes boxed items.
                    var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(l.ElementType))!;
                    foreach (var item in l.Items)
                    {
                        list.Add(Resolve(item));
                    }

                    if (!l.CollectionType.IsArray)
                    {
                        return list;
                    }

                    // An array field cannot take a List, so the items are copied: [1, 2] for an
                    // int[] becomes a List<int>, then an int[2].
                    var array = Array.CreateInstance(l.ElementType, list.Count);
                    list.CopyTo(array, 0);
                    return array;
                default:
                    throw new InvalidOperationException($"Unknown scene value {value.GetType().Name}.");
            }
        }

        object ResolveReference(ReferenceValue r)
        {
            // The reader keeps object and component ids in one set without duplicates, so an id
            // found here cannot also name an object.
            if (components.TryGetValue(r.Id, out var component))
            {
                return component;
            }

            var obj = objects[r.Id];
            if (r.Target == typeof(GameObject))
            {
                return obj;
            }

            if (r.Target == typeof(Transform))
            {
                return obj.Transform;
            }

            // With several matches the first in the object's component list wins. The reader has
            // checked that a listed component fits the type.
            return obj.Components.First(r.Target.IsInstanceOfType);
        }
    }
}
