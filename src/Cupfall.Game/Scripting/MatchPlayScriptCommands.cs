using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Engine.Content;
using Cupfall.Game.Match;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Session;

namespace Cupfall.Game.Scripting;

/// <summary>Script commands that start and play matches (see docs/scripting.md).</summary>
internal static class MatchPlayScriptCommands
{
    public const float StageTimeoutSeconds = 200f;

    public static void AddTo(ScriptCommandRegistry registry)
    {
        registry.Register(ScriptVerb.Create("start-match", "start-match [N]",
            "seats a match (you and five bots, fresh counters, stage 1) and loads course N, or a drawn one",
            a => a.Count > 0 ? (int?)(int)a.Number(0, "course number") : null,
            (context, course) =>
            {
                var session = GS.Inst ?? throw ScriptContext.Fail("no session is running");
                MatchSeating.SeatMatch(session);
                if (session.CurrentTableTotalprize <= 0)
                {
                    // A match started without choosing a table plays for the first table's pool, so the
                    // result pays and shows its prizes as a real match would.
                    var fee = TableSettings.Load(context.Loop.Services.Get<AssetLibrary>(), context.Loop.Log).EntryAmounts[0];
                    session.CurrentTableTotalprize = SelectionCell.PoolOf(fee);
                }

                var n = course ?? session.DrawNextCourse();
                // As matchmaking opens a course: with "Real players" on, their rounds are fetched and seated first.
                var load = session.LoadMatchCourse(n);
                var loop = context.Loop;
                return context.WaitUntil(
                    // A course that cannot be loaded is replaced by another drawn one, as in a match; the line
                    // waits for the course it names.
                    () => !load.IsRunning && !loop.Scenes.IsLoadPending && CanvasManager.Inst is { IsAlive: true } && MapUI.Inst is not null
                        && (session.LevelTestingMode || session.CourseOnShow?.Number == n),
                    30, () => string.Create(CultureInfo.InvariantCulture, $"course {n} did not open as a match within 30 s"));
            }));

        registry.Register(ScriptVerb.Create<object?>("end-stage", "end-stage",
            "ends the running stage now, as its timer running out would (the course's standings, or the result after stage 3)",
            _ => null,
            (context, _) =>
            {
                if (CanvasManager.Inst is not { IsAlive: true, IsStageEnded: false } match)
                {
                    throw ScriptContext.Fail("no stage is being played");
                }

                match.StageEnd();
                return null;
            }));

        registry.Register(ScriptVerb.Create<object?>("play-stage", "play-stage",
            "plays your ball through the current course, aiming at the waypoints, until it holes out or the stage ends",
            _ => null,
            (context, _) =>
            {
                if (CanvasManager.Inst is not { IsAlive: true } || GS.Inst is not { } session)
                {
                    throw ScriptContext.Fail("no match is being played");
                }

                // One stage: the course may start over (out of bounds), and then it is played again from its start.
                var stage = session.Counter;
                StageAutoplay? player = null;
                return context.WaitUntil(() =>
                {
                    if (session.Counter != stage || CanvasManager.Inst is { IsStageEnded: true } or { IsGameFinished: true })
                    {
                        return true;
                    }

                    if (player is not { IsAlive: true } && CanvasManager.Inst is { IsPlaying: true })
                    {
                        player = new GameObject(context.Loop, "StageAutoplay").AddComponent<StageAutoplay>();
                    }

                    return player is { IsAlive: true, IsDone: true };
                }, StageTimeoutSeconds, () => "the stage did not end within " + StageTimeoutSeconds + " s");
            }));
    }
}
