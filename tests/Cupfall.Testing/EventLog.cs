namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// What happened, in the order it happened, as "who.what" entries. Recorders, systems, the input source and
/// the renderer of a <see cref="TestWorld"/> all write here, so one list shows the order of a whole frame.
/// </summary>
internal sealed class EventLog
{
    private readonly List<string> _entries = [];

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    /// <summary>The entries so far, and a clean list for what follows.</summary>
    public string[] Take()
    {
        var taken = _entries.ToArray();
        _entries.Clear();
        return taken;
    }

    /// <summary>The entries made by one recorder, without its name: "Awake", "OnEnable"...</summary>
    public string[] Of(string who) =>
        [.. _entries.Where(e => e.StartsWith(who + ".", StringComparison.Ordinal)).Select(e => e[(who.Length + 1)..])];
}
