using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Game.Match;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Session;

namespace Cupfall.Game.Scripting;

/// <summary>
/// <c>wait-stage 1|2|3|result [TIMEOUT_S]</c>: holds the script until that stage of the running match is in
/// play (its course loaded and the start sequence over), or until the result screen is open. The screens it
/// waits for do not exist yet when it starts, which a plain <c>wait-value</c> on them cannot wait through.
/// </summary>
internal static class LoopScriptCommands
{
    public const float DefaultTimeoutSeconds = 60f;

    private sealed record StageArgs(int Stage, float Timeout);

    public static void AddTo(ScriptCommandRegistry registry) =>
        registry.Register(ScriptVerb.Create("wait-stage", "wait-stage 1|2|3|result [TIMEOUT_S]",
            "waits until that stage of the match is in play, or the result screen is open (default 60 s)",
            a =>
            {
                var what = a.Word(0, "stage");
                var stage = what == "result" ? 0
                    : int.TryParse(what, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= CanvasManager.LastStage ? n
                    : throw a.Fail($"wait-stage takes 1 to {CanvasManager.LastStage} or result, not '{what}'");
                return new StageArgs(stage, a.OptionalNumber(1, "timeout", DefaultTimeoutSeconds));
            },
            (context, args) => context.WaitUntil(
                () => args.Stage == 0 ? ResultIsOpen() : StageInPlay(args.Stage),
                args.Timeout,
                () => (args.Stage == 0 ? "the result screen did not open" : $"stage {args.Stage} was not in play")
                    + string.Create(CultureInfo.InvariantCulture, $" within {args.Timeout:0.##} s ({Where()})"))));

    private static bool StageInPlay(int stage) =>
        GS.Inst is { IsAlive: true } session && session.Counter == stage
        && EngineObject.Live(CanvasManager.Inst) is { IsPlaying: true, IsStageEnded: false };

    private static bool ResultIsOpen() => EngineObject.Live(ResultUI.Inst) is { HasStarted: true };

    /// <summary>Where the match stands, for the failure line.</summary>
    private static string Where()
    {
        var stage = GS.Inst is { IsAlive: true } session ? session.Counter.ToString(CultureInfo.InvariantCulture) : "no session";
        var match = EngineObject.Live(CanvasManager.Inst) is { } m
            ? (m.IsGameFinished ? "finished" : m.IsStageEnded ? "stage ended" : m.IsPlaying ? "playing" : "starting")
            : "no match on screen";
        return $"stage {stage}, {match}";
    }
}
