namespace Cupfall.Engine.Scripting.Verbs;

/// <summary>The engine's own script commands, in the order --help lists them. Each is a
/// <see cref="ScriptVerb"/> like the game's: its arguments are read at load time, its action runs at its line.</summary>
internal static class EngineScriptVerbs
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        ScriptVerb[] verbs =
        [
            WaitVerbs.Wait(),
            WaitVerbs.WaitScene(),
            PointerVerbs.Click(),
            PointerVerbs.Press(),
            PointerVerbs.Move(),
            PointerVerbs.Release(),
            PointerVerbs.Drag(),
            KeyboardVerbs.Key(),
            KeyboardVerbs.KeyHold(),
            KeyboardVerbs.KeyRelease(),
            KeyboardVerbs.Type(),
            CheckVerbs.ExpectScene(),
            CheckVerbs.ExpectText(),
            CheckVerbs.ExpectPref(),
            CheckVerbs.ExpectLog(),
            CheckVerbs.PrintPref(),
            CheckVerbs.PrintValue(),
            CheckVerbs.ExpectValue(),
            WaitVerbs.WaitValue(),
            RunVerbs.Screenshot(),
            RunVerbs.Quit(),
        ];

        foreach (var verb in verbs)
        {
            registry.Register(verb);
        }
    }
}
