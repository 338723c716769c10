using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Storage;
using Cupfall.Game.Recording;

namespace Cupfall.Game.Match;

/// <summary>
/// Gathers the course rounds of the match being played and, when its result opens, keeps it in the replay
/// folder. A round of stage 1 starts a new match; a match whose stages do not follow one another (a course that
/// could not be recorded) is not kept, since it could not be watched to its end.
/// </summary>
public static class MatchRecorder
{
    private static readonly LoopStatic<List<CourseRoundRecording>> s_rounds = new();
    private static readonly LoopStatic<Kept> s_last = new();

    /// <summary>The match kept last in this loop (what the result screen's "Watch replay" plays).</summary>
    public static MatchRecording? LastMatch(GameLoop loop) => s_last.Get(loop)?.Match;

    /// <summary>The result screen's place for the match just kept: the file is written again with it.</summary>
    public static void PlaceShown(GameLoop loop, int place)
    {
        if (s_last.Get(loop) is not { } kept || kept.Match.Place == place)
        {
            return;
        }

        kept.Match = kept.Match with { Place = place };
        Keep(loop, kept);
    }

    /// <summary>The rounds of the match in play recorded so far, in stage order; empty when none is.</summary>
    public static IReadOnlyList<CourseRoundRecording> RoundsOfMatchInPlay(GameLoop loop) => s_rounds.Get(loop) ?? [];

    public static void RoundEnded(GameLoop loop, CourseRoundRecording round)
    {
        var rounds = s_rounds.Get(loop);
        if (round.Stage == 1 || rounds is null)
        {
            rounds = [];
            s_rounds.Set(loop, rounds);
        }

        rounds.Add(round);
    }

    /// <summary>A course could not be recorded: the match in play will not be kept.</summary>
    public static void RoundLost(GameLoop loop) => s_rounds.Set(loop, null);

    /// <summary>The match's result opened: keeps it when all its stages were recorded.</summary>
    public static MatchRecording? MatchEnded(GameLoop loop, int place)
    {
        var rounds = s_rounds.Get(loop);
        s_rounds.Set(loop, null);
        s_last.Set(loop, null);
        if (rounds is null || rounds.Count == 0 || rounds.Select((r, i) => r.Stage == i + 1).Any(ok => !ok))
        {
            return null;
        }

        var kept = new Kept
        {
            Match = new MatchRecording
            {
                GameVersion = GameVersion.Text,
                PlayedAt = loop.Services.TryGet<IWallClock>()?.Now ?? DateTimeOffset.UnixEpoch,
                Rounds = rounds,
                Place = place,
            },
        };
        s_last.Set(loop, kept);
        Keep(loop, kept);
        return kept.Match;
    }

    private static void Keep(GameLoop loop, Kept kept)
    {
        if (ReplayStore.For(loop) is not { } store)
        {
            return;
        }

        try
        {
            kept.Path = store.Save(kept.Match, kept.Path);
        }
        catch (StorageWriteException e)
        {
            loop.Log.Warning($"The match's replay could not be kept: {LogText.Outside(e.Message)}");
        }
    }

    private sealed class Kept
    {
        public required MatchRecording Match { get; set; }

        public string? Path { get; set; }
    }
}
