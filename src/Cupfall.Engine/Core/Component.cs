using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Physics;

namespace Cupfall.Engine.Core;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The loop calls the overridden callbacks in its frame
/// order; a component that does not override <see cref="Update"/> costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameLoop Loop => GameObject.Loop;

    protected GameTime Time => Loop.Time;
    protected InputState Input => Loop.Input;
    protected RandomSource Random => Loop.Random;
    protected ILog Log => Loop.Log;
    protected SceneManager Scenes => Loop.Scenes;

    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCallbackDelivered { get; set; }
    internal bool StartPending { get; set; }
    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    /// <summary>A disabled component gets no per-frame callbacks; its routines go on, as they belong to the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            Loop.RefreshEnabledState(this);
        }
    }

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool HasStarted => Started;

    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Loop.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Loop.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless this
    /// component is destroyed first or the handle is cancelled.</summary>
    public ScheduledCall Invoke(Action action, float delaySeconds, bool realTime = false) =>
        Loop.Scheduler.Schedule(action, delaySeconds, realTime, this);

    public static void Destroy(EngineObject obj, float delaySeconds = 0) => GameLoop.DestroyObject(obj, delaySeconds);

    // Lifecycle callbacks, called by the loop. Overrides need not call the base.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>The app went to the background (true) or came back to the foreground (false).</summary>
    protected virtual void OnApplicationPause(bool pauseStatus) { }

    // Physics callbacks, delivered after the physics step that caused them. Collision reports reach the
    // components of both colliders' objects; trigger reports name the other collider.
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
}
