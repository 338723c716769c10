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
        Match.MatchScriptCommands.AddTo(registry);
        MatchPlayScriptCommands.AddTo(registry);
        registry.Register(ScriptVerb.Create("load-course", "load-course N",
            "load course N as the session does (GS.Loadlevel) and wait until it is on screen",
            a => a.Count == 1 && int.TryParse(a.Words[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw a.Fail("load-course needs one course number, such as load-course 6"),
            (_, n) => GS.Inst is { IsAlive: true } session
                ? new CourseLoadWait(session, n)
                : throw ScriptContext.Fail("no session is running")));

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
