using Cupfall.Engine.Audio;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Core;

/// <summary>
/// The frame loop. One frame runs: posted work → input → UI events → first runs → fixed steps (FixedUpdate, then the fixed
/// systems such as physics) → Update → routines and delayed calls → frame systems (tweens) → LateUpdate →
/// render → end-of-frame routines → deferred destruction and scene switches. <see cref="Tick"/> is that order;
/// the work of each step lives in a type of its own: <see cref="ComponentLists"/>, <see cref="ComponentLifecycle"/>,
/// <see cref="ConstructionScopes"/>, <see cref="DestroyQueue"/>, <see cref="PostedWork"/>, <see cref="LoopSystems"/>,
/// <see cref="ObjectSearch"/> and the <see cref="FaultGuard"/> every step runs under.
/// </summary>
public sealed class GameLoop : IDisposable
{
    [ThreadStatic] private static GameLoop? t_current;

    private readonly IClock _clock;
    private readonly IInputSource _inputSource;
    private readonly Color _clearColor;
    private readonly FaultGuard _faults;
    private readonly PostedWork _posted;
    private readonly ComponentLists _components;
    private readonly ConstructionScopes _construction;
    private readonly ComponentLifecycle _lifecycle;
    private readonly DestroyQueue _destroyQueue;
    private readonly ObjectSearch _search;
    private readonly LoopSystems _systems;
    private readonly StableList<Action> _frameEndedHandlers = new();
    private readonly StableList<Action> _disposedHandlers = new();
    private bool _shutDown;
    private readonly GameLoop? _previousCurrent;
    private readonly Action _processUiInput;
    private readonly Action _renderUi;
    private readonly Action _renderScene;
    private int _ownerThreadId;
    private volatile bool _disposed;

    public GameLoop(GameLoopOptions options)
    {
        Log = options.Log;
        _clock = options.Clock;
        _inputSource = options.Input;
        Renderer = options.Renderer;
        Audio = options.Audio;
        _clearColor = options.ClearColor;
        _faults = new FaultGuard(Log);
        _posted = new PostedWork(_faults);
        _components = new ComponentLists(_faults);
        _construction = new ConstructionScopes(c => _lifecycle!.Refresh(c), o => _destroyQueue!.DestroyNow(o));
        _lifecycle = new ComponentLifecycle(_faults, _components, _construction);
        _systems = new LoopSystems(_faults);
        Random = new RandomSource(options.Seed);
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        _destroyQueue = new DestroyQueue(_faults, _lifecycle, _components, Routines, Tags);
        _search = new ObjectSearch(Scenes, Tags);
        Scheduler = new Scheduler(this);
        Ui = new UiSystem(this);
        Graphics = new Graphics(this);
        Tweens = new TweenSystem(Log);
        _systems.Add(Tweens);
        _processUiInput = Ui.ProcessInput;
        _renderScene = () => Graphics.Render(Renderer);
        _renderUi = () => Ui.Render(Renderer);
        _previousCurrent = t_current;
        t_current = this;
        _ownerThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The loop that owns this thread's objects; set while a loop exists on the thread.</summary>
    public static GameLoop Current => t_current ?? throw new InvalidOperationException(
        "No game loop exists on this thread; scene work happens on the loop's thread (hand work back with GameLoop.Post).");

    public static GameLoop? CurrentOrNull => t_current;

    public ILog Log { get; }

    internal TagIndex Tags { get; } = new();
    public GameTime Time { get; }
    public InputState Input { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public UiSystem Ui { get; }

    /// <summary>The 3D pass: cameras, renderers, lights and the shader library.</summary>
    public Graphics Graphics { get; }

    /// <summary>Every running tween of this loop; they move after routines, before LateUpdate.</summary>
    public TweenSystem Tweens { get; }
    public IRenderer Renderer { get; }
    public IAudioDevice Audio { get; }

    /// <summary>Services a host provides for the game (preferences, links, network state...), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Frames per second the host aims for; −1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True when game time moves a fixed step a frame (headless, or the window's steady clock) rather
    /// than with the wall clock: a seeded run then plays the same however long its frames take.</summary>
    public bool StepsItsClock => _clock is ManualClock;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>True on the thread that runs this loop (the one that made it, or last ticked it).</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThreadId;

    /// <summary>
    /// Queues <paramref name="action"/> to run on the loop's thread at the start of the next frame, after the
    /// clock is read and before input. Safe from any thread; actions from one thread run in the order posted.
    /// An action posted while the queue is being drained runs in the following frame. Work posted after the
    /// loop is disposed is dropped.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Post(action);
    }

    /// <summary>The error for scene work attempted off the loop's thread: scene objects belong to that thread alone.</summary>
    internal InvalidOperationException OffThread(string what) =>
        new($"{what} must happen on the game loop's thread (thread {_ownerThreadId}), not on thread " +
            $"{Environment.CurrentManagedThreadId}; hand the work back with GameLoop.Post.");

    /// <summary>Raised at the very end of each frame, after destruction and scene switches. Each handler is
    /// guarded on its own, and may add or remove handlers.</summary>
    public event Action? FrameEnded
    {
        add
        {
            if (value is not null)
            {
                _frameEndedHandlers.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                _frameEndedHandlers.Remove(value);
            }
        }
    }

    /// <summary>Raised once when the loop is disposed, after every object is destroyed: where statics tied to this
    /// loop let go of it (see <see cref="LoopStatic{T}"/>).</summary>
    public event Action? Disposed
    {
        add
        {
            if (value is not null)
            {
                _disposedHandlers.Add(value);
            }
        }
        remove
        {
            if (value is not null)
            {
                _disposedHandlers.Remove(value);
            }
        }
    }

    public bool IsDisposed => _disposed;

    /// <summary>Adds a system that runs every fixed step; safe from inside a system or a callback (it runs from
    /// the next step on).</summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => _systems.Add(system);

    /// <summary>Removes a fixed-step system; removed during a step, it is not called again in it.</summary>
    public bool RemoveFixedStepSystem(IFixedStepSystem system) => _systems.Remove(system);

    /// <summary>Adds a system that runs once a frame; safe from inside a system or a callback (it runs from the
    /// next frame on).</summary>
    public void AddFrameSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>Removes a frame system; removed during the systems' pass, it is not called again in it.</summary>
    public bool RemoveFrameSystem(IFrameSystem system) => _systems.Remove(system);

    /// <summary>
    /// Ends the run with <paramref name="fault"/> on purpose: the frame completes, then <see cref="Tick"/> throws
    /// it where nothing in the loop catches it, so the host's crash handling takes over. The guard keeps
    /// ordinary faults from ending the game; this is the one way for a state the game cannot go on from (and for
    /// trying out crash reports).
    /// </summary>
    public void EndWithFault(Exception fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        _faults.EndWithFault(fault);
    }

    /// <summary>Asks the host to end the app after this frame; the quit path then runs once.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (!QuitRequested)
        {
            ExitCode = exitCode;
        }

        QuitRequested = true;
    }

