using Cupfall.Engine.Audio;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Engine.Core;

/// <summary>
/// The frame loop. One frame runs: input → UI events → first runs → fixed steps (FixedUpdate, then the fixed
/// systems such as physics) → Update → routines and delayed calls → frame systems (tweens) → LateUpdate →
/// render → end-of-frame routines → deferred destruction and scene switches.
/// </summary>
public sealed class GameLoop : IDisposable
{
    [ThreadStatic] private static GameLoop? t_current;

    private readonly IClock _clock;
    private readonly IInputSource _inputSource;
    private readonly Color _clearColor;
    private readonly List<Component> _startQueue = [];
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly List<Component?> _fixedUpdaters = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<Component> _constructionQueue = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private int _constructionDepth;
    private bool _listsNeedCompaction;
    private bool _shutDown;
    private readonly GameLoop? _previousCurrent;

    public GameLoop(GameLoopOptions options)
    {
        Log = options.Log;
        _clock = options.Clock;
        _inputSource = options.Input;
        Renderer = options.Renderer;
        Audio = options.Audio;
        _clearColor = options.ClearColor;
        Random = new RandomSource(options.Seed);
        Time = new GameTime();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Ui = new UiSystem(this);
        Graphics = new Graphics(this);
        _previousCurrent = t_current;
        t_current = this;
    }

    /// <summary>The loop that owns this thread's objects; set while a loop exists on the thread.</summary>
    public static GameLoop Current => t_current ?? throw new InvalidOperationException("No game loop exists on this thread.");

    public static GameLoop? CurrentOrNull => t_current;

