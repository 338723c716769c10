/*
 * Turns the words after prefs into one PrefsCommand or a one-line problem, without touching the
 * disk or the console. TryParse goes through the arguments once, parting options from plain words,
 * and only then checks the words against the verb and arity from TryVerb, so options may stand
 * before, between or after them. PrefsTool.Run prints the problem or carries out the command.
 */
using System.Diagnostics.CodeAnalysis;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;

namespace Cupfall.Tools;

internal enum PrefsVerb
{
    Help,
    List,
    Get,
    Set,
    Delete,
}

/// <summary>
/// Key is null for list and help, Value is null for all but set, and ForcedKind is non-null only
/// with set; PrefsTool relies on this when it uses Key and Value without a null check.
/// </summary>
internal sealed record PrefsCommand(PrefsVerb Verb, string? Key, string? Value, PreferenceKind? ForcedKind, string? DataDir);

/// <summary>Reads the words after <c>prefs</c> into a command.</summary>
internal static class PrefsCommandLine
{
    /// <summary>False with <paramref name="problem"/> set (or null when there were no words at all) when
    /// the words do not make a command.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out PrefsCommand? command, out string? problem)
    {
        command = null;
        problem = null;
        string? dataDir = null;
        PreferenceKind? forcedKind = null;
        var words = new List<string>();
        var optionsEnded = false;

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only two dashes mark an option, so 'set volume -5' keeps -5 as its value; after a
            // bare -- even --int is a plain word.
            if (optionsEnded || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                words.Add(arg);
                continue;
            }

            switch (arg)
            {
                case "--":
                    optionsEnded = true;
                    break;
                case "--help":
                    // Returns at once, so nothing after --help is checked.
                    command = new PrefsCommand(PrefsVerb.Help, null, null, null, null);
                    return true;
                case "--data-dir":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        problem = "--data-dir needs a folder";
                        return false;
                    }

                    if (dataDir is not null)
                    {
                        problem = "--data-dir is given more than once";
                        return false;
                    }

                    // Steps past the folder, or the next turn would read it as a word.
                    dataDir = args[++i];
                    break;
                case "--int" or "--text":
                    var kind = arg == "--int" ? PreferenceKind.Int : PreferenceKind.Text;
                    if (forcedKind is { } earlier && earlier != kind)
                    {
                        problem = "--int and --text exclude each other";
                        return false;
                    }

                    forcedKind = kind;
                    break;
                default:
                    // With nothing after the equals sign, --data-dir= ends as an unknown option.
                    if (arg.StartsWith("--data-dir=", StringComparison.Ordinal) && arg.Length > "--data-dir=".Length)
                    {
                        if (dataDir is not null)
                        {
                            problem = "--data-dir is given more than once";
                            return false;
                        }

                        dataDir = arg["--data-dir=".Length..];
                        break;
                    }

                    problem = $"unknown option {LogText.Outside(arg)}";
                    return false;
            }
        }

        if (words.Count == 0)
        {
            // The problem stays null here, even when options were given, and that makes PrefsTool
            // print its whole usage text.
            return false;
        }

        if (!TryVerb(words[0], out var verb, out var arity))
        {
            problem = $"unknown command '{LogText.Outside(words[0])}'";
            return false;
        }

        // The verb itself is not counted: 'set volume 5' is three words for arity 2.
        if (words.Count - 1 != arity)
        {
            problem = $"'{words[0]}' takes {arity switch { 0 => "no arguments", 1 => "KEY", _ => "KEY VALUE" }}";
            return false;
        }

        if (forcedKind is not null && verb != PrefsVerb.Set)
        {
            problem = "--int and --text belong to 'set'";
            return false;
        }

        command = new PrefsCommand(verb, arity >= 1 ? words[1] : null, arity == 2 ? words[2] : null, forcedKind, dataDir);
        return true;
    }

    private static bool TryVerb(string word, out PrefsVerb verb, out int arity)
    {
        (verb, arity) = word switch
        {
            "list" => (PrefsVerb.List, 0),
            "get" => (PrefsVerb.Get, 1),
            "set" => (PrefsVerb.Set, 2),
            "delete" => (PrefsVerb.Delete, 1),
            "help" => (PrefsVerb.Help, 0),
            _ => (PrefsVerb.Help, -1),
        };
        // Arity -1 marks an unknown word; the verb beside it cannot tell, since a real help also
        // gives Help, with arity 0.
        return arity >= 0;
    }
}
