using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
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
    private readonly StableList<IFixedStepSystem> _fixedSystems = new();
    private readonly StableList<IFrameSystem> _frameSystems = new();
    private readonly StableList<Action> _frameEndedHandlers = new();
    private readonly StableList<Action> _disposedHandlers = new();
    private int _constructionDepth;
    private bool _listsNeedCompaction;
    private bool _shutDown;
    private readonly GameLoop? _previousCurrent;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Action _processUiInput;
    private readonly Action _renderUi;
    private readonly Action _renderScene;
    private int _ownerThreadId;
    private volatile bool _disposed;
    private ExceptionDispatchInfo? _fatal;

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
        Tweens = new TweenSystem(Log);
        _frameSystems.Add(Tweens);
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
        if (_disposed)
        {
            return;
        }

        _posted.Enqueue(action);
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
    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    /// <summary>Removes a fixed-step system; removed during a step, it is not called again in it.</summary>
    public bool RemoveFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Remove(system);

    /// <summary>Adds a system that runs once a frame; safe from inside a system or a callback (it runs from the
    /// next frame on).</summary>
    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);

    /// <summary>Removes a frame system; removed during the systems' pass, it is not called again in it.</summary>
    public bool RemoveFrameSystem(IFrameSystem system) => _frameSystems.Remove(system);

    /// <summary>
    /// Ends the run with <paramref name="fault"/> on purpose: the frame completes, then <see cref="Tick"/> throws
    /// it where nothing in the loop catches it, so the host's crash handling takes over. The guard keeps
    /// ordinary faults from ending the game; this is the one way for a state the game cannot go on from (and for
    /// trying out crash reports).
    /// </summary>
    public void EndWithFault(Exception fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        _fatal ??= ExceptionDispatchInfo.Capture(fault);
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

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void Tick()
    {
        t_current = this;
        _ownerThreadId = Environment.CurrentManagedThreadId;
        Time.BeginFrame(_clock.CurrentTime);
        RunPosted();
        Input.BeginFrame(_inputSource, Time.FrameCount == 0, Renderer.ScreenSize.Y);
        Guard(Ui, _processUiInput, "input handling");
        RunStarts();

        var steps = Time.TakeFixedSteps();
        for (var s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            RunList(_fixedUpdaters, static c => c.CallFixedUpdate());
            StepFixedSystems();

            Time.AdvanceFixedTime();
            Time.InFixedStep = false;
        }

        RunList(_updaters, static c => c.CallUpdate());
        Routines.Run(endOfFramePhase: false);
        Scheduler.Run();
        UpdateFrameSystems();

        RunList(_lateUpdaters, static c => c.CallLateUpdate());
        Audio.Update();

        Renderer.BeginFrame(_clearColor);
        Guard(Graphics, _renderScene, "3D drawing");
        Guard(Ui, _renderUi, "drawing");
        Routines.Run(endOfFramePhase: true);
        Renderer.EndFrame();

        FlushDestroyQueue();
        Scenes.ApplyPendingLoad();
        CompactLists();
        Time.EndFrame();
        RaiseFrameEnded();
        _fatal?.Throw();
    }

    private void StepFixedSystems()
    {
        foreach (var system in _fixedSystems.Snapshot())
        {
            if (system is null)
            {
                continue;
            }

            try
            {
                system.Step(Time.FixedDeltaTime);
            }
            catch (Exception e)
            {
                ReportException(system, e, "the fixed step");
            }
        }
    }

    private void UpdateFrameSystems()
    {
        foreach (var system in _frameSystems.Snapshot())
        {
            if (system is null)
            {
                continue;
            }

            try
            {
                system.Update(Time);
            }
            catch (Exception e)
            {
                ReportException(system, e, "the frame update");
            }
        }
    }

    private void RaiseFrameEnded()
    {
        foreach (var handler in _frameEndedHandlers.Snapshot())
        {
            if (handler is null)
            {
                continue;
            }

            try
            {
                handler();
            }
            catch (Exception e)
            {
                ReportException(null, e, $"the FrameEnded handler {DescribeHandler(handler)}");
            }
        }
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
                    Guard(c, () => c.CallOnApplicationPause(paused));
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
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Shutdown();
        _posted.Clear();
        foreach (var handler in _disposedHandlers.Snapshot())
        {
            if (handler is not null)
            {
                try
                {
                    handler();
                }
                catch (Exception e)
                {
                    ReportException(null, e, $"the Disposed handler {DescribeHandler(handler)}");
                }
            }
        }

        if (t_current == this)
        {
            t_current = _previousCurrent;
        }
    }

    private void RunPosted()
    {
        // Only what was queued before the drain began: an action that posts again waits a frame, so a worker
        // that keeps posting cannot hold the frame.
        if (_posted.IsEmpty)
        {
            return;
        }

        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            Guard(null, action, "posted work");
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

    /// <summary>The first live, active object that <paramref name="match"/> accepts, surviving objects first,
    /// parents before children.</summary>
    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        var m = new DelegateMatch(match);
        return FindFirst(ref m);
    }

    /// <summary>The first active object named <paramref name="name"/>; allocates nothing.</summary>
    public GameObject? FindByName(string name)
    {
        var m = new NameMatch(name);
        return FindFirst(ref m);
    }

    /// <summary>The first active object tagged <paramref name="tag"/>; allocates nothing.</summary>
    public GameObject? FindByTag(string tag)
    {
        switch (Tags.Count(tag, out var only))
        {
            case 0:
                return null;
            case 1:
                return only!.IsAlive && only.ActiveInHierarchy ? only : null;
        }

        var m = new TagMatch(tag);
        return FindFirst(ref m);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object; allocates nothing.</summary>
    public T? FindComponent<T>() where T : class
    {
        var m = new ComponentMatch<T>();
        FindFirst(ref m);
        return m.Found;
    }

    // The searches walk the scene lists in place through a struct matcher, so a call makes no iterator,
    // closure or copy: scripts and game code call them every frame.
    private interface IObjectMatch
    {
        bool Matches(GameObject obj);
    }

    private readonly struct DelegateMatch(Func<GameObject, bool> match) : IObjectMatch
    {
        public bool Matches(GameObject obj) => match(obj);
    }

    private readonly struct NameMatch(string name) : IObjectMatch
    {
        public bool Matches(GameObject obj) => obj.Name == name;
    }

    private readonly struct TagMatch(string tag) : IObjectMatch
    {
        public bool Matches(GameObject obj) => obj.Tag == tag;
    }

    private struct ComponentMatch<T> : IObjectMatch where T : class
    {
        public T? Found;

        public bool Matches(GameObject obj) => (Found = obj.GetComponent<T>()) is not null;
    }

    private GameObject? FindFirst<TMatch>(ref TMatch match) where TMatch : struct, IObjectMatch =>
        FindIn(Scenes.PersistentScene.Roots, ref match) ?? FindIn(Scenes.ActiveScene.Roots, ref match);

    private static GameObject? FindIn<TMatch>(List<GameObject> roots, ref TMatch match) where TMatch : struct, IObjectMatch
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindUnder(roots[i], ref match) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindUnder<TMatch>(GameObject obj, ref TMatch match) where TMatch : struct, IObjectMatch
    {
        // An inactive object's children are inactive too, so the whole branch is skipped.
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (match.Matches(obj))
        {
            return obj;
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (FindUnder(children[i].GameObject, ref match) is { } found)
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

    /// <summary>
    /// Runs a scene builder inside a construction scope. If it throws, every object it made is destroyed before
    /// any of their callbacks ran, and the error is returned; otherwise <paramref name="beforeWake"/> runs
    /// (the old scene's teardown) and then the new objects wake.
    /// </summary>
    internal Exception? BuildScene(Action build, Scene scene, Action beforeWake)
    {
        _constructionDepth++;
        var queuedBefore = _constructionQueue.Count;
        try
        {
            build();
        }
        catch (Exception e)
        {
            // What the build made: the new scene's roots and any object it gave a component, even one it moved
            // elsewhere (to the surviving objects, or under an object of the old scene).
            var made = _constructionQueue.GetRange(queuedBefore, _constructionQueue.Count - queuedBefore);
            _constructionQueue.RemoveRange(queuedBefore, made.Count);
            foreach (var root in scene.RootObjects.ToArray())
            {
                DestroyImmediate(root);
            }

            foreach (var c in made)
            {
                DestroyImmediate(c.GameObject);
            }

            _constructionDepth--;
            return e;
        }

        try
        {
            beforeWake();
        }
        finally
        {
            EndConstruction();
        }

        return null;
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
            GuardOnEnable(c);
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
        GuardOnDisable(c);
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

    /// <summary>Runs code the loop does not own, so that one fault is logged and the rest of the game goes on.</summary>
    /// <param name="owner">The component, system or handler the code belongs to, named in the log line.</param>
    /// <param name="what">What was running, when the owner alone does not say it.</param>
    internal void Guard(object? owner, Action action, string? what = null)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportException(owner, e, what);
        }
    }

    // Switching objects on and off is everyday work (list rows, panels): these two make no delegate per call.
    private void GuardOnEnable(Component c)
    {
        try
        {
            c.CallOnEnable();
        }
        catch (Exception e)
        {
            ReportException(c, e, null);
        }
    }

    private void GuardOnDisable(Component c)
    {
        try
        {
            c.CallOnDisable();
        }
        catch (Exception e)
        {
            ReportException(c, e, null);
        }
    }

    private static string DescribeHandler(Delegate handler) => $"{handler.Method.DeclaringType?.Name}.{handler.Method.Name}";

    /// <summary>Logs a fault once, with where it happened and its stack.</summary>
    internal void ReportException(object? owner, Exception e, string? what = null)
    {
        var where = owner switch
        {
            Component c => $"{c.GetType().Name} on '{c.GameObject.Name}'",
            null => what ?? "a delayed call",
            _ => owner.GetType().Name,
        };

        if (owner is not null && what is not null)
        {
            where = $"{what} of {where}";
        }

        Log.Error($"Exception in {where}: {e}");
    }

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
        Tags.Remove(obj, obj.Tag);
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
