using System.Globalization;
using System.Net;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Storage;
using Cupfall.Game.Match;
using Cupfall.Game.Recording;
using Cupfall.Game.Session;

namespace Cupfall.Game.Replays;

/// <summary>Where a headless re-play finds the game and its courses.</summary>
/// <param name="AssetsRoot">The game's assets folder (the built-in courses are in its "courses" folder).</param>
/// <param name="CourseFolder">Where downloaded course bundles ("g6" and up) are; null when only built-in courses are played.</param>
public sealed record HeadlessReplayOptions(string AssetsRoot, string? CourseFolder = null)
{
    /// <summary>Game seconds per frame. Any rate gives the same round; one fixed step a frame is the quickest.</summary>
    public double FrameSeconds { get; init; } = 0.02;

    /// <summary>Game time per real frame while the course runs: above 1 a frame runs many fixed steps, as the
    /// window's replay does when it jumps ahead. The round comes out the same.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>Most game seconds the start-up and the course's opening may take before the re-play gives up.</summary>
    public double OpeningSeconds { get; init; } = 30;
}

/// <summary>
/// Plays one recorded course round again with no window, as a server checks a claimed result: a game of its
/// own on a scratch data folder, booted, the course opened from its bundle and the recording in charge of the
/// player's ball, run until the course ends. One re-play at a time per process: the physics library numbers
/// its bodies from one counter for the whole process, and worlds stepping side by side change those numbers.
/// </summary>
public static class HeadlessRoundReplayer
{
    private static readonly Lock s_oneAtATime = new();

    /// <summary>Plays <paramref name="round"/> again; never throws for what the recording holds.</summary>
    public static RoundReplayResult Replay(CourseRoundRecording round, HeadlessReplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(options);
        if (round.GameVersion != GameVersion.Text)
        {
            return RoundReplayResult.Refused($"The replay was made by game version {round.GameVersion}; this is version {GameVersion.Text}, which may roll a ball differently.", round);
        }

        var scratch = Path.Combine(Path.GetTempPath(), "cupfall-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(scratch);
            if (round.Course >= GS.FirstDownloadedCourse && options.CourseFolder is { } courses)
            {
                var name = "g" + round.Course.ToString(CultureInfo.InvariantCulture);
                var from = Path.Combine(courses, name);
                if (File.Exists(from))
                {
                    File.Copy(from, Path.Combine(scratch, name));
                }
            }

            lock (s_oneAtATime)
            {
                return Run(round, options, scratch);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RoundReplayResult.Refused("The replay could not be set up: " + e.Message, round);
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A scratch folder left in the temporary folder costs nothing the system does not clear.
            }
        }
    }

    private static RoundReplayResult Run(CourseRoundRecording round, HeadlessReplayOptions options, string dataDir)
    {
        var log = new MemoryLog();
        var clock = new ManualClock();
        using var loop = new GameLoop(new GameLoopOptions { Log = log, Clock = clock, Seed = round.Seed });
        loop.Services.Add<IPreferences>(PreferencesStore.Open(Path.Combine(dataDir, PreferencesStore.FileName), log));
        loop.Services.Add(new AssetLibrary(options.AssetsRoot, log));
        loop.Services.Add(new DataFolderInfo(dataDir));
        loop.Services.Add<IUrlOpener>(new RecordingUrlOpener());
        loop.Services.Add<INetworkStatus>(new FixedNetworkStatus(false));
        loop.Services.Add(new DisplaySettings());
        loop.Services.Add<IWallClock>(new FixedWallClock(DateTimeOffset.UnixEpoch));
        using var web = new HttpService(new NoNetwork());
        loop.Services.Add(web);
        CupfallGame.Install(loop);
        CupfallGame.Boot(loop);

        var frames = (int)Math.Ceiling(options.OpeningSeconds / options.FrameSeconds);
        if (!RunUntil(loop, clock, options.FrameSeconds, () => GS.Inst is { IsAlive: true, HasStarted: true }
                && loop.Scenes.ActiveScene.BuildIndex == CupfallGame.LobbySceneIndex, frames))
        {
            return RoundReplayResult.Refused("The game did not start for the re-play.", round);
        }

        var session = GS.Inst!;
        if (RoundReplayer.CheckPlayable(session, round) is { } problem)
        {
            return RoundReplayResult.Refused(problem, round);
        }

        session.LevelLoadWaitSeconds = 0;
        loop.Time.TimeScale = options.TimeScale;
        loop.Time.MaxFixedStepsPerFrame = Math.Max(5, (int)Math.Ceiling(options.FrameSeconds * options.TimeScale / loop.Time.FixedDeltaTime) + 1);
        var playback = RoundReplayer.Begin(session, round);
        if (!RunUntil(loop, clock, options.FrameSeconds, () => playback.IsOver || CanvasManager.Inst is { Playback: not null, HasStarted: true }, frames))
        {
            return RoundReplayResult.Refused($"Course {round.Course} could not be opened for the re-play.", round);
        }

        // The round runs to its recorded end; a little past it means it went another way.
        var budget = (int)Math.Ceiling((round.Outcome.EndStep + (10 * CanvasManager.StepsPerSecond)) * 0.02 / (options.FrameSeconds * Math.Max(options.TimeScale, 0.01f))) + 10;
        if (!RunUntil(loop, clock, options.FrameSeconds, () => playback.IsOver, budget))
        {
            playback.GoneAstray($"the course had not ended {CanvasManager.Inst?.RoundStep ?? 0} steps in, where the match ended at step {round.Outcome.EndStep}");
        }

        RoundReplayer.End(loop);
        return RoundReplayer.Judge(playback);
    }

    private static bool RunUntil(GameLoop loop, ManualClock clock, double frameSeconds, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            clock.Advance(frameSeconds);
            loop.Tick();
        }

        return done();
    }

    /// <summary>A re-play reaches nothing outside: every request is answered "not found".</summary>
    private sealed class NoNetwork : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
    }
}
