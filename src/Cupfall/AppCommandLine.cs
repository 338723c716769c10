/*
 * Turns the argument list into one AppOptions value in a single pass from left to right. Each
 * option the switch knows replaces the running value with a copy that differs in one property.
 * Options that take a value share the loop's index with Value, which moves it on so that the value
 * is not read again as an option. The Parse helpers then check the text before it is stored. The
 * first mistake ends the pass with a CommandLineException, so a caller gets either a complete
 * result or a message to show.
 */
using System.Globalization;

namespace Cupfall;

/// <summary>Reads the game's command line; a mistake gives a message for the user, never a crash.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse, so an option added, renamed or removed there
    /// must be edited here by hand too. Parse has no arm for the prefs form and rejects that word
    /// as an unknown option.
    /// </summary>
    public const string Usage =
        """
        usage: cupfall [options]
               cupfall prefs list|get KEY|set KEY VALUE|delete KEY [--data-dir DIR]

        options:
          --headless             run without a window, on a manual clock, as fast as the machine allows
          --steady-clock         in the window, game time moves 1/60 s a frame whatever the wall clock does,
                                 so a scripted run plays exactly as it does headless with the same seed
          --data-dir DIR         keep the profile and downloads in DIR (default: the user's data folder)
          --seed N               seed every random draw with N, so a run can be repeated
          --script FILE          drive the game with the commands in FILE (see docs/scripting.md)
          --scene NAME|INDEX     open this scene once the session has started (a development aid)
          --screenshot-dir DIR   where script screenshots go (default: DATA_DIR/screenshots)
          --log-file FILE        write the full log to FILE (default: DATA_DIR/logs/cupfall.log, kept
                                 to 1 MB and its three older files)
          --verbose              print every log line on the console (default: the start line,
                                 warnings and errors)
          --pictures-dir DIR     the folder the profile's picture chooser opens (default: the user's pictures)
          --window WxH           open the window at W by H pixels (default: where and as large as it was
                                 left last time, fitted to the screen)
          --antialias on|off|auto
                                 smooth the edges of 3D drawing with 4x multisampling; auto turns it on
                                 where the last run measured it cheap, never on a software renderer
                                 (default: the last choice given, else auto)
          --content-url BASE     fetch courses from BASE/count, BASE/gN and BASE/manifest.json (https, or http on loopback only)
          --game-server-url BASE the game server for real players' rounds and the shared board (https, or http on
                                 loopback only; default: the settings' UrlGameServer); off plays without one
          --help                 show this text

        exit codes:
          0 done; 1 a script expectation failed; 2 usage error (options, or a script that cannot be read);
          3 another Cupfall is running with the data folder; 4 no window can be opened;
          5 the data folder cannot be written or its preferences read; 6 the run ended with progress that could not be saved
        """;

    /// <summary>The line after a usage error's own, pointing at the whole text instead of printing it.</summary>
    public const string SeeHelp = "see cupfall --help";

    /// <summary>
    /// An empty list gives the defaults of AppOptions. Asking for help does not end the pass, so a
    /// mistake after --help still throws. Combinations are not checked here: --headless together
    /// with --window is accepted.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Which of two values would count is a guess; the user's profile folder is too dear to guess at.
            if (arg.StartsWith("--", StringComparison.Ordinal) && !given.Add(arg))
            {
                // Only a known option reaches this throw, because an unknown one already fails in
                // the switch the first time it appears. The short -h has a single dash and is not
                // tracked, so repeating it is accepted.
                throw new CommandLineException($"{arg} is given more than once");
            }

            options = arg switch
            {
                "--headless" => options with { Headless = true },
                "--steady-clock" => options with { SteadyClock = true },
                "--verbose" => options with { Verbose = true },
                "--help" or "-h" => options with { ShowHelp = true },
                "--data-dir" => options with { DataDir = Value(args, ref i) },
                "--seed" => options with { Seed = ParseSeed(Value(args, ref i)) },
                "--script" => options with { ScriptFile = Value(args, ref i) },
                "--scene" => options with { StartScene = Value(args, ref i) },
                "--screenshot-dir" => options with { ScreenshotDir = Value(args, ref i) },
                "--log-file" => options with { LogFile = Value(args, ref i) },
                "--pictures-dir" => options with { PicturesDir = Value(args, ref i) },
                "--antialias" => options with { Antialias = ParseAntialias(Value(args, ref i)) },
                "--window" => options with { WindowSize = ParseSize(Value(args, ref i)) },
                "--content-url" => options with { ContentUrl = ParseContentUrl(Value(args, ref i)) },
                "--game-server-url" => options with { GameServerUrl = ParseGameServerUrl(Value(args, ref i)) },
                _ => throw new CommandLineException($"unknown option '{Engine.Diagnostics.LogText.Outside(arg)}'"),
            };
        }

        return options;
    }

    /// <summary>
    /// Expects i to stand on the option itself, which the messages name.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following word that starts with two dashes counts as the next option, so "--data-dir
        // --headless" is reported as a missing value. A single dash passes, which lets "--seed -5"
        // through.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"{args[i]} needs a value");
        }

        // An empty folder or file name would quietly mean "the default" (the player's real profile).
        if (string.IsNullOrWhiteSpace(args[i + 1]))
        {
            throw new CommandLineException($"{args[i]} needs a value, not an empty one");
        }

        // Leaves i on the value, and the loop's own increment then steps past it: for "--seed 7
        // --verbose", i goes from 0 to 1 here and the next turn starts at 2.
        return args[++i];
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "On" is refused.
    /// </summary>
    private static AntialiasChoice ParseAntialias(string text) =>
        AntialiasSetting.Parse(text) ?? throw new CommandLineException($"--antialias takes on, off or auto, not '{Engine.Diagnostics.LogText.Outside(text)}'");

    /// <summary>
    /// Check gives a reason when it refuses the address and null when it accepts it; an accepted
    /// address is kept exactly as typed.
    /// </summary>
    private static string ParseContentUrl(string text) =>
        Engine.Net.WebAddressPolicy.Check(text) is { } why ? throw new CommandLineException($"--content-url: {Engine.Diagnostics.LogText.Outside(why)}") : text;

    /// <summary>The address, or "" for "off".</summary>
    private static string ParseGameServerUrl(string text) =>
        text == "off" ? ""
        : Engine.Net.WebAddressPolicy.Check(text) is { } why ? throw new CommandLineException($"--game-server-url: {Engine.Diagnostics.LogText.Outside(why)}")
        : text;

    private static (int Width, int Height) ParseSize(string text)
    {
        // "1280x720" gives two parts, while "1280x720x2" gives three and is refused.
        var parts = text.Split('x', 'X');
        // The length test must come first, as it guards both indexes. NumberStyles.None takes
        // digits only, so signs, spaces and an empty side such as "x720" fail. Each side may be 1
        // to 16384 inclusive.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is > 0 and <= 16384 && height is > 0 and <= 16384
            ? (width, height)
            : throw new CommandLineException($"--window needs a size such as 1280x720, not '{Engine.Diagnostics.LogText.Outside(text)}'");
    }

    /// <summary>
    /// Unlike the window size, a seed may carry a leading sign. A number outside the int range,
    /// such as 2147483648, is refused rather than wrapped.
    /// </summary>
    private static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
            ? seed
            : throw new CommandLineException($"--seed needs a whole number, not '{Engine.Diagnostics.LogText.Outside(text)}'");
}

/// <summary>
/// A type of its own lets a caller tell a usage mistake from other failures and show its message as
/// it stands.
/// </summary>
public sealed class CommandLineException(string message) : Exception(message);
