/*
 * Drives the analytics set-up and event sending of the game in a test world, and checks the log,
 * the manager's fields and the lines of the event file. The usual path is AnalyticsRun.Boot, then
 * a call to CustomeEvents or to a GameEvents method, then a read back through AnalyticsRun.Events
 * or CustomEvents, the second of which leaves out the session start. The dependency check ends
 * some time after the boot, so a test that needs the state before it passes waitForCheck: false
 * and calls WaitForCheck itself. Time is moved by the test, through frames, simulated seconds or
 * the wall clock.
 */
using System.Text.Json.Nodes;
using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// The expected text repeats the enum member's name letter for letter, odd spelling included,
    /// because the log line is built from that name. Renaming a member therefore changes the log
    /// and fails here.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavilableMissing, "UnavilableMissing")]
    [InlineData(DependencyStatus.UnavailableUpdaterequired, "UnavailableUpdaterequired")]
    [InlineData(DependencyStatus.UnavailablePermission, "UnavailablePermission")]
    public void Unavailable_dependencies_log_one_error_and_nothing_is_ever_sent(DependencyStatus status, string logged)
    {
        using var world = AnalyticsRun.Boot(status);

        // Both ways of sending are tried, the direct call and a game event. The simulated seconds
        // after them give a late write or a registration token time to show up.
        FirebaseManager.Inst!.CustomeEvents("match_start", new JsonObject { ["entry_fee"] = 100 });
        GameEvents.MatchEnded(1, 300, 3, 9);
        world.RunSeconds(2);

        var errors = world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(["Could not resolve all Firebase dependencies: " + logged], errors);
        Assert.Equal(status, AnalyticsRun.Manager.dependencyStatus);
        Assert.False(AnalyticsRun.Manager.firebaseInitialized);
        Assert.False(world.Log.Contains("Enabling data collection."));
        Assert.False(world.Log.Contains("registration token"));
        // A missing file says more than an empty list of custom events: not even a session start
        // was written.
        Assert.False(File.Exists(AnalyticsRun.EventFile(world)));
    }

    [Fact]
    public void A_file_where_the_event_folder_belongs_is_named_as_the_reason_not_a_permission()
    {
        // With a null ReportedStatus the result comes from the check itself, which has to meet the
        // blocked folder. A fixed status would hide the reason this test is about.
        using var world = new GameWorld
        {
            BeforeInstall = loop => LocalFirebaseService.Register(loop, o => o with { ReportedStatus = null }),
        };
        var folder = Path.Combine(world.DataDir, AnalyticsEventFile.FolderName);
        // Has to be written before Boot, so that the check finds a plain file in the folder's
        // place.
        File.WriteAllText(folder, "in the way");

        world.Boot();
        // Waits for the error entry and not for firebaseInitialized, which stays false on this
        // path and would never end the wait.
        AnalyticsRun.RunUntilReal(world, () => world.Log.Entries.Any(e => e.Level == LogLevel.Error));

        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Equal($"Could not resolve all Firebase dependencies: UnavailableOther ({folder} is a file, not a folder)", error);
        Assert.False(AnalyticsRun.Manager.firebaseInitialized);
    }

    [Fact]
    public void The_check_continues_on_the_main_thread_and_sets_up_collection_user_and_session_time_out()
    {
        using var world = AnalyticsRun.Boot(waitForCheck: false);
        // UnavailableOther is also what the manager holds until the check has answered, so this
        // value alone does not mean that a check has failed.
        Assert.Equal(DependencyStatus.UnavailableOther, AnalyticsRun.Manager.dependencyStatus);
        Assert.False(AnalyticsRun.Manager.firebaseInitialized);

        AnalyticsRun.WaitForCheck(world);
        world.RunFrames(1);
        // The identifier is read from disk just below, so the save has to be finished first.
        world.RunUntilSaved();

        var analytics = AnalyticsRun.Service(world).Analytics;
        var deviceId = File.ReadAllText(Path.Combine(world.DataDir, DeviceIdentity.FileName));
        Assert.Equal(DependencyStatus.Available, AnalyticsRun.Manager.dependencyStatus);
        Assert.True(AnalyticsRun.Manager.firebaseInitialized);
        Assert.True(world.Log.Contains("Enabling data collection."));
        Assert.True(analytics.CollectionEnabled);
        Assert.Equal("Cupfall" + deviceId, analytics.UserId);
        // The prefix is followed by 32 lower-case hex digits, the shape of a GUID in the "N"
        // format, which makes 39 characters in all.
        Assert.Matches("^Cupfall[0-9a-f]{32}$", analytics.UserId);
        Assert.Equal(TimeSpan.FromMinutes(30), analytics.SessionTimeout);
        // Set-up alone writes this event, and it already carries the user, so the user id has to
        // be set before the session start is sent.
        var session = Assert.Single(AnalyticsRun.Events(world));
        Assert.Equal((LocalAnalytics.SessionStartEvent, analytics.UserId), (session.Name, session.User));
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_across_starts()
    {
        using var world = AnalyticsRun.Boot();
        var first = AnalyticsRun.Service(world).Analytics.UserId;

        // Replaces the hook for the second start. The status is fixed to Available again, so that
        // the test compares identifiers and does not depend on the outcome of a real check.
        world.BeforeInstall = loop => LocalFirebaseService.Register(loop, o => o with { ReportedStatus = DependencyStatus.Available });
        world.Restart();
        AnalyticsRun.WaitForCheck(world);

        Assert.Equal(first, AnalyticsRun.Service(world).Analytics.UserId);
    }

    public static TheoryData<JsonObject?> NoFields => new() { null, new JsonObject() };

    [Theory]
    [MemberData(nameof(NoFields))]
    public void An_absent_or_empty_object_sends_a_parameterless_event(JsonObject? obj)
    {
        using var world = AnalyticsRun.Boot();

        AnalyticsRun.Manager.CustomeEvents("level_opened", obj);

        var sent = Assert.Single(AnalyticsRun.CustomEvents(world));
        Assert.Equal("level_opened", sent.Name);
        Assert.Empty(sent.Params);
    }

    [Fact]
    public void Each_field_becomes_a_parameter_in_key_order_valued_with_its_json_text()
    {
        using var world = AnalyticsRun.Boot();

        // One field for each kind of JSON value. The value sent is its JSON text, so a string
        // keeps its quotes and inner escapes, and null becomes the word null instead of dropping
        // the parameter.
        AnalyticsRun.Manager.CustomeEvents("profile_saved", new JsonObject
        {
            ["name"] = "Ann \"Eagle\" O'Neil",
            ["coins"] = 10000,
            ["ratio"] = 0.5,
            ["guest"] = false,
            ["picture"] = null,
            ["items"] = new JsonArray(1, "b"),
        });

        var sent = Assert.Single(AnalyticsRun.CustomEvents(world));
        // Comparing the whole list checks the order too: the parameters come in the order in which
        // the keys were added, not sorted.
        Assert.Equal(
            [
                KeyValuePair.Create("name", "\"Ann \\\"Eagle\\\" O'Neil\""),
                KeyValuePair.Create("coins", "10000"),
                KeyValuePair.Create("ratio", "0.5"),
                KeyValuePair.Create("guest", "false"),
                KeyValuePair.Create("picture", "null"),
                KeyValuePair.Create("items", "[1,\"b\"]"),
            ],
            sent.Params);
        Assert.Contains("\"name\":\"\\\"Ann \\\\\\\"Eagle\\\\\\\" O'Neil\\\"\"", File.ReadAllText(AnalyticsRun.EventFile(world)), StringComparison.Ordinal);
    }

    [Fact]
    public void Events_before_set_up_or_without_network_are_dropped_not_queued()
    {
        using var world = AnalyticsRun.Boot(waitForCheck: false);
        // Sent while the check is still open. The empty list asserted further down covers this
        // event as well, after set-up has finished.
        AnalyticsRun.Manager.CustomeEvents("before_set_up");
        AnalyticsRun.WaitForCheck(world);

        world.Network.IsReachable = false;
        AnalyticsRun.Manager.CustomeEvents("while_offline");
        GameEvents.RewardedVideoWatched(RewardPlacement.Gift);
        world.RunSeconds(1);
        Assert.Empty(AnalyticsRun.CustomEvents(world));

        // A queue would let the older events out at this point, so the last check expects the new
        // name alone.
        world.Network.IsReachable = true;
        AnalyticsRun.Manager.CustomeEvents("back_online");
        world.RunSeconds(1);

        Assert.Equal(["back_online"], AnalyticsRun.CustomEvents(world).Select(e => e.Name));
    }

    /// <summary>
    /// Each row holds an action and not a result, so building the table sends nothing; the call is
    /// made inside the test, once the world has booted. Parameters are written as key=value with
    /// the JSON text of the value, which is why chest_skip stands in quotes and the numbers do not.
    /// </summary>
    public static TheoryData<Action, string, string[]> GameEventCalls => new()
    {
        { () => GameEvents.MatchStarted(100, 600), "match_start", ["entry_fee=100", "prize_pool=600"] },
        { () => GameEvents.MatchEnded(2, 180, 3, 11), "match_end", ["place=2", "prize=180", "holed=3", "strokes=11"] },
        { () => GameEvents.MatchQuit(2, 100), "match_quit", ["stage=2", "entry_fee=100"] },
        { () => GameEvents.TimeBoughtWithDiamonds(24, 95), "time_bought", ["diamonds=24", "minutes_left=95"] },
        { () => GameEvents.RewardedVideoWatched(RewardPlacement.ChestSkip), "rewarded_video", ["placement=\"chest_skip\""] },
    };

    [Theory]
    [MemberData(nameof(GameEventCalls))]
    public void Game_events_send_their_names_and_parameters(Action send, string name, string[] parameters)
    {
        using var world = AnalyticsRun.Boot();

        send();

        var sent = Assert.Single(AnalyticsRun.CustomEvents(world));
        Assert.Equal(name, sent.Name);
        Assert.Equal(parameters, sent.Params.Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void Only_the_confirmed_quit_from_the_pause_menu_reports_the_stage_and_the_lost_fee()
    {
        using var world = AnalyticsRun.Boot();
        world.RunUntil(() => world.ActiveSceneIndex == CupfallGame.LobbySceneIndex, 5);
        world.Loop.Scenes.LoadScene(Game.Screens.Gallery.UiGalleryScene.Name);
        world.RunFrames(2);
        world.Gs.Counter = 2;
        // Only the prize pool is set, never the fee. The event must still report entry_fee=250, so
        // the fee has to be found from the pool that PoolOf gives for 250.
        world.Gs.CurrentTableTotalprize = Game.Matchmaking.SelectionCell.PoolOf(250);

        world.Click("open-pause");
        world.RunSeconds(0.5);
        world.Click("quit");
        world.RunSeconds(0.35);
        // The first round opens the question and backs out of it. An event tied to the first quit
        // button, or to closing the question, would fail the empty check below.
        world.Click("quitclose");
        world.RunSeconds(0.35);
        Assert.Empty(AnalyticsRun.CustomEvents(world));

        world.Click("quit");
        world.RunSeconds(0.35);
        world.Click("quitquit");
        world.RunFrames(2);

        var sent = Assert.Single(AnalyticsRun.CustomEvents(world));
        Assert.Equal("match_quit", sent.Name);
        Assert.Equal(["stage=2", "entry_fee=250"], sent.Params.Select(p => $"{p.Key}={p.Value}"));
    }

    [Fact]
    public void A_session_ends_after_thirty_minutes_without_events()
    {
        using var world = AnalyticsRun.Boot();
        world.RunFrames(1);

        // The limit runs from the last event, not from the start of the session. "second" comes 58
        // minutes after the start but 29 after "first", so it stays in the session; the 31 minutes
        // before "third" pass the limit of 30, and a new session_start is written ahead of it.
        world.WallClock.Now += TimeSpan.FromMinutes(29);
        AnalyticsRun.Manager.CustomeEvents("first");
        world.WallClock.Now += TimeSpan.FromMinutes(29);
        AnalyticsRun.Manager.CustomeEvents("second");
        world.WallClock.Now += TimeSpan.FromMinutes(31);
        AnalyticsRun.Manager.CustomeEvents("third");

        var events = AnalyticsRun.Events(world);
        Assert.Equal(["session_start", "first", "second", "session_start", "third"], events.Select(e => e.Name));
        Assert.Equal(events[0].Session, events[2].Session);
        Assert.Equal(events[3].Session, events[4].Session);
        Assert.NotEqual(events[0].Session, events[4].Session);
    }

    /// <summary>
    /// The names break three different rules: a digit at the start, the reserved prefix firebase_,
    /// and a space. The parameter name "a" is valid in all the rows, so the event name alone is the
    /// cause of the drop.
    /// </summary>
    [Theory]
    [InlineData("2fast", "a")]
    [InlineData("firebase_thing", "a")]
    [InlineData("has space", "a")]
    public void A_name_the_phone_service_would_refuse_drops_the_event_with_a_warning(string name, string parameter)
    {
        using var world = AnalyticsRun.Boot();

        AnalyticsRun.Manager.CustomeEvents(name, new JsonObject { [parameter] = 1 });

        Assert.Empty(AnalyticsRun.CustomEvents(world));
        Assert.True(world.Log.Contains($"Analytics event '{name}' dropped"));
    }

    [Fact]
    public void An_event_after_a_line_left_unfinished_starts_a_line_of_its_own()
    {
        using var world = AnalyticsRun.Boot();
        world.RunFrames(1);
        var path = AnalyticsRun.EventFile(world);
        // What a process killed in the middle of a write, or a damaged disk, leaves at the end of the file.
        File.AppendAllText(path, "{\"time\":\"2026-12-23T10:5");

        AnalyticsRun.Manager.CustomeEvents("after_the_cut");

        var lines = File.ReadAllLines(path);
        // The three lines are the session start, the cut text and the new event. Without a line
        // break put in first, the event would be glued to the cut text and neither could be
        // parsed.
        Assert.Equal(3, lines.Length);
        Assert.Equal("{\"time\":\"2026-12-23T10:5", lines[1]);
        using var last = System.Text.Json.JsonDocument.Parse(lines[2]);
        Assert.Equal("after_the_cut", last.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void The_start_up_scene_makes_the_manager_which_outlives_the_scene()
    {
        // Boots the usual way and not through AnalyticsRun.Boot, so the manager has to come from
        // the start-up scene itself.
        using var world = new GameWorld().BootToLobby();
        AnalyticsRun.WaitForCheck(world);

        Assert.NotNull(FirebaseManager.Inst);
        // The static reference alone would not show that the object behind it survived the change
        // to the lobby, so its state is checked too.
        Assert.True(FirebaseManager.Inst!.IsAlive);
        Assert.True(FirebaseManager.Inst.firebaseInitialized);
    }
}
