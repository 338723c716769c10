/*
 * Checks sign-in, score reports, the leaderboard screen and the files of LocalGamesService.
 * LobbyWorld starts one sign-in by itself; the manager keeps a running total of winnings and posts
 * it when signed in. HeldSignIn replaces the service where a test must decide when and how the
 * sign-in ends, and GamesFolder runs the real service against a folder of its own to damage its
 * files. Sign-ins and reports finish on tasks outside the game clock, so tests call Settle before
 * they read results.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;
using Cupfall.Game.Services.Leaderboard;
using Cupfall.Game.Storage;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

public sealed class LeaderboardTests
{
    /// <summary>A games service whose sign-in answers only when the test says so.</summary>
    private sealed class HeldSignIn : IGamesService
    {
        /// <summary>
        /// With this option SetResult does not run the waiting continuation inside the test's own
        /// call, so the answer arrives from another thread, as a real service's would.
        /// </summary>
        public TaskCompletionSource<bool> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int SignIns { get; private set; }
        public List<long> Reports { get; } = [];
        public GamesPlayer? LocalPlayer { get; private set; }

        public Task<bool> AuthenticateAsync(string displayName)
        {
            SignIns++;
            // The player is set before the returned task completes, so a caller that sees true
            // finds LocalPlayer filled. A refusal leaves it null.
            return Answer.Task.ContinueWith(t =>
            {
                LocalPlayer = t.Result ? new GamesPlayer("p1", displayName) : null;
                return t.Result;
            }, TaskScheduler.Default);
        }

        public Task<bool> ReportScoreAsync(string leaderboardId, long score)
        {
            // Keeps two adds apart should reports come in on different threads.
            lock (Reports)
            {
                Reports.Add(score);
            }

            return Task.FromResult(true);
        }

        public Task<IReadOnlyList<LeaderboardEntry>> LoadScoresAsync(string leaderboardId) => Task.FromResult<IReadOnlyList<LeaderboardEntry>>([]);
    }

    /// <summary>
    /// Waits in real time rather than game time. Both counts must reach zero, because a finished
    /// sign-in can itself begin a report.
    /// </summary>
    private static void Settle(GameWorld world, LeaderboardManager manager) =>
        world.RunUntilReal(() => manager.PendingSignIns == 0 && manager.PendingReports == 0);

    [Fact]
    public void The_leaderboard_button_before_any_sign_in_finished_shows_the_toast_and_starts_no_sign_in()
    {
        var service = new HeldSignIn();
        // Registered while the lobby is being set up, so that its first sign-in already goes to
        // this service.
        using var lobby = new LobbyWorld(loop => loop.Services.Add<IGamesService>(service));
        Assert.Equal(1, service.SignIns);

        lobby.World.Click("leaderboard");
        lobby.World.RunFrames(1);

        Assert.True(lobby.Shows(LeaderboardManager.NotSignedInToast));
        // Still the one sign-in begun by the lobby, which has not been answered; the button did
        // not start another.
        Assert.Equal(1, service.SignIns);
        Assert.Null(EngineObject.Live(LeaderboardUI.Inst));
        Assert.False(lobby.World.Prefs.HasKey(LeaderboardManager.PlayGamesKey));
    }

    [Fact]
    public void A_sign_in_makes_an_identity_kept_in_the_data_folder_stores_playgames_1_and_opens_the_board()
    {
        using var lobby = new LobbyWorld();
        var manager = lobby.Leaderboard;
        Settle(lobby.World, manager);

        Assert.True(manager.socialAuthenitcated);
        Assert.Equal(1, lobby.World.Prefs.GetInt(LeaderboardManager.PlayGamesKey, 0));
        Assert.True(lobby.World.Log.Contains(LeaderboardManager.SignInSuccessLog));
        Assert.True(File.Exists(Path.Combine(lobby.World.DataDir, LocalGamesService.FolderName, LocalGamesService.PlayerFile)));
        var player = manager.Service!.LocalPlayer!;
        Assert.Equal(lobby.Gs._Playerinfo.Username, player.DisplayName);

        lobby.World.Click("leaderboard");
        var screen = EngineObject.Live(LeaderboardUI.Inst);
        Assert.NotNull(screen);
        lobby.World.RunUntilReal(() => screen.IsLoaded);
        lobby.World.RunSeconds(0.6);
        // The new player has no score and so no entry; only the rivals fill the board.
        Assert.Equal(LocalGamesService.RivalCount, screen.Entries.Count);
        Assert.Equal(Enumerable.Range(1, screen.Entries.Count), screen.Entries.Select(e => e.Rank));
        // Highest score first, in step with the ranks 1, 2, 3 checked above.
        Assert.Equal(screen.Entries.Select(e => e.Score).OrderDescending(), screen.Entries.Select(e => e.Score));
        Assert.True(lobby.Shows("LEADERBOARD"));
        // The field that pads a new board is the house's, and every row of it says so.
        Assert.All(screen.Entries, e => Assert.True(e.IsHouse, e.DisplayName));
        Assert.All(screen.Rows, r => Assert.True(r.HouseTag!.ActiveInHierarchy, r.NameTxt!.Text));
        Assert.True(lobby.Shows(LeaderboardRow.HouseTagText));

        // The same identity after a restart.
        lobby.World.Restart();
        // The restart makes a new manager, so it is found again through Inst; the one held above
        // belongs to the old run.
        lobby.World.RunUntilReal(() => EngineObject.Live(LeaderboardManager.Inst) is { socialAuthenitcated: true });
        Assert.Equal(player.Id, LeaderboardManager.Inst!.Service!.LocalPlayer!.Id);
    }

    [Fact]
    public void Total_winnings_are_kept_and_posted_after_each_payout_and_the_board_marks_the_player_by_them()
    {
        using var lobby = new LobbyWorld();
        var manager = lobby.Leaderboard;
        Settle(lobby.World, manager);

        manager.RecordWinnings(300);
        // A payout of nothing must not be posted, which is why only two reports are counted below
        // for three calls.
        manager.RecordWinnings(0);
        manager.RecordWinnings(1_000_000);
        Settle(lobby.World, manager);

        Assert.Equal(1_000_300, manager.TotalWinnings);
        // Kept as text in plain digits, without separators.
        Assert.Equal("1000300", lobby.World.Prefs.GetString(LeaderboardManager.TotalWinningsKey, ""));
        Assert.Equal(2, lobby.World.Log.Entries.Count(e => e.Message == LeaderboardManager.ReportSuccessLog));
        manager.ShowLeaderboard();
        var screen = EngineObject.Live(LeaderboardUI.Inst)!;
        lobby.World.RunUntilReal(() => screen.IsLoaded);
        var entries = screen.Entries;
        var mine = Assert.Single(entries, e => e.PlayerId == manager.Service!.LocalPlayer!.Id);
        Assert.Equal(1_000_300, mine.Score);
        // The rank is one more than the number of higher scores, so with none above it the player
        // is first.
        Assert.Equal(entries.Count(e => e.Score > 1_000_300) + 1, mine.Rank);
        Assert.False(mine.IsHouse);
        // Only active rows are searched, as a row not in use could still hold an entry.
        var myRow = Assert.Single(screen.Rows, r => r.GameObject.ActiveSelf && r.Entry == mine);
        Assert.EndsWith("(you)", myRow.NameTxt!.Text, StringComparison.Ordinal);
        Assert.False(myRow.HouseTag!.ActiveSelf);
        Assert.All(screen.Rows.Where(r => r != myRow), r => Assert.True(r.HouseTag!.ActiveSelf));
    }

    [Fact]
    public void The_result_screen_adds_the_paid_place_to_the_total_winnings()
    {
        using var lobby = new LobbyWorld();
        var gs = lobby.Gs;
        gs.CurrentTableTotalprize = 600;
        gs.Players.Clear();
        gs.Players.Add(gs._Playerinfo);
        for (var k = 2; k <= 6; k++)
        {
            gs.Players.Add(new Cupfall.Game.Session.PlayerDetail { Username = "Guest" + k, ISBot = true, ID = k });
        }

        // Creating the result screen is enough to pay and record; no match is played. For this
        // line-up the player's place is worth 300 of the 600.
        lobby.World.Loop.Instantiate(gs.ResultUI!);
        lobby.World.RunFrames(1);

        Assert.Equal(300, lobby.Leaderboard.TotalWinnings);
    }

    [Fact]
    public void A_failed_sign_in_logs_one_error_line_stores_nothing_and_reporting_while_signed_out_posts_and_logs_nothing()
    {
        var service = new HeldSignIn();
        using var lobby = new LobbyWorld(loop => loop.Services.Add<IGamesService>(service));
        var manager = lobby.Leaderboard;
        // A refusal, not an exception: the sign-in task completes with false.
        service.Answer.SetResult(false);
        Settle(lobby.World, manager);

        // Logged as a warning, and just once.
        Assert.Single(lobby.World.Log.Entries, e => e.Message == LeaderboardManager.SignInErrorLog && e.Level == LogLevel.Warning);
        Assert.False(lobby.World.Prefs.HasKey(LeaderboardManager.PlayGamesKey));
        // The start's course check (no server listens in tests) and analytics set-up log in their own time; let
        // them before counting.
        StartUpChecks.Settle(lobby.World);
        var lines = lobby.World.Log.Entries.Count;

        // Signed out, so the 500 must neither reach the service nor add a log line.
        manager.AuthenticateANDReport(500);
        lobby.World.RunFrames(2);

        Assert.Empty(service.Reports);
        Assert.Equal(lines, lobby.World.Log.Entries.Count);
    }

    [Fact]
    public void A_total_earned_while_signed_out_reaches_the_board_at_the_next_sign_in()
    {
        var service = new HeldSignIn();
        using var lobby = new LobbyWorld(loop => loop.Services.Add<IGamesService>(service));
        var manager = lobby.Leaderboard;

        // The sign-in is still unanswered, so the amount only goes into the stored total.
        manager.RecordWinnings(180);
        Assert.Empty(service.Reports);
        service.Answer.SetResult(true);
        Settle(lobby.World, manager);

        // One report carrying the total, sent by the sign-in itself without another payout.
        Assert.Equal([180L], service.Reports);
    }

    /// <summary>
    /// The cases are broken JSON, a wrong root, an object without fields, an id that is a number
    /// and an id of the house's form. In these the player's score on the board leads back to the
    /// same identity. The last case has no board, so the id must come out of the cut text.
    /// </summary>
    [Theory]
    [InlineData("{not json", true)]
    [InlineData("[]", true)]
    [InlineData("null", true)]
    [InlineData("{}", true)]
    [InlineData("{\"id\":5,\"name\":\"Ann\"}", true)]
    [InlineData("{\"id\":\"house-3\",\"name\":\"Ann\"}", true)]
    // Cut short after the id: the id itself is read back, with no board to help.
    [InlineData("{\n  \"id\": \"ID\",\n  \"na", false)]
    public async Task A_damaged_or_wrong_shape_identity_is_kept_aside_and_the_same_player_signs_in(string damaged, bool onTheBoard)
    {
        using var folder = new GamesFolder();
        var first = await folder.SignIn("Ann");
        if (onTheBoard)
        {
            Assert.True(await first.ReportScoreAsync("board", 700));
        }

        // Only the last case contains the upper-case ID. The match is case-sensitive, so the "id"
        // keys in the others stay as they are.
        var contents = damaged.Replace("ID", first.LocalPlayer!.Id, StringComparison.Ordinal);
        File.WriteAllText(folder.PlayerFile, contents);

        // A new service reads the folder as after a restart. The result must equal the first
        // player in both id and name.
        var again = await folder.SignIn("Ann");

        Assert.Equal(first.LocalPlayer, again.LocalPlayer);
        Assert.Equal(contents, File.ReadAllText(folder.PlayerFile + ".damaged"));
        // The name given here is ignored, which shows that the recovered identity was written back
        // to the file.
        Assert.Equal(first.LocalPlayer, (await folder.SignIn("x")).LocalPlayer);
        var people = (await again.LoadScoresAsync("board")).Where(e => !e.IsHouse).ToList();
        // With a score there is exactly one person on the board, so recovery made no second
        // player.
        Assert.Equal(onTheBoard ? [first.LocalPlayer.Id] : [], people.Select(e => e.PlayerId));
    }

    [Fact]
    public async Task Every_damaged_copy_is_kept_and_with_nothing_to_recover_from_a_new_player_is_made()
    {
        using var folder = new GamesFolder();
        // No sign-in has made the folder yet, so it must exist before a damaged file can be put in
        // it.
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PlayerFile)!);
        File.WriteAllText(folder.PlayerFile, "{first damage");
        // The line break at the end of the name is not kept.
        var first = await folder.SignIn("Guest42\n");
        // Overwrites a good identity. No score was ever reported for it, so nothing leads back to
        // its id and a new player is made.
        File.WriteAllText(folder.PlayerFile, "[\"second damage\"]");
        var second = await folder.SignIn("other");
        // Valid JSON but not a set of boards; loading the scores moves it aside in the same way.
        File.WriteAllText(folder.BoardsFile, "null");
        await second.LoadScoresAsync("board");

        Assert.Equal("Guest42", first.LocalPlayer!.DisplayName);
        Assert.NotEqual(first.LocalPlayer.Id, second.LocalPlayer!.Id);
        Assert.Equal("{first damage", File.ReadAllText(folder.PlayerFile + ".damaged"));
        // The second copy takes a number, so the first one is not overwritten.
        Assert.Equal("[\"second damage\"]", File.ReadAllText(folder.PlayerFile + ".damaged-2"));
        Assert.Equal("null", File.ReadAllText(folder.BoardsFile + ".damaged"));
        Assert.Equal(second.LocalPlayer, (await folder.SignIn("x")).LocalPlayer);
    }

    [Fact]
    public async Task A_file_where_the_games_folder_belongs_fails_the_sign_in_with_that_reason_and_leaves_nothing_behind()
    {
        using var folder = new GamesFolder();
        var games = Path.Combine(folder.Path, LocalGamesService.FolderName);
        File.WriteAllText(games, "in the way");
        var service = new LocalGamesService(folder.Path);

        // The constructor accepts the folder; the trouble only comes out when signing in.
        var error = await Assert.ThrowsAsync<IOException>(() => service.AuthenticateAsync("Ann"));

        Assert.Equal($"{games} is a file, not a folder", error.Message);
        // The file in the way is the only entry, so the failed sign-in created nothing.
        Assert.Equal([games], Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal("in the way", File.ReadAllText(games));

        // A folder where the identity file belongs is said as plainly, and no temporary file stays beside it.
        File.Delete(games);
        Directory.CreateDirectory(folder.PlayerFile);
        // The same service is asked again, so it looks at the disk anew and reports the present
        // trouble, not the earlier one.
        error = await Assert.ThrowsAsync<IOException>(() => service.AuthenticateAsync("Ann"));
        Assert.Equal($"{folder.PlayerFile} is a folder, not a file", error.Message);
        Assert.Equal([folder.PlayerFile], Directory.GetFileSystemEntries(games));

        // The file is written during set-up, before the lobby's own sign-in gets to the folder.
        using var lobby = new LobbyWorld(loop => File.WriteAllText(Path.Combine(loop.Services.Get<DataFolderInfo>().Path, LocalGamesService.FolderName), ""));
        Settle(lobby.World, lobby.Leaderboard);
        var warning = Assert.Single(lobby.World.Log.Entries, e => e.Message.StartsWith(LeaderboardManager.SignInErrorLog, StringComparison.Ordinal));
        // The manager adds the service's reason in brackets to its usual line, so the log names
        // the path at fault.
        Assert.Equal($"{LeaderboardManager.SignInErrorLog} ({Path.Combine(lobby.World.DataDir, LocalGamesService.FolderName)} is a file, not a folder)", warning.Message);
        Assert.Empty(Directory.GetFiles(lobby.World.DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_write_of_the_boards_is_toasted_once_counted_unsaved_and_written_with_the_next_write()
    {
        using var lobby = new LobbyWorld();
        var manager = lobby.Leaderboard;
        Settle(lobby.World, manager);
        var boards = Path.Combine(lobby.World.DataDir, LocalGamesService.FolderName, LocalGamesService.BoardsFile);
        File.Delete(boards);
        // A folder where the file belongs: no write can replace it.
        Directory.CreateDirectory(boards);
        var writer = StoreWriter.Of(lobby.World.Loop);

        manager.RecordWinnings(300);
        Settle(lobby.World, manager);
        // Another failed write while the first is still unsaved; it must not bring a second toast.
        // The total is now 300 + 200 = 500.
        manager.RecordWinnings(200);
        Settle(lobby.World, manager);
        lobby.World.RunFrames(2);

        Assert.Equal(1, lobby.World.Log.Entries.Count(e => e.Message == "Toast: " + StoreWriter.NotSavedToast));
        // The error starts with the store's own short path and then gives the reason with the full
        // one.
        Assert.Equal($"games/leaderboards.json: {boards} is a folder, not a file", writer.LastError);
        Assert.True(writer.HasUnsaved);

        // A retry that fails again keeps the reason and shows nothing more.
        Assert.False(writer.Flush());
        Assert.Equal($"games/leaderboards.json: {boards} is a folder, not a file", writer.LastError);

        // The next write of the store writes the boards too, with both reports kept in memory meanwhile.
        Directory.Delete(boards);
        // Flush succeeds as soon as the folder is out of the way, with no new report to set it
        // off.
        Assert.True(writer.Flush());
        Assert.False(writer.HasUnsaved);
        Assert.Null(writer.LastError);
        // The latest total reached the file, so the reports made during the failure were not lost.
        Assert.Contains("\"score\": 500", File.ReadAllText(boards), StringComparison.Ordinal);
        lobby.World.RunFrames(2);
        // Neither the failed retry nor the successful write added a toast.
        Assert.Equal(1, lobby.World.Log.Entries.Count(e => e.Message == "Toast: " + StoreWriter.NotSavedToast));
    }

    /// <summary>A data folder of its own for the games service, signed in to afresh each time as a restart would.</summary>
    private sealed class GamesFolder : IDisposable
    {
        /// <summary>
        /// The random part keeps tests that run at the same time out of each other's folders.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cupfall-games-" + Guid.NewGuid().ToString("N"));

        public GamesFolder() => Directory.CreateDirectory(Path);

        public string PlayerFile => System.IO.Path.Combine(Path, LocalGamesService.FolderName, LocalGamesService.PlayerFile);

        public string BoardsFile => System.IO.Path.Combine(Path, LocalGamesService.FolderName, LocalGamesService.BoardsFile);

        /// <summary>
        /// Makes a new service on each call, so an identity that comes back was read from disk and
        /// not from memory. A refused sign-in fails the test here.
        /// </summary>
        public async Task<LocalGamesService> SignIn(string name)
        {
            var service = new LocalGamesService(Path);
            Assert.True(await service.AuthenticateAsync(name));
            return service;
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
