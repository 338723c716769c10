using System.Reflection;
using System.Security.Cryptography;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Input;
using Cupfall.Engine.Net;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Raylib;
using Cupfall.Engine.Scripting;
using Cupfall.Engine.Storage;
using Cupfall.Game;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall;

/// <summary>Builds one run of the game from its options: log, data folder, store, host, loop, game, script.</summary>
public static class AppRunner
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitDataFolderBusy = 3;
    public const int ExitNoWindow = 4;
    public const int ExitDataFolderUnwritable = 5;
    public const int ExitProgressNotSaved = 6;

    public const string LogFolderName = "logs";
    public const string LogFileName = "cupfall.log";

    /// <summary>Where a run's full log goes unless --log-file says otherwise.</summary>
    public static string LogFilePath(string dataDir) => Path.Combine(dataDir, LogFolderName, LogFileName);

    /// <summary>The script commands of this app: the engine's and the game's.</summary>
    public static ScriptCommandRegistry ScriptCommands()
    {
        var registry = ScriptCommandRegistry.CreateDefault();
        CupfallGame.RegisterScriptCommands(registry);
        CrashScriptCommand.AddTo(registry);
        return registry;
    }

    /// <summary>Runs the game to its end and returns the process's exit code.</summary>
    public static int Run(AppOptions options, TextWriter stdout, TextWriter stderr, Func<ILog, IHostBackend>? backendFactory = null)
    {
        var wallClock = new SystemWallClock();
        // A player's console shows the start line, warnings and errors; the whole log goes to the log file.
        using var logFile = new Log(() => wallClock.Now, stderr, capacity: options.LogHistoryCapacity, consoleLevel: options.Verbose ? LogLevel.Info : LogLevel.Warning);
        ILog log = logFile;
        // raylib's own lines (its image loader runs headless too) join ours instead of printing to stdout.
        using var nativeLog = RaylibNativeLog.RouteTo(log);

        List<ScriptCommand>? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            // The file's name and its lines are outside text: the message quotes them escaped and cut.
            try
            {
                script = Directory.Exists(scriptFile)
                    ? throw new ScriptException("it is a folder, not a script file")
                    : ScriptParser.Parse(File.ReadAllText(scriptFile), ScriptCommands());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
            {
                stderr.WriteLine($"cupfall: cannot run script {LogText.Outside(scriptFile)}: {LogText.Outside(e.Message)}");
                return ExitUsage;
            }
        }

        string dataDir;
        DataFolderLock? folderLock;
        var wanted = options.DataDir;
        try
        {
            // The line below names the folder the player would look in, the default one included.
            wanted ??= DataFolder.Default();
            dataDir = DataFolder.Resolve(wanted);
            wanted = dataDir;
            folderLock = DataFolderLock.TryAcquire(dataDir);
        }
        catch (InvalidOperationException e) when (wanted is null)
        {
            stderr.WriteLine($"cupfall: {e.Message}");
            return ExitDataFolderUnwritable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Read-only, owned by someone else, or a file where a folder should be: one line, no stack.
            stderr.WriteLine($"cupfall: cannot write to the data folder {wanted}: {DataFolder.Explain(e)}");
            return ExitDataFolderUnwritable;
        }

        using var folderLockScope = folderLock;
        if (folderLock is null)
        {
            stderr.WriteLine($"cupfall: another Cupfall is running with the data folder {dataDir}");
            return ExitDataFolderBusy;
        }

        using var crashReporter = new CrashReporter(dataDir, GameVersion.ProductName, GameVersion.Text, logFile, log, () => wallClock.Now).Install();
        // Opened only now: the folder's lock keeps two games from rotating each other's files.
        var logPath = options.LogFile ?? LogFilePath(dataDir);
        var logWritten = logFile.AttachFile(logPath);
        var seed = options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        logFile.Announce($"Cupfall {GameVersion.Text} starting; data folder {dataDir}; seed {seed}; "
            + (logWritten ? $"full log in {logFile.FilePath}." : "no log file."));
        CrashReports.AnnounceWaiting(dataDir, log);
        var prefsPath = Path.Combine(dataDir, PreferencesStore.FileName);
        PreferencesStore prefs;
        try
        {
            prefs = PreferencesStore.Open(prefsPath, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Starting with empty preferences would save them over the player's at quit: stop, say why.
            var why = Directory.Exists(prefsPath) ? "a folder of that name is in the way" : DataFolder.Explain(e);
            stderr.WriteLine($"cupfall: cannot read the saved preferences {prefsPath}: {why}");
            return ExitDataFolderUnwritable;
        }

        var assets = new AssetLibrary(Path.Combine(AppContext.BaseDirectory, "assets"), log);

        IHostBackend backend;
        try
        {
            backend = backendFactory?.Invoke(log) ?? CreateBackend(options, prefs, log);
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"cupfall: {e.Message} (--headless runs without a window)");
            return ExitNoWindow;
        }

        using var backendScope = backend;
        var scriptInput = script is null ? null : new VirtualInput();
        using var loop = new GameLoop(new GameLoopOptions
        {
            Log = log,
            Clock = backend.Clock,
            Seed = seed,
            Input = scriptInput ?? backend.Input,
            Renderer = backend.Renderer,
            Audio = backend.Audio,
            ClearColor = Theme.SkyTop,
        });

        loop.Services.Add<IPreferences>(prefs);
        loop.Services.Add(assets);
        loop.Services.Add<IWallClock>(wallClock);
        loop.Services.Add(new DataFolderInfo(dataDir));
        loop.Services.Add(new DisplaySettings());
        loop.Services.Add<INetworkStatus>(new SystemNetworkStatus());
        loop.Services.Add<IUrlOpener>(options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(log));
        loop.Services.Add<IImageDecoder>(new RaylibImageDecoder());
        loop.Services.Add(options.PicturesDir is { } pictures ? PictureFolders.Only(pictures) : PictureFolders.OfUser());
        using var web = new HttpService();
        loop.Services.Add(web);
        if (options.ContentUrl is { } contentUrl)
        {
            loop.Services.Add(new ContentServerAddress(contentUrl));
        }

        var gameServer = options.GameServerUrl ?? Game.Session.SessionSettings.Load(assets, log).UrlGameServer;
        if (gameServer.Length > 0)
        {
            if (Engine.Net.WebAddressPolicy.Check(gameServer) is { } refused)
            {
                log.Warning($"The game server address in the settings is not used: {refused}.");
            }
            else
            {
                loop.Services.Add(new Game.Services.RealPlayers.GameServerAddress(gameServer));
            }
        }

        CupfallGame.Install(loop);
        if (options.StartScene is { } startScene && !OpenSceneOnceSessionStarts(loop, startScene, stderr))
        {
            return ExitUsage;
        }

        ScriptRunner? runner = null;
        if (script is not null)
        {
            runner = new ScriptRunner(loop, new ScriptEnvironment
            {
                Input = scriptInput!,
                Preferences = prefs,
                LogHistory = logFile,
                Values = new ValuePath([typeof(GS).Assembly, typeof(GameLoop).Assembly]),
                Output = stdout,
                // The log already echoes to stderr: a failure is printed once, as a log line.
                Errors = null,
                ScreenshotDirectory = options.ScreenshotDir ?? Path.Combine(dataDir, "screenshots"),
                CanTakeScreenshots = !options.Headless,
            }, script, LogText.Outside(Path.GetFileName(options.ScriptFile!)));
        }

        CupfallGame.Boot(loop);
        // The game's code compiled ahead, during the splash, so no screen's first use stops a frame for it.
        CodeWarmUp.Start([typeof(GameLoop).Assembly, typeof(CupfallGame).Assembly, typeof(Jitter2.World).Assembly, backend.GetType().Assembly]);
        using var signals = new QuitSignals();
        var exitCode = GameHost.Run(backend, loop, () => signals.Requested);
        if (backend is RaylibBackend window)
        {
            if (window.Placement is { } placement)
            {
                prefs.SetString(WindowPlacementKey, placement.ToString());
            }

            AntialiasSetting.Remember(window.MultisamplingFits, prefs);
        }

        if (signals.Reason is { } reason)
        {
            log.Info($"Quit on {reason}.");
        }

        // A script stopped half-way by a signal or the window's close button has not passed.
        if (runner?.EndedFromOutside(signals.Reason ?? "the window closing") == true)
        {
            exitCode = ExitScriptFailed;
        }

        // The run's end writes whatever the last frames and the quit marked, by the same failure policy.
        var writer = StoreWriter.Of(loop);
        writer.FlushAtRunEnd();

        // Ending as if all went well with the player's progress lost would report a failure as success.
        if (writer.HasUnsaved)
        {
            log.Error($"The run ended with progress that could not be saved to {dataDir} ({writer.LastError ?? "changes were left unwritten"}).");
            return exitCode == ExitOk ? ExitProgressNotSaved : exitCode;
        }

        return exitCode;
    }

    /// <summary>The stored setting with the window's place and size when the last run ended.</summary>
    public const string WindowPlacementKey = "WindowPlacement";

    private static IHostBackend CreateBackend(AppOptions options, IPreferences prefs, ILog log)
    {
        if (options.Headless)
        {
            return new HeadlessBackend();
        }

        var (width, height) = options.WindowSize ?? (1280, 720);
        var antialias = AntialiasSetting.Resolve(options.Antialias, prefs);
        return new RaylibBackend(new RaylibWindowOptions
        {
            Title = "Cupfall",
            Msaa4x = AntialiasSetting.OpensMultisampled(antialias, prefs),
            SteadyClock = options.SteadyClock,
            Width = width,
            Height = height,
            ExactSize = options.WindowSize is not null,
            Placement = WindowPlacement.Parse(prefs.GetString(WindowPlacementKey)),
        }, log);
    }

    /// <summary>The development aid behind --scene: once the session object has started, switch to the scene.</summary>
    private static bool OpenSceneOnceSessionStarts(GameLoop loop, string target, TextWriter stderr)
    {
        if (loop.Scenes.FindDefinitionByNameOrIndex(target) is not { } definition)
        {
            stderr.WriteLine($"cupfall: no scene '{target}'");
            return false;
        }

        void OnFrameEnded()
        {
            if (GS.Inst is { HasStarted: true })
            {
                loop.FrameEnded -= OnFrameEnded;
                loop.Scenes.LoadScene(definition);
            }
        }

        loop.FrameEnded += OnFrameEnded;
        return true;
    }
}
