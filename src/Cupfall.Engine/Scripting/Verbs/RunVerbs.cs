/*
 * Script commands that request a picture of the run or ask the game loop to quit. Both act through
 * the loop, and only a requested screenshot holds the script, for one frame.
 */
namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>Commands about the run itself: pictures of it, and its end.</summary>
internal static class RunVerbs
{
    public static ScriptVerb Screenshot() => ScriptVerb.Create("screenshot", "screenshot NAME", "write NAME.png (window host only)",
        a =>
        {
            a.RequireCount(1);
            return a.Words[0];
        },
        (context, name) =>
        {
            // Checked before the window test, so a bad name fails without a window too. With no
            // separators and no leading dot, the name stays a plain file name inside the
            // screenshot folder.
            if (name.Length == 0 || name.Length > 100 || name.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.')) || name.StartsWith('.'))
            {
                throw new ScriptException($"screenshot name \"{name}\" may hold only letters, digits, '-', '_' and '.'");
            }

            var env = context.Environment;
            if (!env.CanTakeScreenshots)
            {
                context.Loop.Log.Info($"No window: screenshot {name} skipped.");
                return null;
            }

            // "menu" becomes "menu.png", while "menu.PNG" is kept as written.
            var file = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
            Directory.CreateDirectory(env.ScreenshotDirectory);
            context.Loop.Renderer.RequestScreenshot(Path.Combine(env.ScreenshotDirectory, file));
            return new WaitFrames(1);
        });

    public static ScriptVerb Quit() => ScriptVerb.Create<object?>("quit", "quit", "end the run through the game's quit path",
        _ => null,
        (context, _) =>
        {
            context.Loop.RequestQuit(0);
            return null;
        });
}