    public ILog Log { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public UiSystem Ui { get; }

    /// <summary>The 3D pass: cameras, renderers, lights and the shader library.</summary>
    public Graphics Graphics { get; }
    public IRenderer Renderer { get; }
    public IAudioDevice Audio { get; }

    /// <summary>Services a host provides for the game (preferences, links, network state...), by type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Frames per second the host aims for; −1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Raised at the very end of each frame, after destruction and scene switches.</summary>
    public event Action? FrameEnded;

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    /// <summary>Asks the host to end the app after this frame; the quit path then runs once.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (!QuitRequested)
        {
            ExitCode = exitCode;
        }

        QuitRequested = true;
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void Tick()
    {
        t_current = this;
        Time.BeginFrame(_clock.CurrentTime);
        Input.BeginFrame(_inputSource, Time.FrameCount == 0, Renderer.ScreenSize.Y);
        Ui.ProcessInput();
        RunStarts();

        var steps = Time.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            RunList(_fixedUpdaters, static c => c.CallFixedUpdate());
            foreach (var system in _fixedSystems)
            {
                system.Step(Time.FixedDeltaTime);
            }

            Time.AdvanceFixedTime();
            Time.InFixedStep = false;
        }

        RunList(_updaters, static c => c.CallUpdate());
        Routines.Run(endOfFramePhase: false);
        Scheduler.Run();
        foreach (var system in _frameSystems)
        {
            system.Update(Time);
        }

        RunList(_lateUpdaters, static c => c.CallLateUpdate());
        Audio.Update();

        Renderer.BeginFrame(_clearColor);
        Graphics.Render(Renderer);
        Ui.Render(Renderer);
        Routines.Run(endOfFramePhase: true);
        Renderer.EndFrame();

        FlushDestroyQueue();
        Scenes.ApplyPendingLoad();
        CompactLists();
        Time.EndFrame();
        FrameEnded?.Invoke();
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
                    Guard(c, c.CallOnApplicationQuit);
                }
            }
        }

        foreach (var root in Scenes.ActiveScene.RootObjects.ToArray())
        {
            DestroyImmediate(root);
        }

        foreach (var root in Scenes.PersistentScene.RootObjects.ToArray())
        {
            DestroyImmediate(root);
        }
    }

    public void Dispose()
    {
        Shutdown();
        if (t_current == this)
        {
            t_current = _previousCurrent;
        }
    }

    /// <summary>Every object in the loaded scenes, surviving objects first, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in new[] { Scenes.PersistentScene, Scenes.ActiveScene })
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var o in Walk(root))
                {
                    yield return o;
                }
            }
        }

        static IEnumerable<GameObject> Walk(GameObject o)
        {
            yield return o;
            foreach (var child in o.Transform.Children.ToArray())
            {
                foreach (var d in Walk(child.GameObject))
                {
                    yield return d;
                }
            }
        }
    }

    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var o in AllObjects())
        {
            if (o.IsAlive && o.ActiveInHierarchy && match(o))
            {
                return o;
            }
        }

        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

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
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(GameLoop loop) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            loop.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        if (_constructionQueue.Count == 0)
        {
            return;
        }

        // Taken as a batch: an Awake that builds further objects opens a scope of its own, whose flush must
        // not reach back into this batch and enable a component whose Awake has not returned.
        var batch = _constructionQueue.ToArray();
        _constructionQueue.Clear();
        foreach (var c in batch)
        {
            if (c.IsAlive)
            {
                RefreshEnabledState(c);
            }
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (_constructionDepth > 0)
        {
            _constructionQueue.Add(component);
            return;
        }

        RefreshEnabledState(component);
    }

    /// <summary>Brings a component's callbacks in line with its enabled flag and its object's activity.</summary>
    internal void RefreshEnabledState(Component c)
    {
        if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            if (c.EnabledCallbackDelivered)
            {
                SetDisabled(c);
            }

            return;
        }

        if (_constructionDepth > 0 && !c.Awoken)
        {
            if (!_constructionQueue.Contains(c))
            {
                _constructionQueue.Add(c);
            }

            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, c.CallAwake);
            if (!c.IsAlive || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.EnabledCallbackDelivered)
        {
            c.EnabledCallbackDelivered = true;
            Guard(c, c.CallOnEnable);
            if (!c.IsAlive || !c.IsActiveAndEnabled)
            {
                return;
            }

            if (!c.Started)
            {
                if (!c.StartPending)
                {
                    c.StartPending = true;
                    _startQueue.Add(c);
                }
            }
            else
            {
                AddToLists(c);
            }
        }
        else if (!c.Enabled && c.EnabledCallbackDelivered)
        {
            SetDisabled(c);
        }
    }

    private void SetDisabled(Component c)
    {
        c.EnabledCallbackDelivered = false;
        RemoveFromLists(c);
        Guard(c, c.CallOnDisable);
    }

    private void RunStarts()
    {
        // Components enabled during a Start wait for the next frame, like those made in Update.
        var count = _startQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.StartPending = false;
            if (!c.IsActiveAndEnabled || c.Started)
            {
                continue;
            }

            // Marked after Start returns: a component switched off and on inside its Start is then queued
            // again (and skipped next frame) rather than entering the update lists twice.
            Guard(c, c.CallStart);
            c.Started = true;
            if (c.IsActiveAndEnabled)
            {
                AddToLists(c);
            }
        }

        _startQueue.RemoveRange(0, count);
    }

    private void AddToLists(Component c)
    {
        if (c.TypeInfo.HasUpdate)
        {
            _updaters.Add(c);
        }

        if (c.TypeInfo.HasLateUpdate)
        {
            _lateUpdaters.Add(c);
        }

        if (c.TypeInfo.HasFixedUpdate)
        {
            _fixedUpdaters.Add(c);
        }
    }

    private void RemoveFromLists(Component c)
    {
        Remove(_updaters, c);
        Remove(_lateUpdaters, c);
        Remove(_fixedUpdaters, c);

        void Remove(List<Component?> list, Component target)
        {
            var i = list.IndexOf(target);
            if (i >= 0)
            {
                // Cleared now, compacted at the end of the frame, so a loop over the list is never disturbed.
                list[i] = null;
                _listsNeedCompaction = true;
            }
        }
    }

    private void RunList(List<Component?> list, Action<Component> call)
    {
        // Components added during this pass start next frame: they enter the lists only through Start.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null)
            {
                continue;
            }

            try
            {
                call(c);
            }
            catch (Exception e)
            {
                ReportException(c, e);
            }
        }
    }

    private void CompactLists()
    {
        if (!_listsNeedCompaction)
        {
            return;
        }

        _listsNeedCompaction = false;
        _updaters.RemoveAll(static c => c is null);
        _lateUpdaters.RemoveAll(static c => c is null);
        _fixedUpdaters.RemoveAll(static c => c is null);
    }

    /// <summary>Runs game code so that one faulty component is logged and the rest of the game goes on.</summary>
    internal void Guard(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportException(owner, e);
        }
    }

    internal void ReportException(Component? owner, Exception e)
    {
        var where = owner is null ? "a delayed call" : $"{owner.GetType().Name} on '{owner.GameObject.Name}'";
        Log.Error($"Exception in {where}: {e}");
    }

    internal static void DestroyObject(EngineObject obj, float delaySeconds)
    {
        var loop = obj switch
        {
            GameObject g => g.Loop,
            Component c => c.Loop,
            _ => null,
        };

        if (loop is null || !obj.IsAlive)
        {
            return;
        }

        if (delaySeconds > 0)
        {
            loop.Scheduler.Schedule(() => loop.QueueDestroy(obj), delaySeconds);
            return;
        }

        loop.QueueDestroy(obj);
    }

    private void QueueDestroy(EngineObject obj)
    {
        if (obj.IsAlive && !_destroyQueue.Contains(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    private void FlushDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            switch (obj)
            {
                case GameObject g:
                    DestroyImmediate(g);
                    break;
                case Component c:
                    DestroyComponentImmediate(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its children now: disable and destroy callbacks, then liveness ends.</summary>
    internal void DestroyImmediate(GameObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyImmediate(child.GameObject);
        }

        foreach (var c in obj.Components.ToArray())
        {
            DestroyComponentImmediate(c);
        }

        Routines.StopAllOn(obj);
        if (obj.Transform.Parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }

        obj.Transform.DetachForDestroy();
        obj.MarkDestroyed();
    }

    private void DestroyComponentImmediate(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (c.EnabledCallbackDelivered)
        {
            SetDisabled(c);
        }

        if (c.Awoken)
        {
            Guard(c, c.CallOnDestroy);
        }

        Routines.StopAll(c);
        RemoveFromLists(c);
        c.MarkDestroyed();
        c.GameObject.RemoveComponent(c);
    }
}
