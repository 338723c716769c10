using System.Text.RegularExpressions;

namespace Cupfall.Game.Tests.Architecture;

/// <summary>
/// Which folders of the game project use which, read from each file's namespace, its <c>using</c> lines and the
/// namespace-qualified names in its code. A folder is a namespace under <c>Cupfall.Game</c>; under Screens and
/// Services each subfolder counts on its own (Screens/Lobby, Services/Ads), elsewhere a folder and its subfolders
/// are one (Economy with Economy/Shop).
/// </summary>
internal sealed partial class FolderGraph
{
    private const string RootNamespace = "Cupfall.Game";
    private static readonly HashSet<string> s_splitFolders = ["Screens", "Services"];

    private readonly Dictionary<string, Dictionary<string, SortedSet<string>>> _edges = [];

    /// <summary>The graph of every .cs file under <paramref name="projectFolder"/> (build output left out).</summary>
    public static FolderGraph Read(string projectFolder)
    {
        var files = Directory.EnumerateFiles(projectFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(Path.GetRelativePath(projectFolder, f)))
            .Select(f => (Path.GetRelativePath(projectFolder, f).Replace('\\', '/'), File.ReadAllText(f)));
        return FromSources(files);
    }

    public static FolderGraph FromSources(IEnumerable<(string Path, string Text)> sources)
    {
        var graph = new FolderGraph();
        foreach (var (path, text) in sources)
        {
            if (NamespaceLine().Match(text) is not { Success: true } ns)
            {
                continue;
            }

            var from = FolderOf(ns.Groups[1].Value);
            var withoutUsings = UsingLine().Replace(text, "");
            var used = UsingLine().Matches(text).Select(m => m.Groups[1].Value)
                .Concat(QualifiedName().Matches(withoutUsings).Select(m => m.Value));
            foreach (var name in used)
            {
                var to = FolderOf(name);
                if (to != from)
                {
                    graph.Add(from, to, path);
                }
            }
        }

        return graph;
    }

    /// <summary>The files through which <paramref name="from"/> uses <paramref name="to"/>.</summary>
    public IReadOnlyCollection<string> Evidence(string from, string to) =>
        _edges.TryGetValue(from, out var targets) && targets.TryGetValue(to, out var files) ? files : [];

    /// <summary>Every group of folders that reach each other (strongly connected, two or more), each sorted.</summary>
    public List<List<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var cycles = new List<List<string>>();

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in Targets(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], index[w]);
                }
            }

            if (low[v] == index[v])
            {
                var group = new List<string>();
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    group.Add(w);
                }
                while (w != v);

                if (group.Count > 1)
                {
                    group.Sort(StringComparer.Ordinal);
                    cycles.Add(group);
                }
            }
        }

        foreach (var v in _edges.Keys.Order(StringComparer.Ordinal))
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }

        return cycles;
    }

    /// <summary>Each use inside <paramref name="group"/> with the files that make it, one per line.</summary>
    public string Describe(IReadOnlyCollection<string> group) =>
        string.Join('\n', group.SelectMany(from => Targets(from).Where(group.Contains)
            .Select(to => $"  {from} -> {to}: {string.Join(", ", Evidence(from, to))}")));

    internal static string FolderOf(string qualifiedName)
    {
        var parts = qualifiedName.Split('.');
        if (parts.Length <= 2)
        {
            return "(root)";
        }

        return s_splitFolders.Contains(parts[2]) && parts.Length > 3 ? parts[2] + "/" + parts[3] : parts[2];
    }

    private static bool IsBuildOutput(string relative) =>
        relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
        || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private IEnumerable<string> Targets(string from) =>
        _edges.TryGetValue(from, out var targets) ? targets.Keys.Order(StringComparer.Ordinal) : [];

    private void Add(string from, string to, string path)
    {
        if (!_edges.TryGetValue(from, out var targets))
        {
            _edges[from] = targets = [];
        }

        if (!targets.TryGetValue(to, out var files))
        {
            targets[to] = files = new SortedSet<string>(StringComparer.Ordinal);
        }

        files.Add(path);
        _edges.TryAdd(to, []);
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // using X; using static X.Y; using Alias = X.Y; (global ones too)
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(Cupfall\.Game(?:\.\w+)*)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    // A name written out in the code: Cupfall.Game.Screens.Menu.MenuUI, Cupfall.Game.Economy.ChestManager.
    [GeneratedRegex(@"(?<![\w.])Cupfall\.Game(?:\.[A-Z]\w*){1,2}")]
    private static partial Regex QualifiedName();
}