    /// <summary>When set, each frame notes where its time went (benchmarks); null in play.</summary>
    public FramePhaseTimes? PhaseTimes { get; set; }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void Tick()
    {
        t_current = this;
        _ownerThreadId = Environment.CurrentManagedThreadId;
        var phases = PhaseTimes;
        phases?.Begin();
        var probe = AllocationProbe.Begin();
        Time.BeginFrame(_clock.CurrentTime);
        _posted.RunQueued();
        Input.BeginFrame(_inputSource, Time.FrameCount == 0, Renderer.ScreenSize.Y);
        _faults.Run(Ui, _processUiInput, "input handling");
        var starts = AllocationProbe.Begin();
        _lifecycle.RunStarts();
        phases?.End(FramePhase.Input);
        AllocationProbe.End(starts, typeof(ComponentLifecycle), "starts");

        var steps = Time.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            if (s > 0)
            {
                // What a step switched on first runs before the next step, not a frame later: a frame of many
                // steps (a slow frame, a replay's fast-forward) must start it on the same step as a frame of one.
                _lifecycle.RunStarts();
            }

            Time.InFixedStep = true;
            _components.RunFixedUpdate();
            _systems.StepFixed(Time.FixedDeltaTime);

            Time.AdvanceFixedTime();
            Time.InFixedStep = false;
        }

        phases?.End(FramePhase.Fixed);
        _components.RunUpdate();
        Routines.Run(endOfFramePhase: false);
        Scheduler.Run();
        _systems.UpdateFrame(Time);
        phases?.End(FramePhase.Update);

        _components.RunLateUpdate();
        Audio.Update();
        phases?.End(FramePhase.LateUpdate);

        Renderer.BeginFrame(_clearColor);
        _faults.Run(Graphics, _renderScene, "3D drawing");
        phases?.End(FramePhase.Draw3D);
        _faults.Run(Ui, _renderUi, "drawing");
        phases?.End(FramePhase.DrawUi);
        Routines.Run(endOfFramePhase: true);
        Renderer.EndFrame();
        phases?.End(FramePhase.Present);

