using System.Text;
using Cupfall.Engine.Scripting.Verbs;

namespace Cupfall.Engine.Scripting;

/// <summary>
/// The one table of the commands a script may use: the engine's own, then whatever the game and the app add
/// with <see cref="Register"/>, every one a <see cref="ScriptVerb"/>. The parser reads each line through its
/// verb here and the runner runs it through the same verb, so a new command needs no change to either.
/// </summary>
public sealed class ScriptCommandRegistry
{
    private readonly Dictionary<string, ScriptVerb> _byName = new(StringComparer.Ordinal);
    private readonly List<ScriptVerb> _inOrder = [];

    /// <summary>A table holding the engine's commands (see docs/scripting.md).</summary>
    public static ScriptCommandRegistry CreateDefault()
    {
        var registry = new ScriptCommandRegistry();
        EngineScriptVerbs.AddTo(registry);
        return registry;
    }

    public IReadOnlyList<ScriptVerb> Verbs => _inOrder;

    /// <summary>Adds a command. A name already taken is refused, so a game cannot silently replace one.</summary>
    public ScriptVerb Register(ScriptVerb verb)
    {
        ArgumentNullException.ThrowIfNull(verb);
        if (!_byName.TryAdd(verb.Name, verb))
        {
            throw new InvalidOperationException($"the script command '{verb.Name}' is already registered");
        }

        _inOrder.Add(verb);
        return verb;
    }

    public ScriptVerb? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Every command as "usage — summary", one a line, for --help.</summary>
    public string Describe(string indent = "  ")
    {
        var width = _inOrder.Max(v => v.Usage.Length);
        var text = new StringBuilder();
        foreach (var verb in _inOrder)
        {
            text.Append(indent).Append(verb.Usage.PadRight(width + 2)).AppendLine(verb.Summary);
        }

        return text.ToString().TrimEnd();
    }
}
