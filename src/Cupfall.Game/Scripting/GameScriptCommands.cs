using Cupfall.Engine.Scripting;
using Cupfall.Game.Match;
using Cupfall.Game.Session;

namespace Cupfall.Game.Scripting;

/// <summary>The game's own script commands, registered beside the engine's. Commands of later screens
/// (aiming, matches, courses) are added here.</summary>
public static class GameScriptCommands
{
    public static void AddTo(ScriptCommandRegistry registry)
    {
        MatchScriptCommands.AddTo(registry);
        registry.Register(ScriptVerb.Create<object?>("expect-saved", "expect-saved",
            "the profile's last save reached the disk",
            _ => null,
            (_, _) =>
            {
                if (GS.Inst is not { IsAlive: true } session)
                {
                    throw ScriptContext.Fail("no session is running");
                }

                return session.ProfileSaveError is { } why
                    ? throw ScriptContext.Fail($"the profile could not be saved: {why}")
                    : null;
            }));
    }
}
