/*
 * Runs the game store's rules for registration, rounds, near rounds, the leaderboard and migration
 * against a real database, once for each kind TestStores lists. Each test opens a TestStores,
 * which owns the database, then one or more migrated stores over it. Register and Round supply the
 * players and rounds, and the asserts read the results back through the store's own queries. A
 * PostgreSQL case with no connection configured is skipped, or fails if the environment requires
 * it, in the TestStores constructor, before any store opens.
 */
using Cupfall.GameServer.Store;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>The same cases on SQLite and on PostgreSQL.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Every registration and round here carries this one instant, so no expected order can come
    /// from time.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 26, 6, 0, 0, TimeSpan.Zero);

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_device_registers_once_and_its_token_hash_finds_it(string kind)
    {
        await using var stores = new TestStores(kind);
        // Declared after stores, so it is disposed first, before the schema is dropped or the
        // scratch folder goes.
        await using var store = await stores.OpenAsync();

        var (outcome, player) = await store.RegisterAsync("device-aaaa", "Ada", "hash-a", Now);
        Assert.Equal(RegisterOutcome.Registered, outcome);
        // The second registration differs in name and hash, so only the device id can cause the
        // refusal. The lookup of hash-m below shows that nothing of it was kept.
        Assert.Equal((RegisterOutcome.DeviceTaken, null), await store.RegisterAsync("device-aaaa", "Mallory", "hash-m", Now));

        Assert.Equal(player, await store.FindByTokenHashAsync("hash-a"));
        Assert.Null(await store.FindByTokenHashAsync("hash-m"));
        await store.RenameAsync(player!.Id, "Ada L");
        Assert.Equal("Ada L", (await store.FindByTokenHashAsync("hash-a"))!.Name);
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task A_round_is_stored_once_whoever_posts_it_again(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var store = await stores.OpenAsync();
        var ada = await Register(store, "Ada");
        var bob = await Register(store, "Bob");

        var first = await store.AddRoundAsync(Round(ada, course: 3, strokes: 4, hash: "r1"), Now);
        var again = await store.AddRoundAsync(Round(ada, course: 3, strokes: 4, hash: "r1"), Now);
        var stolen = await store.AddRoundAsync(Round(bob, course: 3, strokes: 4, hash: "r1"), Now);

        Assert.False(first.AlreadyStored);
        Assert.Equal(new AddRoundResult(first.RoundId, true, ada), again);
        // The round's hash alone decides that it is a repeat: Bob gets the first round's id, with
        // Ada still as its owner.
        Assert.Equal(new AddRoundResult(first.RoundId, true, ada), stolen);
        Assert.Equal(again, await store.FindRoundAsync("r1"));
        Assert.Null(await store.FindRoundAsync("r2"));
        // Bob gained nothing from posting Ada's round.
        Assert.Null(await store.RankAsync(bob));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Near_rounds_are_other_players_one_each_nearest_first_on_that_course_only(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var store = await stores.OpenAsync();
        var me = await Register(store, "Me");
        // At 0 strokes off the target this round would be among the nearest if the asking player
        // were not left out.
        await store.AddRoundAsync(Round(me, 2, 5, "mine"), Now);
        var others = new List<long>();
        for (var i = 0; i < 7; i++)
        {
            var p = await Register(store, "P" + i);
            others.Add(p);
            // Each player has a far round and a round 0..6 strokes off the target of 5.
            await store.AddRoundAsync(Round(p, 2, 30, "far" + i), Now);
            // Even players land above the target and odd ones below: 5, 4, 7, 2, 9, 0, 11. The
            // distances 0 to 6 all differ, so the order has no ties, and the limit of 5 cuts off
            // P5 and P6.
            await store.AddRoundAsync(Round(p, 2, 5 + (i % 2 == 0 ? i : -i), "near" + i, holed: i != 1), Now);
            await store.AddRoundAsync(Round(p, 7, 5, "other-course" + i), Now);
        }

        var found = await store.NearRoundsAsync(2, 5, me, 5);

        Assert.Equal(5, found.Count);
        Assert.Equal(["P0", "P1", "P2", "P3", "P4"], found.Select(r => r.PlayerName));
        Assert.Equal([5, 4, 7, 2, 9], found.Select(r => r.Strokes));
        Assert.All(found, r => Assert.Equal(2, r.Course));
        // P1's round is the one near round not holed, so unholed rounds count as near although the
        // board ignores them.
        Assert.False(found[1].Holed);
        Assert.Equal("{\"hash\":\"near1\"}", found[1].Replay);
        Assert.Empty(await store.NearRoundsAsync(4, 5, me, 5));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task The_board_adds_each_players_best_holed_round_a_course(string kind)
    {
        await using var stores = new TestStores(kind);
        await using var store = await stores.OpenAsync();
        var ada = await Register(store, "Ada");
        var bob = await Register(store, "Bob");
        var cy = await Register(store, "Cy");
        var dee = await Register(store, "Dee");

        await store.AddRoundAsync(Round(ada, 1, 3, "a1"), Now);               // 8
        await store.AddRoundAsync(Round(ada, 1, 2, "a2"), Now);               // better: 9
        await store.AddRoundAsync(Round(ada, 1, 6, "a3"), Now);               // worse: stays 9
        await store.AddRoundAsync(Round(ada, 2, 14, "a4"), Now);              // at least 1 → 10
        await store.AddRoundAsync(Round(bob, 1, 1, "b1"), Now);               // 10: ties with Ada
        await store.AddRoundAsync(Round(cy, 1, 8, "c1"), Now);                // 3
        await store.AddRoundAsync(Round(dee, 1, 1, "d1", holed: false), Now); // not holed: not on the board

        var board = await store.LeaderboardAsync(10);

        // Ada's 9 + 1 ties with Bob's 10, so both rank 1 and Cy ranks 3, not 2. The last number
        // counts courses, not rounds: Ada's three rounds on course 1 count once.
        Assert.Equal(
            [new BoardRow(1, ada, "Ada", 10, 2), new BoardRow(1, bob, "Bob", 10, 1), new BoardRow(3, cy, "Cy", 3, 1)],
            board);
        Assert.Equal(board[2], await store.RankAsync(cy));
        Assert.Null(await store.RankAsync(dee));
        // The limit counts rows, not ranks: one row comes back though two players share rank 1.
        Assert.Single(await store.LeaderboardAsync(1));
    }

    [SkippableTheory]
    [MemberData(nameof(TestStores.Kinds), MemberType = typeof(TestStores))]
    public async Task Instances_migrating_together_apply_each_step_once_and_values_never_become_sql(string kind)
    {
        await using var stores = new TestStores(kind);
        // Each OpenAsync also migrates, so four migrations run at once on one database.
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => stores.OpenAsync()));
        try
        {
            // Text that would end a statement if it were pasted into one comes back as it went in.
            const string hostile = "'); DROP TABLE rounds; --";
            var p = await Register(opened[0], hostile);
            await opened[1].AddRoundAsync(Round(p, 1, 2, hostile) with { Replay = hostile }, Now);

            // Written through two stores and read through a third. The excluded id is -1 because
            // the round wanted back is p's own.
            var seen = await opened[3].NearRoundsAsync(1, 0, excludePlayerId: -1, 5);
            Assert.Equal(hostile, Assert.Single(seen).Replay);
            Assert.Equal(hostile, seen[0].PlayerName);
            // Migrating an up-to-date database again must leave its rows in place.
            await opened[2].MigrateAsync();
            Assert.Single(await opened[2].LeaderboardAsync(5));
        }
        finally
        {
            foreach (var store in opened)
            {
                // Runs before stores is disposed at the end of the method, while the database
                // still exists.
                await store.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Shared by all tests in the class and raised atomically, so no two Register calls use the
    /// same device id. A repeat would return a null player, and Register would throw.
    /// </summary>
    private static int s_devices;

    private static async Task<long> Register(IGameStore store, string name)
    {
        var device = "device-" + Interlocked.Increment(ref s_devices);
        var (_, player) = await store.RegisterAsync(device, name, "hash-" + device, Now);
        return player!.Id;
    }

    /// <summary>
    /// The replay text is built from the hash, so a test can tell which round came back: r1 gives
    /// {"hash":"r1"}.
    /// </summary>
    private static AcceptedRound Round(long player, int course, int strokes, string hash, bool holed = true) =>
        new(player, course, strokes, holed, "0.1.0", hash, $"{{\"hash\":\"{hash}\"}}");
}
