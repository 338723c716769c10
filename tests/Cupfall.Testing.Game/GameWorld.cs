using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Net;
using Cupfall.Engine.Platform;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Storage;
using Cupfall.Engine.UI;
using Cupfall.Game.Services.Ads;
using Cupfall.Game.Services.Ads.HouseAds;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// The game in a headless loop on a data folder of its own, with the real assets, a manual clock and
/// scripted input. <see cref="Restart"/> quits and starts the game again on the same folder, as a second
/// launch would.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const double FrameSeconds = LoopFrames.FrameSeconds;

    private static readonly Lazy<string> s_assetsRoot = new(FindAssetsRoot);

    private readonly bool _ownsFolder;
    private readonly int _seed;
    private readonly IRenderer? _renderer;
    private readonly bool _backgroundWrites;
    private int _runs;

    /// <param name="dataDir">An existing data folder to use (and leave in place); a fresh temporary one when null.</param>
    /// <param name="seed">Seed of the first run; each restart adds one.</param>
    /// <param name="renderer">What draws each frame: nothing when null; a window's renderer for benchmarks that
    /// measure the game as it is drawn (the frames still run on the manual clock).</param>
    /// <param name="backgroundWrites">Frames go on while the store's writes reach the disk, as in play; when
    /// false (most tests) a frame that hands writes over waits for them, so the disk can be read right after.</param>
    /// <param name="recordSounds">Keep every sound played in <see cref="Audio"/>; off for runs that count bytes.</param>
    public GameWorld(string? dataDir = null, int seed = 7, IRenderer? renderer = null, bool backgroundWrites = false, bool recordSounds = true)
    {
        _backgroundWrites = backgroundWrites;
        _recordSounds = recordSounds;
        _ownsFolder = dataDir is null;
        _seed = seed;
        _renderer = renderer;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "cupfall-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        CreateLoop();
    }

    public string DataDir { get; }

    private readonly bool _recordSounds;

    public string PrefsPath => Path.Combine(DataDir, PreferencesStore.FileName);

    public MemoryLog Log { get; private set; } = null!;
    public ManualClock Clock { get; private set; } = null!;
    public VirtualInput Input { get; private set; } = null!;
    public SilentAudioDevice Audio { get; private set; } = null!;
    public GameLoop Loop { get; private set; } = null!;
    public RecordingPreferences Prefs { get; private set; } = null!;
    public RecordingUrlOpener Urls { get; private set; } = null!;
    public FixedNetworkStatus Network { get; private set; } = null!;
    public DisplaySettings Display { get; private set; } = null!;

    /// <summary>The calendar clock of every run; tests move it by hand.</summary>
    public FixedWallClock WallClock { get; } = new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>Called on each new loop before the game is installed, so a test can put in services of its own.</summary>
    public Action<GameLoop>? BeforeInstall { get; set; }

    /// <summary>The session object of the running game.</summary>
    public GS Gs => GS.Inst is { IsAlive: true } gs ? gs : throw new InvalidOperationException("The session object does not exist (yet).");

    public int ActiveSceneIndex => Loop.Scenes.ActiveScene.BuildIndex;

    /// <summary>Starts the game as the host does, then runs until the session object has first run.</summary>
    /// <param name="beforeFirstRun">Runs once the start-up scene is built and awake, before any component first runs.</param>
    public GameWorld Boot(Action? beforeFirstRun = null)
    {
        BeforeInstall?.Invoke(Loop);
        CupfallGame.Install(Loop);
        CupfallGame.Boot(Loop);
        if (beforeFirstRun is not null)
        {
            RunFrames(1);
            beforeFirstRun();
        }

        RunUntil(() => GS.Inst is { IsAlive: true, HasStarted: true }, 1);
        return this;
    }

    /// <summary>Boots and waits for the lobby.</summary>
    public GameWorld BootToLobby()
    {
        Boot();
        RunUntil(() => ActiveSceneIndex == CupfallGame.LobbySceneIndex && Loop.Scenes.ActiveScene.RootObjects.Count > 0, 5);
        RunFrames(1);
        return this;
    }

    /// <summary>Boots with the ad network's events sent through <paramref name="adEvents"/> (a held dispatcher
    /// lets no ad load report back until the test releases it) and waits for the lobby scene.</summary>
    public GameWorld BootToLobbyWithAdEvents(IAdEventDispatcher adEvents)
    {
        Boot(() => AdmobAdManagar.Inst!.network!.Dispatcher = adEvents);
        RunUntil(() => ActiveSceneIndex == CupfallGame.LobbySceneIndex, 5);
        RunFrames(1);
        return this;
    }

    /// <summary>Quits the running game through the host's quit path and starts a new one on the same folder.</summary>
    public GameWorld Restart(Action? beforeFirstRun = null)
    {
        EndLoop();
        CreateLoop();
        return Boot(beforeFirstRun);
    }

    public void RunFrames(int frames) => LoopFrames.Step(Loop, Clock, frames);

    public void RunSeconds(double seconds) => RunFrames(LoopFrames.For(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds)
    {
        var deadline = Clock.CurrentTime + maxSeconds;
        while (!condition())
        {
            if (Clock.CurrentTime >= deadline)
            {
                throw new TimeoutException($"The condition did not hold within {maxSeconds} s of game time.");
            }

            RunFrames(1);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, letting real time pass too (for work done off the
    /// loop's thread, such as web requests); fails after <paramref name="maxRealSeconds"/> of real time. The
    /// default only stops a hang: a loaded machine can hold the thread pool back for many seconds.</summary>
    public void RunUntilReal(Func<bool> condition, double maxRealSeconds = 120)
    {
        var deadline = Environment.TickCount64 + (long)(maxRealSeconds * 1000);
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
            {
                throw new TimeoutException($"The condition did not hold within {maxRealSeconds} s of real time.");
            }

            RunFrames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>The texts of every label drawn in the last frame.</summary>
    public List<string> VisibleTexts() => Loop.Ui.VisibleLabels().Select(l => l.Text).ToList();

    /// <summary>A button that takes the pointer now, found by its object's name or its caption.</summary>
    public Button? FindButton(string nameOrCaption) =>
        Loop.Ui.InteractableButtons().FirstOrDefault(b =>
            b.GameObject.Name == nameOrCaption || b.GameObject.GetComponentInChildren<Label>()?.Text == nameOrCaption);

    /// <summary>Presses and releases the pointer on the centre of a button, over two frames.</summary>
    public void Click(string nameOrCaption)
    {
        var button = FindButton(nameOrCaption)
            ?? throw new InvalidOperationException($"No interactable button '{nameOrCaption}' is on screen.");
        var centre = button.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        if (Loop.Ui.HitTest(centre)?.GameObject.GetComponentInParent<Button>() != button)
        {
            throw new InvalidOperationException($"Button '{nameOrCaption}' is covered by something else.");
        }

        Input.PressPointer(centre);
        RunFrames(1);
        Input.ReleasePointer(centre);
        RunFrames(1);
    }

    public void TapKey(Key key)
    {
        Input.TapKey(key);
        RunFrames(1);
    }

    /// <summary>Runs frames until the store writer has written everything marked; the writer promises to hand
    /// it over within one write interval, so waiting longer in game time fails the test. Writes on their way
    /// to the disk are waited for in real time.</summary>
    public void RunUntilSaved()
    {
        var writer = StoreWriter.Of(Loop);
        RunUntil(() =>
        {
            writer.WaitForWrites();
            return !writer.IsPending && !Prefs.IsDirty;
        }, StoreWriter.WriteInterval + 2 * FrameSeconds);
    }

    /// <summary>The store as it is on disk now.</summary>
    public PreferencesStore ReadStoreFromDisk() => PreferencesStore.OpenReadOnly(PrefsPath, new MemoryLog());

    /// <summary>Ends the loop and gives back the pictures and fonts its library made, which a window's renderer
    /// that outlives the loop would otherwise keep.</summary>
    private void EndLoop()
    {
        Loop.Dispose();
        Loop.Services.TryGet<AssetLibrary>()?.ReleaseAll();
    }

    public void Dispose()
    {
        EndLoop();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private void CreateLoop()
    {
        _runs++;
        Log = new MemoryLog();
        Clock = new ManualClock();
        Input = new VirtualInput();
        Audio = new SilentAudioDevice { Records = _recordSounds };
        Loop = new GameLoop(new GameLoopOptions { Log = Log, Clock = Clock, Seed = _seed + _runs - 1, Input = Input, Audio = Audio, Renderer = _renderer ?? new NullRenderer() });
        Prefs = new RecordingPreferences(PreferencesStore.Open(PrefsPath, Log), Clock);
        Urls = new RecordingUrlOpener();
        Network = new FixedNetworkStatus(true);
        Display = new DisplaySettings();
        Loop.Services.Add<IPreferences>(Prefs);
        StoreWriter.Of(Loop).WaitsForEachWrite = !_backgroundWrites;
        Loop.Services.Add(new AssetLibrary(s_assetsRoot.Value, Log));
        Loop.Services.Add(new DataFolderInfo(DataDir));
        Loop.Services.Add<IUrlOpener>(Urls);
        Loop.Services.Add<INetworkStatus>(Network);
        Loop.Services.Add(Display);
        Loop.Services.Add<IWallClock>(WallClock);

        // No test reaches the network by accident: the content server "answers" that there is nothing new.
        // Tests that want the real server add a real web client and its address.
        Loop.Services.Add(new HttpService(new NothingNewHandler()));
    }

    /// <summary>The repository's assets folder.</summary>
    public static string AssetsRoot => s_assetsRoot.Value;

    private static string FindAssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cupfall.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new InvalidOperationException("No Cupfall.slnx above the test folder, so the assets cannot be found.");
    }
}
