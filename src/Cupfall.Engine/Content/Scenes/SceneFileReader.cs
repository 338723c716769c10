/*
 * Parses a JSON scene file into a SceneDocument, refusing it at the first problem with a message
 * that carries the path to the spot, such as objects[0].components[1].fields.Size. Read resets the
 * per-file state, parses the text and walks the object tree recursively; component fields are
 * converted according to the type of the member they will be set on. Ids and references are
 * collected during the walk and matched only once it is complete, because a reference may point to
 * something later in the file. Nothing is built here: templates, kinds and assets are merely
 * looked up.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Content.Scenes;

/// <summary>
/// Reads a scene file (JSON) and checks all of it before anything is built: unknown members, kinds, templates
/// and layers, non-finite or absurd numbers, over-long lists and strings, too many objects or levels, duplicate
/// identifiers and references that do not resolve are each refused with a <see cref="SceneFileException"/>
/// that says where.
/// </summary>
public sealed class SceneFileReader(ComponentKinds kinds, SceneTemplates templates, ISceneAssets? assets = null, SceneFileLimits? limits = null)
{
    /// <summary>
    /// ReadDocument accepts exactly this number, so raising it makes files with the previous one
    /// unreadable.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// CheckKeys refuses names outside this set, so a new object member has to be added here as
    /// well as read in ReadObject.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "template", "components", "children",
    };

    private static readonly HashSet<string> s_componentKeys = new(StringComparer.Ordinal) { "id", "kind", "enabled", "fields" };

    private readonly SceneFileLimits _limits = limits ?? SceneFileLimits.Default;
    /// <summary>
    /// Objects and components share this one set of ids, so a component cannot reuse an object's
    /// id.
    /// </summary>
    private readonly Dictionary<string, IdTarget> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Each reference is kept with its path so that a failure found after the walk can still say
    /// where it was.
    /// </summary>
    private readonly List<(ReferenceValue Ref, string Where)> _references = [];
    /// <summary>
    /// Counts objects over the whole tree, not per level.
    /// </summary>
    private int _objectCount;

    /// <summary>
    /// The three fields above are cleared first, so one reader can take file after file, but two
    /// reads must not overlap on the same instance.
    /// </summary>
    public SceneDocument Read(string sceneName, ReadOnlySpan<byte> utf8Json)
    {
        _ids.Clear();
        _references.Clear();
        _objectCount = 0;
        JsonDocument doc;
        try
        {
            // Each object level costs two JSON levels, its list and itself, so the default 32
            // levels reach about 70 with components and fields inside. The parser's limit of 32 *
            // 3 + 8 = 104 lets a tree that is slightly too deep get as far as ReadObject, whose
            // message names the place.
            doc = JsonDocument.Parse(utf8Json.ToArray(), new JsonDocumentOptions { MaxDepth = _limits.MaxDepth * 3 + 8 });
        }
        catch (JsonException e)
        {
            throw new SceneFileException($"not valid JSON ({e.Message})");
        }

        // The result holds strings and converted values rather than JSON elements, so it outlives
        // the document disposed here.
        using (doc)
        {
            try
            {
                return ReadDocument(sceneName, doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // A value of another kind than asked for, or text that is not valid UTF-8.
                throw new SceneFileException($"unreadable ({e.Message})");
            }
        }
    }

    private SceneDocument ReadDocument(string sceneName, JsonElement root)
    {
        RequireKind(root, JsonValueKind.Object, "the file");
        CheckKeys(root, ["format", "objects"], "the file");
        // The kind is tested before TryGetInt32 because that call throws on anything but a number;
        // a missing, textual or fractional version thus gets this message.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
        {
            throw new SceneFileException($"the file: \"format\" must be {FormatVersion}");
        }

        // A file without "objects" is accepted and gives an empty scene.
        var roots = ReadObjectList(root, "objects", "", 0);
        foreach (var (reference, where) in _references)
        {
            CheckReference(reference, where);
        }

        return new SceneDocument(sceneName, roots, _objectCount);
    }

    private List<SceneObjectSpec> ReadObjectList(JsonElement owner, string key, string where, int depth)
    {
        var list = new List<SceneObjectSpec>();
        if (!owner.TryGetProperty(key, out var items))
        {
            return list;
        }

        // The top level has no owner path, which gives "objects" there and "objects[0].children"
        // further down.
        var at = where.Length == 0 ? key : $"{where}.{key}";
        RequireKind(items, JsonValueKind.Array, at);
        var i = 0;
        foreach (var item in items.EnumerateArray())
        {
            list.Add(ReadObject(item, $"{at}[{i++}]", depth));
        }

        return list;
    }

    private SceneObjectSpec ReadObject(JsonElement e, string at, int depth)
    {
        // Depth starts at 0, so a limit of 32 admits levels 0 to 31. Testing before the children
        // are read also bounds the recursion.
        if (depth >= _limits.MaxDepth)
        {
            throw new SceneFileException($"{at}: objects are nested deeper than {_limits.MaxDepth} levels");
        }

        // A template entry counts as one, whatever the template itself contains.
        if (++_objectCount > _limits.MaxObjects)
        {
            throw new SceneFileException($"{at}: more than {_limits.MaxObjects} objects");
        }

        RequireKind(e, JsonValueKind.Object, at);
        CheckKeys(e, s_objectKeys, at);
        var id = OptionalString(e, "id", at);
        var name = OptionalString(e, "name", at) ?? "GameObject";
        var template = OptionalString(e, "template", at) is { } templateName
            ? templates.Find(templateName) ?? throw new SceneFileException($"{at}: unknown template '{templateName}'")
            : null;

        if (id is not null)
        {
            // The component types are not known yet, so null goes in and is replaced once the
            // components have been read.
            AddId(id, new IdTarget(true, null, template is not null), at);
        }

        var components = new List<SceneComponentSpec>();
        if (e.TryGetProperty("components", out var comps))
        {
            // The mere presence of the list is refused for a template, even when it is empty.
            if (template is not null)
            {
                throw new SceneFileException($"{at}: a template object cannot list components");
            }

            RequireKind(comps, JsonValueKind.Array, $"{at}.components");
            if (comps.GetArrayLength() > _limits.MaxComponentsPerObject)
            {
                throw new SceneFileException($"{at}: more than {_limits.MaxComponentsPerObject} components");
            }

            var kindsOnObject = new List<Type>();
            var i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var entry = ReadComponent(c, $"{at}.components[{i++}]");
                kindsOnObject.Add(entry.Kind.Type);
                components.Add(entry);
            }

            if (id is not null)
            {
                // Records what the object carries so that CheckReference can match a reference by
                // type. An object without a component list keeps null, which counts as having
                // none.
                _ids[id] = _ids[id] with { ComponentTypes = kindsOnObject };
            }
        }

        // Children are read and checked even under a template; only a non-empty list is then
        // refused.
        var children = ReadObjectList(e, "children", at, depth + 1);
        if (template is not null && children.Count > 0)
        {
            throw new SceneFileException($"{at}: a template object cannot list children");
        }

        // Members left out take their defaults here. For active that is true: when TryGetProperty
        // finds nothing, the negation settles the result and ReadBool is not called.
        return new SceneObjectSpec
        {
            Id = id,
            Name = name,
            Tag = OptionalString(e, "tag", at) ?? GameObject.Untagged,
            Layer = e.TryGetProperty("layer", out var layer) ? ReadLayer(layer, $"{at}.layer") : Layers.Default,
            Active = !e.TryGetProperty("active", out var active) || ReadBool(active, $"{at}.active"),
            Position = e.TryGetProperty("position", out var p) ? ReadVector3(p, $"{at}.position") : Vector3.Zero,
            Rotation = e.TryGetProperty("rotation", out var r) ? ReadEuler(r, $"{at}.rotation") : Quaternion.Identity,
            Scale = e.TryGetProperty("scale", out var s) ? ReadVector3(s, $"{at}.scale") : Vector3.One,
            Template = template,
            Components = components,
            Children = children,
        };
    }

    private SceneComponentSpec ReadComponent(JsonElement e, string at)
    {
        RequireKind(e, JsonValueKind.Object, at);
        CheckKeys(e, s_componentKeys, at);
        var kindName = OptionalString(e, "kind", at) ?? throw new SceneFileException($"{at}: a component needs a \"kind\"");
        var kind = kinds.Find(kindName) ?? throw new SceneFileException($"{at}: unknown component kind '{kindName}'");
        var id = OptionalString(e, "id", at);
        if (id is not null)
        {
            // A component's id stands for that component alone, so only its own type is listed,
            // not those of its neighbours.
            AddId(id, new IdTarget(false, [kind.Type], false), at);
        }

        var assignments = new List<(SceneField, SceneValue)>();
        if (e.TryGetProperty("fields", out var fields))
        {
            RequireKind(fields, JsonValueKind.Object, $"{at}.fields");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in fields.EnumerateObject())
            {
                var where = $"{at}.fields.{member.Name}";
                if (!seen.Add(member.Name))
                {
                    throw new SceneFileException($"{where}: given twice");
                }

                // A member must be both listed for the kind and of a supported type. Support is
                // asked at this point because it depends on the asset types registered so far.
                var field = kind.Fields.GetValueOrDefault(member.Name) is { } f && kinds.IsSupported(f.ValueType)
                    ? f
                    : throw new SceneFileException($"{where}: {kind.Name} has no field '{member.Name}'");
                var value = ReadValue(member.Value, field.ValueType, where);
                // Value checks apply to constants; lists and references are not passed to them.
                // With the engine's kinds, a box Size of [0, 1, 1] is refused here, before any
                // setter runs.
                if (value is ConstantValue constant && kinds.CheckValue(kind, field, constant.Value) is { } why)
                {
                    throw new SceneFileException($"{where}: {why}");
                }

                // File order is kept, and the builder sets the fields in that same order.
                assignments.Add((field, value));
            }
        }

        return new SceneComponentSpec
        {
            Id = id,
            Kind = kind,
            Enabled = !e.TryGetProperty("enabled", out var enabled) || ReadBool(enabled, $"{at}.enabled"),
            Assignments = assignments,
        };
    }

    /// <summary>
    /// The target member's type, not the JSON, decides how a value is read. A list calls this
    /// method again per item, and since IsSupported refuses lists of lists, that goes one level
    /// deep.
    /// </summary>
    private SceneValue ReadValue(JsonElement e, Type type, string at)
    {
        if (ComponentKinds.ListElementType(type) is { } element)
        {
            RequireKind(e, JsonValueKind.Array, at);
            if (e.GetArrayLength() > _limits.MaxListLength)
            {
                throw new SceneFileException($"{at}: more than {_limits.MaxListLength} items");
            }

            var items = new List<SceneValue>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                items.Add(ReadValue(item, element, $"{at}[{i++}]"));
            }

            return new ListValue(type, element, items);
        }

        if (ComponentKinds.IsReference(type))
        {
            // An empty slot is left out of the file; a null would reach code that counts on the object.
            if (e.ValueKind == JsonValueKind.Null)
            {
                throw new SceneFileException($"{at}: a reference cannot be null");
            }

            RequireKind(e, JsonValueKind.Object, at);
            CheckKeys(e, ["ref"], at);
            var id = OptionalString(e, "ref", at) ?? throw new SceneFileException($"{at}: a reference is {{\"ref\": \"id\"}}");
            // Returned unresolved: the target may not have been read yet, so ReadDocument checks
            // it after the walk and the builder looks it up.
            var reference = new ReferenceValue(id, type);
            _references.Add((reference, at));
            return reference;
        }

        if (kinds.IsAssetType(type))
        {
            // Unlike a reference, an asset may be null, which explicitly leaves the field empty.
            if (e.ValueKind == JsonValueKind.Null)
            {
                return new ConstantValue(null);
            }

            var name = ReadString(e, at);
            // When the reader was given no asset source, the lookup yields null and any asset name
            // is refused.
            var asset = assets?.Find(type, name) ?? throw new SceneFileException($"{at}: no {type.Name} '{name}' in the bundle");
            return new ConstantValue(asset);
        }

        return new ConstantValue(ReadScalar(e, type, at));
    }

    /// <summary>
    /// The branches mirror ComponentKinds.IsScalar. A type added there without a branch here passes
    /// IsSupported and then ends at the exception below.
    /// </summary>
    private object? ReadScalar(JsonElement e, Type type, string at)
    {
        if (type == typeof(bool))
        {
            return ReadBool(e, at);
        }

        if (type == typeof(int))
        {
            // Fractions and values outside the int range fail TryGetInt32, so 1.5 and 3000000000
            // are both refused.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)
                ? i
                : throw new SceneFileException($"{at}: expected a whole number");
        }

        if (type == typeof(float))
        {
            return ReadFloat(e, at);
        }

        if (type == typeof(double))
        {
            return ReadNumber(e, at);
        }

        if (type == typeof(string))
        {
            // Null is allowed for a text field, but an empty text is not, since ReadString asks
            // for at least one character.
            return e.ValueKind == JsonValueKind.Null ? null : ReadString(e, at);
        }

        if (type.IsEnum)
        {
            var text = ReadString(e, at);
            // Enum.TryParse also takes numeric text, so the digit and minus tests turn away values
            // such as "1" or "-1". IsDefined refuses a comma-separated mix that matches no
            // declared member. Indexing text[0] relies on ReadString having refused empty text.
            return Enum.TryParse(type, text, ignoreCase: false, out var value) && Enum.IsDefined(type, value!) && !char.IsDigit(text[0]) && text[0] != '-'
                ? value
                : throw new SceneFileException($"{at}: '{text}' is not one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Vector2))
        {
            var v = ReadFloats(e, 2, 2, at);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            return ReadVector3(e, at);
        }

        if (type == typeof(Vector4))
        {
            var v = ReadFloats(e, 4, 4, at);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadEuler(e, at);
        }

        if (type == typeof(Color))
        {
            return ReadColor(e, at);
        }

        throw new SceneFileException($"{at}: values of type {type.Name} cannot be read");
    }

    private int ReadLayer(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Layers can be given by number or by name. The number must be unquoted, as "5" in
            // quotes is looked up as a name.
            return e.TryGetInt32(out var n) && n is >= 0 and < 32 ? n : throw new SceneFileException($"{at}: layers are 0 to 31");
        }

        var name = ReadString(e, at);
        var index = Layers.NameToLayer(name);
        // A negative index is how the lookup reports an unknown name.
        return index >= 0 ? index : throw new SceneFileException($"{at}: unknown layer '{name}'");
    }

    private Vector3 ReadVector3(JsonElement e, string at)
    {
        var v = ReadFloats(e, 3, 3, at);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Euler angles in degrees [x, y, z]; y is the heading, positive clockwise seen from above.</summary>
    private Quaternion ReadEuler(JsonElement e, string at)
    {
        var v = ReadFloats(e, 3, 3, at);
        const float toRad = MathF.PI / 180f;
        // The call takes yaw, pitch, roll, which are the turns about y, x and z, hence the order
        // 1, 0, 2. For [0, 90, 0] the result is about (0, 0.707, 0, 0.707). Normalizing removes
        // rounding error in the length.
        return Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(v[1] * toRad, v[0] * toRad, v[2] * toRad));
    }

    private Color ReadColor(JsonElement e, string at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (text.Length is 7 or 9 && text[0] == '#' &&
                uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
            {
                if (text.Length == 7)
                {
                    // Without alpha digits the value moves up a byte and gets full opacity:
                    // "#336699" becomes 0x336699FF, giving the bytes 51, 102, 153 and 255.
                    rgba = (rgba << 8) | 0xFF;
                }

                return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
            }

            throw new SceneFileException($"{at}: a colour is \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }

        // In list form the channels run from 0 to 1 rather than 0 to 255, and a missing fourth
        // number means opaque.
        var v = ReadFloats(e, 3, 4, at);
        foreach (var c in v)
        {
            if (c is < 0 or > 1)
            {
                throw new SceneFileException($"{at}: colour channels are 0 to 1");
            }
        }

        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private float[] ReadFloats(JsonElement e, int min, int max, string at)
    {
        RequireKind(e, JsonValueKind.Array, at);
        var n = e.GetArrayLength();
        // The length is settled before the array is allocated, so the result's size lies between
        // min and max and callers can index up to min - 1 without checking.
        if (n < min || n > max)
        {
            throw new SceneFileException(min == max ? $"{at}: expected {min} numbers" : $"{at}: expected {min} to {max} numbers");
        }

        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadFloat(item, $"{at}[{i}]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// ReadNumber has already refused whatever would overflow a float, so this cast cannot produce
    /// infinity.
    /// </summary>
    private float ReadFloat(JsonElement e, string at) => (float)ReadNumber(e, at);

    private double ReadNumber(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw new SceneFileException($"{at}: expected a number");
        }

        // Doubles are held to float range as well: 1e39 is a finite double but becomes infinity as
        // a float.
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d) || !float.IsFinite((float)d))
        {
            throw new SceneFileException($"{at}: the number {e.GetRawText()} is not finite");
        }

        // The limit is inclusive and applies to either sign; by default 1000000 passes and 1000001
        // does not.
        return Math.Abs(d) <= _limits.MaxMagnitude
            ? d
            : throw new SceneFileException($"{at}: the number {e.GetRawText()} is beyond ±{_limits.MaxMagnitude}");
    }

    private static bool ReadBool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SceneFileException($"{at}: expected true or false"),
    };

    private string ReadString(JsonElement e, string at)
    {
        // The kind is tested first because GetString throws on a number and returns null for a
        // JSON null.
        RequireKind(e, JsonValueKind.String, at);
        var s = e.GetString()!;
        if (s.Length == 0 || s.Length > _limits.MaxStringLength)
        {
            throw new SceneFileException($"{at}: a text must be 1 to {_limits.MaxStringLength} characters");
        }

        return s;
    }

    /// <summary>
    /// An absent member gives null, so callers can supply a default with ??, but a member present
    /// with the value null is refused by ReadString.
    /// </summary>
    private string? OptionalString(JsonElement e, string key, string at) =>
        e.TryGetProperty(key, out var v) ? ReadString(v, $"{at}.{key}") : null;

    private static void RequireKind(JsonElement e, JsonValueKind kind, string at)
    {
        if (e.ValueKind != kind)
        {
            // Only lists and objects have their own wording; another expected kind is reported as
            // a text, which fits the callers here.
            throw new SceneFileException($"{at}: expected {(kind == JsonValueKind.Array ? "a list" : kind == JsonValueKind.Object ? "an object" : "a text")}, found {e.ValueKind.ToString().ToLowerInvariant()}");
        }
    }

    private static void CheckKeys(JsonElement e, IReadOnlyCollection<string> allowed, string at)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
            {
                throw new SceneFileException($"{at}: unknown member '{p.Name}'");
            }

            // JsonDocument keeps repeated members and TryGetProperty returns the last of them, so
            // without this test an earlier value would be ignored silently.
            if (!seen.Add(p.Name))
            {
                throw new SceneFileException($"{at}: member '{p.Name}' given twice");
            }
        }
    }

    private void AddId(string id, IdTarget target, string at)
    {
        if (!_ids.TryAdd(id, target))
        {
            throw new SceneFileException($"{at}: the id '{id}' is used twice");
        }
    }

    /// <summary>
    /// Ensures that the builder can look the reference up without failing: the id must exist and
    /// must offer something of the field's type.
    /// </summary>
    private void CheckReference(ReferenceValue reference, string at)
    {
        if (!_ids.TryGetValue(reference.Id, out var target))
        {
            throw new SceneFileException($"{at}: the reference '{reference.Id}' does not resolve");
        }

        var type = reference.Target;
        // Both types belong to the object itself, so an object's id is enough, including that of a
        // template.
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            if (!target.IsObject)
            {
                throw new SceneFileException($"{at}: '{reference.Id}' is a component, not an object");
            }

            return;
        }

        // A template's components are not listed in the file, so a reference to one cannot be
        // checked and is refused. Otherwise one listed type must be the field's type or derive
        // from it; comparing with true also covers a null list.
        if (target.IsTemplate || target.ComponentTypes?.Any(type.IsAssignableFrom) != true)
        {
            throw new SceneFileException($"{at}: '{reference.Id}' has no {type.Name}");
        }
    }

    /// <summary>
    /// What an id names. ComponentTypes holds an object's listed component types, or the single
    /// type of a component.
    /// </summary>
    private sealed record IdTarget(bool IsObject, List<Type>? ComponentTypes, bool IsTemplate);
}
