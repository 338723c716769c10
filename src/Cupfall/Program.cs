/*
 * Hands the words after a leading prefs to the preferences tool, and otherwise parses the options
 * to show help or run the game; the result of the path taken becomes the process's exit code.
 */
using Cupfall;
using Cupfall.Tools;

if (args.Length > 0 && args[0] == "prefs")
{
    return PrefsTool.Run(args[1..], Console.Out, Console.Error);
}

AppOptions options;
try
{
    options = AppCommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"cupfall: {e.Message}");
    Console.Error.WriteLine(AppCommandLine.SeeHelp);
    return AppRunner.ExitUsage;
}

if (options.ShowHelp)
{
    Console.WriteLine(AppCommandLine.Usage);
    Console.WriteLine();
    Console.WriteLine("script commands (--script FILE; see docs/scripting.md):");
    Console.WriteLine(AppRunner.ScriptCommands().Describe());
    return AppRunner.ExitOk;
}

return AppRunner.Run(options, Console.Out, Console.Error);
