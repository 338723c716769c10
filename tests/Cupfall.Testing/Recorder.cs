using Cupfall.Engine.Core;

namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// A component that writes every lifecycle callback it receives to the world's <see cref="EventLog"/> as
/// "objectName.Callback", and runs whatever a test hooked onto that callback right after.
/// </summary>
internal sealed class Recorder : Component
{
    private readonly Dictionary<string, Action> _hooks = [];

    /// <summary>Written before the object name when set, to tell two recorders on one object apart.</summary>
    public string? Label { get; set; }

    /// <summary>Fixed steps depend on how the clock falls, so they are noted only for tests that ask.</summary>
    public bool NotesFixedSteps { get; set; }

    public int Updates { get; private set; }

    /// <summary>Runs <paramref name="action"/> each time <paramref name="callback"/> is received.</summary>
    public Recorder When(string callback, Action action)
    {
        _hooks[callback] = _hooks.TryGetValue(callback, out var earlier) ? earlier + action : action;
        return this;
    }

    /// <summary>Makes <paramref name="callback"/> throw, to show that one faulty component does not stop the frame.</summary>
    public Recorder Throw(string callback) => When(callback, () => throw new InvalidOperationException($"{Who}.{callback} failed on purpose"));

    /// <summary>Writes "objectName.what", for routines and delayed calls that run on this component.</summary>
    public void Note(string what) => Loop.Services.Get<EventLog>().Add($"{Who}.{what}");

    private string Who => Label ?? Name;

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void OnDisable() => Record("OnDisable");
    protected override void Start() => Record("Start");

    protected override void Update()
    {
        Updates++;
        Record("Update");
    }

    protected override void LateUpdate() => Record("LateUpdate");
    protected override void FixedUpdate() => Record("FixedUpdate", NotesFixedSteps);
    protected override void OnDestroy() => Record("OnDestroy");
    protected override void OnApplicationQuit() => Record("OnApplicationQuit");

    private void Record(string callback, bool note = true)
    {
        if (note)
        {
            Note(callback);
        }

        if (_hooks.TryGetValue(callback, out var hook))
        {
            hook();
        }
    }
}
