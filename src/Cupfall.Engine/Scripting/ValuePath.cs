/*
 * Turns a dotted path into a live value by reflection, and a value into the text that scripts
 * compare and print. Evaluate first has ResolveType find which leading segments name a type, then
 * walks the remaining segments from left to right, each read from the result of the one before.
 * ReadMember fetches a field or property and ReadIndex applies any bracketed indexes. A path that
 * cannot be followed raises a ScriptException naming the part that failed, and nothing is cached,
 * so each call sees the game's current state.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Cupfall.Engine.Scripting;

/// <summary>
/// Reads a value by a dotted path of public members, such as <c>GS.Inst._Playerinfo.Coins</c> or
/// <c>GS.Inst.Players[0].Username</c>: a type's static member first, then members and list indexes.
/// </summary>
public sealed partial class ValuePath(IReadOnlyList<Assembly> assemblies)
{
    /// <summary>
    /// FlattenHierarchy also finds public static members inherited from a base class, which a plain
    /// static lookup on the derived type would miss.
    /// </summary>
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;

    public object? Evaluate(string expression)
    {
        var segments = expression.Split('.');
        var (type, used) = ResolveType(segments);
        object? current = null;
        var currentType = type;
        for (var i = used; i < segments.Length; i++)
        {
            var match = SegmentPattern().Match(segments[i]);
            if (!match.Success)
            {
                throw new ScriptException($"'{segments[i]}' is not a member name");
            }

            var name = match.Groups["name"].Value;
            // Only the first segment after the type name is static. Later ones are looked up on
            // the runtime type of the value reached, so members of a derived class are found even
            // when the field is declared as its base.
            var isStatic = i == used;
            // A null in the middle of a path fails here: for GS.Inst.Coins with Inst null, the
            // message is "GS.Inst is null". A null at the last segment is a valid result and is
            // returned.
            if (!isStatic && current is null)
            {
                throw new ScriptException($"{string.Join('.', segments[..i])} is null");
            }

            current = ReadMember(isStatic ? type : current!.GetType(), isStatic ? null : current, name, isStatic);
            // The group captures once per bracket pair, so Grid[1][2] applies index 1 to Grid,
            // then index 2 to that result.
            foreach (Capture index in match.Groups["index"].Captures)
            {
                current = ReadIndex(current, int.Parse(index.Value, CultureInfo.InvariantCulture), segments[i]);
            }

            currentType = current?.GetType() ?? currentType;
        }

        return current;
    }

    private static object? ReadMember(Type type, object? target, string name, bool isStatic)
    {
        try
        {
            return ReadMemberUnguarded(type, target, name, isStatic);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // The game's getter threw: the script line fails with its message, the game goes on.
            throw new ScriptException($"{type.Name}.{name} threw {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>
    /// A field wins over a property. Properties that take index parameters or have no getter are
    /// passed over, since they cannot be read by name alone, and end in the same error as a missing
    /// member.
    /// </summary>
    private static object? ReadMemberUnguarded(Type type, object? target, string name, bool isStatic)
    {
        var flags = isStatic ? StaticMembers : InstanceMembers;
        if (type.GetField(name, flags) is { } field)
        {
            return field.GetValue(target);
        }

        if (type.GetProperty(name, flags) is { } property && property.GetIndexParameters().Length == 0 && property.GetMethod is not null)
        {
            return property.GetValue(target);
        }

        throw new ScriptException($"{type.Name} has no public {(isStatic ? "static " : "")}member '{name}'");
    }

    /// <summary>
    /// Arrays and List&lt;T&gt; both arrive as IList; a dictionary or other collection without that
    /// interface is refused by type name. The bounded arm must stay ahead of the plain IList arm,
    /// which reports the count.
    /// </summary>
    private static object? ReadIndex(object? list, int index, string segment) => list switch
    {
        null => throw new ScriptException($"{segment}: cannot index null"),
        IList l when index >= 0 && index < l.Count => l[index],
        IList l => throw new ScriptException($"{segment}: index {index} is out of range (count {l.Count})"),
        _ => throw new ScriptException($"{segment}: {list.GetType().Name} is not a list"),
    };

    /// <summary>The type named by the path's first segments: a simple name, or a namespace-qualified one.</summary>
    private (Type Type, int SegmentsUsed) ResolveType(string[] segments)
    {
        // Tries the longest prefix first and leaves at least one segment for a member.
        // GS.Inst.Coins tests "GS.Inst", then "GS"; a path of one segment never enters the loop
        // and is rejected below.
        for (var count = segments.Length - 1; count >= 1; count--)
        {
            var name = string.Join('.', segments[..count]);
            // A bare type name counts only for a single segment; longer prefixes must equal the
            // full name. Distinct keeps an assembly listed twice from making its types look
            // ambiguous.
            var matches = assemblies.SelectMany(SafeTypes).Where(t => t.IsPublic && (t.FullName == name || (count == 1 && t.Name == name))).Distinct().ToList();
            if (matches.Count == 1)
            {
                return (matches[0], count);
            }

            if (matches.Count > 1)
            {
                throw new ScriptException($"'{name}' names several types: {string.Join(", ", matches.Select(m => m.FullName))}");
            }
        }

        throw new ScriptException($"no public type starts the path '{string.Join('.', segments)}'");
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, Types holds null in their places; OfType drops those
            // and keeps the rest. This list may include non-public types, which the IsPublic test
            // in ResolveType filters out.
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>Invariant text of a value: numbers round-trip, booleans are true/false, null is "null".</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Accepts a name followed by any number of bracketed digit runs, such as Players[0]. Signs,
    /// empty brackets and call parentheses do not match, so an index is never negative.
    /// </summary>
    [GeneratedRegex(@"^(?<name>[A-Za-z_][A-Za-z0-9_]*)(\[(?<index>\d+)\])*$")]
    private static partial Regex SegmentPattern();
}