        var destroys = AllocationProbe.Begin();
        _destroyQueue.Flush();
        AllocationProbe.End(destroys, typeof(DestroyQueue), "destroys");
        Scenes.ApplyPendingLoad();
        _components.Compact();
        Time.EndFrame();
        _faults.RaiseEach(_frameEndedHandlers, "FrameEnded");
        phases?.End(FramePhase.EndFrame);
        // What no part above counted for itself: the loop's own steps between them.
        AllocationProbe.End(probe, typeof(GameLoop), "the loop's own steps");
        _faults.ThrowIfFatal();
    }

    /// <summary>True while the app is in the background (on the desktop: its window has lost the focus).</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>
    /// The app went to the background (<paramref name="paused"/> true) or came back. Every live, active
    /// component hears it at once through <c>OnApplicationPause</c>; telling the same state twice does nothing.
    /// The window host calls this between frames when the focus changes; headless tests call it by hand.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsApplicationPaused)
        {
            return;
        }

        IsApplicationPaused = paused;
        foreach (var obj in AllObjects())
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in obj.Components.ToArray())
            {
                if (c.IsAlive && c.Awoken && c.TypeInfo.HasPause)
                {
                    _faults.Run(c, () => c.CallOnApplicationPause(paused));
                }
            }
        }
    }

    /// <summary>The quit path: every live component hears that the app quits, then everything is destroyed.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        foreach (var obj in AllObjects())
        {
            foreach (var c in obj.Components.ToArray())
            {
                if (c.IsAlive && c.TypeInfo.HasQuit)
                {
                    _faults.Run(c, c.CallOnApplicationQuit);
                }
            }
        }

        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray())
        {
            _destroyQueue.DestroyNow(root);
        }

        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray())
        {
            _destroyQueue.DestroyNow(root);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _posted.Close();
        Shutdown();
        // The canvases' kept pictures belong to the renderer, which may draw another loop next.
        Ui.Layers.ReleaseAll();
        _faults.RaiseEach(_disposedHandlers, "Disposed");

        if (t_current == this)
        {
            t_current = _previousCurrent;
        }
    }

    /// <summary>Every object in the loaded scenes, surviving objects first, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects() => _search.All();

    /// <summary>The first live, active object that <paramref name="match"/> accepts, surviving objects first,
    /// parents before children.</summary>
    public GameObject? FindObject(Func<GameObject, bool> match) => _search.Find(match);

    /// <summary>The first active object named <paramref name="name"/>; allocates nothing.</summary>
    public GameObject? FindByName(string name) => _search.FindByName(name);

    /// <summary>The first active object tagged <paramref name="tag"/>; allocates nothing.</summary>
    public GameObject? FindByTag(string tag) => _search.FindByTag(tag);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object; allocates nothing.</summary>
    public T? FindComponent<T>() where T : class => _search.FindComponent<T>();

    /// <summary>Instantiates a template: its objects' creation callbacks run once the whole copy is built.</summary>
    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            return template.Build(this, parent);
        }
    }

    /// <summary>While a construction scope is open, creation and enable callbacks wait, so that a builder can
    /// finish configuring every component before any of them runs.</summary>
    public IDisposable BeginConstruction() => _construction.Begin();

    /// <inheritdoc cref="ConstructionScopes.BuildScene"/>
    internal Exception? BuildScene(Action build, Scene scene, Action beforeWake) => _construction.BuildScene(build, scene, beforeWake);

    internal void OnComponentAdded(Component component) => _lifecycle.Added(component);

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshEnabledState(Component c) => _lifecycle.Refresh(c);

    /// <inheritdoc cref="FaultGuard.Run"/>
    internal void Guard(object? owner, Action action, string? what = null) => _faults.Run(owner, action, what);

    /// <inheritdoc cref="FaultGuard.Report"/>
    internal void ReportException(object? owner, Exception e, string? what = null) => _faults.Report(owner, e, what);

    /// <inheritdoc cref="DestroyQueue.DestroyNow(GameObject)"/>
    internal void DestroyImmediate(GameObject obj) => _destroyQueue.DestroyNow(obj);

    internal static void DestroyObject(EngineObject obj, float delaySeconds)
    {
        // Pictures and fonts belong to no loop; destroying one frees its backend copy.
        if (obj is Rendering.RenderAsset asset)
        {
            if (delaySeconds > 0 && CurrentOrNull is { } current)
            {
                current.Scheduler.Schedule(asset.Release, delaySeconds);
            }
            else
            {
                asset.Release();
            }

            return;
        }

        var loop = obj switch
        {
            GameObject g => g.Loop,
            Component c => c.Loop,
            _ => null,
        };

        if (loop is null)
        {
            return;
        }

        if (!loop.IsOwnerThread)
        {
            throw loop.OffThread($"Destroying '{obj}'");
        }

        if (!obj.IsAlive)
        {
            return;
        }

        if (delaySeconds > 0)
        {
            loop.Scheduler.ScheduleDestroy(obj, loop._destroyQueue, delaySeconds);
            return;
        }

        loop._destroyQueue.Queue(obj);
    }
}
