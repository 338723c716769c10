/*
 * Checks the replay format through RecordingCodec and the folder of kept matches through
 * ReplayStore. Match and Round build the same fixed recording each time, so a test can write one,
 * read it back and compare it with a fresh copy. RecordingCodec writes two kinds of file, a whole
 * match and a single round, and they keep different amounts about ghosts. The store tests save
 * matches into a temporary folder, in one case damage a file on disk, and then check what List
 * returns.
 */
using System.Numerics;
using Cupfall.Game.Recording;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Replays;

/// <summary>The replay file: what goes in comes out, and a damaged file or one from another version is told
/// apart in one line and skipped, while the good ones beside it stay listed; only the last ten are kept.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Without a version the match carries GameVersion.Text, the version the tests normally read
    /// with. A given version changes only the match's own field, as the rounds keep the current
    /// one. The stored format 1 match is compared with this recording, so changing the place,
    /// courses, seeds, inputs or outcomes here or in Round breaks that test.
    /// </summary>
    private static MatchRecording Match(DateTimeOffset at, string version = "") => new()
    {
        GameVersion = version.Length > 0 ? version : GameVersion.Text,
        PlayedAt = at,
        Place = 2,
        Rounds = [Round(1, 3), Round(2, 7), Round(3, 1)],
    };

    /// <summary>
    /// Values vary with the stage so that swapped rounds or seats show up: in stage 2 the seed is
    /// -246912, and seat 3 starts with counters 6 and 1. Two inputs share step 171, so their order
    /// has to survive as well. Positions as far apart as float.Epsilon and 1e9 would not survive a
    /// format that rounds or scales them.
    /// </summary>
    private static CourseRoundRecording Round(int stage, int course) => new()
    {
        GameVersion = GameVersion.Text,
        Stage = stage,
        Course = course,
        BundleHash = new string('a', 64),
        Seed = -123456 * stage,
        PlayerSeat = 1,
        StartSeats = Enumerable.Range(1, 6).Select(id => new SeatCounters(id, id > 1, stage * id, stage - 1)).ToList(),
        Inputs = [RoundInput.Turn(170, 12.5f), RoundInput.Turn(171, -0.1f), RoundInput.Strike(171, 1234.5f, 0, 0.25f), RoundInput.Strike(900, 3, 1, 2)],
        Outcome = new RoundOutcome(1500 * stage, [new SeatCounters(1, false, 4, 1), new SeatCounters(2, true, 9, 0)],
            [new BallSpot("seat 1", new Vector3(1.5f, 0.25f, -3.125f), 4), new BallSpot("seat 2", new Vector3(float.Epsilon, -0f, 1e9f), 9)]),
    };

    [Fact]
    public void A_match_reads_back_exactly_as_it_was_written()
    {
        // The 123 milliseconds would be lost by a format that kept whole seconds only.
        var match = Match(new DateTimeOffset(2026, 12, 24, 18, 30, 5, 123, TimeSpan.Zero));

        var back = RecordingCodec.ReadMatch(RecordingCodec.WriteMatch(match), GameVersion.Text);

        Assert.Equal((match.GameVersion, match.PlayedAt, match.Place), (back.GameVersion, back.PlayedAt, back.Place));
        // Zip stops at the shorter list, so without this count check missing rounds would go
        // unnoticed.
        Assert.Equal(match.Rounds.Count, back.Rounds.Count);
        foreach (var (a, b) in match.Rounds.Zip(back.Rounds))
        {
            Assert.Equal((a.Stage, a.Course, a.BundleHash, a.Seed, a.PlayerSeat), (b.Stage, b.Course, b.BundleHash, b.Seed, b.PlayerSeat));
            Assert.Equal(a.StartSeats, b.StartSeats);
            Assert.Equal(a.Inputs, b.Inputs);
            // FirstDifference returns null when the two outcomes agree, so this one check covers
            // the end step, counters and balls.
            Assert.Null(a.Outcome.FirstDifference(b.Outcome));
        }

        var round = RecordingCodec.ReadRound(RecordingCodec.WriteRound(match.Rounds[1]), GameVersion.Text);
        Assert.Equal(match.Rounds[1].Inputs, round.Inputs);
        // A round file is not accepted as a match: the reader must tell the two kinds apart and
        // throw, not return a match with missing parts.
        Assert.Throws<ReplayFileException>(() => RecordingCodec.ReadMatch(RecordingCodec.WriteRound(match.Rounds[1]), GameVersion.Text));
    }

    /// <summary>A match file of format 1 (before rounds named their ghosts), as the game wrote it then, made by
    /// game version "0.1.0": <see cref="Match"/> played at 2026-12-24 18:30:05.123.</summary>
    private const string Format1Match =
        "Q0ZSUAEAAQUwLjEuMMsAAABwfRcWtVwU7e4dcV8pzdmMhBMSWYjwvIaPDtDSmVV1GKTRPYoCQRAF4Peqf3RUWDAxEgQTU00F7WUNjERDwwmMBBM9wBzCyNBMT2AizAHGAwieRGR3y9m9wDAVvW66qj7or8nidCQghibEJSttf//QE4RQoBNhaeHo4Olhz9RF00/ylmVXCOaHCfJKRncnQAgax3oOj7pQe4URxG9X8a7TB9Lx+6VOSO3f3YD/7b31ZhZJpbQ/Gb5yv+ppaTRaVulY09RgAf+lVdxvWNofls/cb0To9UcjsWyI44d4NqWAf98t7v8FAAD//wMA";

    [Fact]
    public void A_format_1_match_kept_from_an_older_build_still_reads_with_no_ghosts()
    {
        // The reader is given the version that made the file, because a file from any other
        // version is refused before its contents count.
        var match = RecordingCodec.ReadMatch(Convert.FromBase64String(Format1Match), "0.1.0");

        var written = Match(new DateTimeOffset(2026, 12, 24, 18, 30, 5, 123, TimeSpan.Zero), "0.1.0");
        Assert.Equal((written.PlayedAt, written.Place), (match.PlayedAt, match.Place));
        Assert.Equal(written.Rounds.Select(r => (r.Course, r.Seed, r.Inputs.Count)), match.Rounds.Select(r => (r.Course, r.Seed, r.Inputs.Count)));
        // A format without ghosts must give an empty list, not null, so that callers can loop over
        // it without a check.
        Assert.All(match.Rounds, r => Assert.Empty(r.Ghosts));
        Assert.All(written.Rounds.Zip(match.Rounds), p => Assert.Null(p.First.Outcome.FirstDifference(p.Second.Outcome)));
    }

    [Fact]
    public void A_match_file_keeps_its_ghosts_rounds_and_a_round_file_only_their_references()
    {
        // Seed 99 differs from the outer round's -123456, so a reader that handed back the outer
        // round as the ghost's would fail.
        var ghostRound = Round(1, 3) with { Seed = 99, PlayerSeat = 1 };
        var hash = new string('c', 64);
        // The second ghost's round id, 7,000,000,000, is beyond the int limit of 2,147,483,647 and
        // so needs 64 bits. Its hash goes in as upper case and is expected back in lower case.
        var round = Round(1, 3) with
        {
            Ghosts = [new SeatedGhost(2, 41, hash) { Round = ghostRound, Name = "Ann" }, new SeatedGhost(5, 7_000_000_000, hash.ToUpperInvariant()) { Round = ghostRound, Name = "Bo" }],
        };
        var match = Match(DateTimeOffset.UnixEpoch) with { Rounds = [round] };

        var kept = RecordingCodec.ReadMatch(RecordingCodec.WriteMatch(match), GameVersion.Text).Rounds[0];
        // A round file keeps only seat, round id and file hash for each ghost. Code that reads one
        // must fetch the ghost's round and name elsewhere.
        var posted = RecordingCodec.ReadRound(RecordingCodec.WriteRound(round), GameVersion.Text);

        Assert.Equal([(2, 41L, hash, "Ann"), (5, 7_000_000_000L, hash, "Bo")], kept.Ghosts.Select(g => (g.Seat, g.RoundId, g.FileHash, g.Name)));
        Assert.All(kept.Ghosts, g =>
        {
            Assert.Equal(ghostRound.Seed, g.Round!.Seed);
            Assert.Equal(ghostRound.Inputs, g.Round.Inputs);
        });
        Assert.Equal(kept.Ghosts.Select(g => (g.Seat, g.RoundId, g.FileHash)), posted.Ghosts.Select(g => (g.Seat, g.RoundId, g.FileHash)));
        Assert.All(posted.Ghosts, g => Assert.True(g.Round is null && g.Name.Length == 0));
        // Rounds that differ only in whom they were played against are different rounds.
        Assert.NotEqual(RecordingCodec.WriteRound(round), RecordingCodec.WriteRound(round with { Ghosts = [round.Ghosts[0] with { RoundId = 42 }] }));
        // A hash of the wrong length is refused while writing, so a bad reference never reaches a
        // file.
        Assert.Throws<ArgumentException>(() => RecordingCodec.WriteRound(round with { Ghosts = [round.Ghosts[0] with { FileHash = "abcd" }] }));
    }

    /// <summary>
    /// The first string picks the damage in the test's switch, and the second is the exact message
    /// expected. A new label also needs its own arm there, or the file stays as it was saved.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "The replay is damaged: it is cut short." },
        { "a byte of the body flipped", "The replay is damaged: its contents do not match their checksum." },
        { "not a replay", "The replay is damaged: it is not a replay file." },
        { "an older format", "The replay is from an older game (file format 0); it cannot be played." },
        { "another game version", "The replay was made by game version 0.0.9; this is version " + GameVersion.Text + ", which may roll a ball differently." },
        { "empty", "The replay is damaged: it is not a replay file." },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_older_replay_says_so_in_one_line_and_is_skipped(string damage, string expected)
    {
        using var folder = new TempFolder();
        var store = new ReplayStore(folder.Path);
        var good = store.Save(Match(new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero)));
        // Saved with a time one hour after the good match, so it must be listed first. The version
        // case is made here, by saving under 0.0.9, and not by changing bytes afterwards.
        var bad = store.Save(Match(new DateTimeOffset(2026, 12, 24, 11, 0, 0, TimeSpan.Zero), damage == "another game version" ? "0.0.9" : ""));
        var bytes = File.ReadAllBytes(bad);
        // Each arm aims at one check: the length, the checksum over the body, the opening bytes,
        // or the format number at index 4. Only "another game version" should reach the default
        // arm, which leaves the bytes alone.
        bytes = damage switch
        {
            "cut short" => bytes[..^5],
            "a byte of the body flipped" => Flip(bytes, bytes.Length - 3),
            "not a replay" => Flip(bytes, 0),
            "an older format" => Flip(bytes, 4, 0),
            "empty" => [],
            _ => bytes,
        };
        File.WriteAllBytes(bad, bytes);

        var listed = store.List();

        // The damaged file stays in the list with a Problem and no Match, so callers must test for
        // a null Match before playing an entry.
        Assert.Equal([bad, good], listed.Select(e => e.Path));
        Assert.Equal(expected, listed[0].Problem);
        Assert.Null(listed[0].Match);
        Assert.DoesNotContain('\n', listed[0].Problem!);
        Assert.NotNull(listed[1].Match);
        Assert.Null(listed[1].Problem);
    }

    [Fact]
    public void Only_the_last_ten_matches_are_kept_and_they_survive_a_new_store()
    {
        using var folder = new TempFolder();
        var start = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < 13; i++)
        {
            // A new store for every save means that trimming has to work from the folder's files,
            // not from a list held in memory.
            new ReplayStore(folder.Path).Save(Match(start.AddMinutes(i)));
        }

        var listed = new ReplayStore(folder.Path).List();

        Assert.Equal(ReplayStore.Kept, listed.Count);
        // Saves 0 to 12 leave 3 to 12, listed newest first, so minute 12 comes first and minute 3
        // last. The literal 10 must change along with ReplayStore.Kept.
        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => start.AddMinutes(i)), listed.Select(e => e.Match!.PlayedAt));
    }

    /// <summary>
    /// Works on a copy, so the caller's array is unchanged. XOR with a nonzero value always alters
    /// the byte, whereas an explicit value does so only if the byte held something else. The index
    /// must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at, byte? to = null)
    {
        var copy = bytes.ToArray();
        copy[at] = to ?? (byte)(copy[at] ^ 0x5A);
        return copy;
    }
}
