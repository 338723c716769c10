using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;
using Cupfall.Game.Session;
using Cupfall.Game.Storage;

namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// Brings up analytics and messaging when the app starts: the service checks its dependencies in the
/// background; on the main thread, when they are available, data collection is enabled under the user
/// identifier with a 30-minute session time-out and the messaging events are listened to. Custom events
/// go through <see cref="CustomeEvents"/>; the game's own are listed in <see cref="GameEvents"/>.
/// </summary>
public sealed class FirebaseManager : Component
{
    public static readonly TimeSpan SessionTimeout = TimeSpan.FromMinutes(30);

    private static readonly JsonSerializerOptions s_jsonText = new()
    {
        // Parameter values are read in the event file and reports, not in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly LoopStatic<FirebaseManager> s_inst = new();

    /// <summary>The manager of this thread's loop; set when the component is created.</summary>
    public static FirebaseManager? Inst => s_inst.Value;

    /// <summary>What the dependency check found; <see cref="DependencyStatus.UnavailableOther"/> until it answers.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>True once analytics is set up; events are sent only then.</summary>
    public bool firebaseInitialized;

    private LocalFirebaseService? _service;

    protected override void Awake()
    {
        s_inst.Set(Loop, this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        _service = Loop.Services.TryGet<LocalFirebaseService>() ?? LocalFirebaseService.Register(Loop);
        var check = _service is null
            ? Task.FromResult(DependencyStatus.UnavilableMissing)
            : _service.CheckAndFixDependenciesAsync();
        var operation = new TaskOperation<DependencyStatus>(check, Loop);
        operation.Completed += _ => OnDependencyCheckDone(operation);
    }

    protected override void OnDestroy()
    {
        if (_service is not null)
        {
            _service.Messaging.TokenReceived -= OnTokenReceived;
            _service.Messaging.MessageReceived -= OnMessageReceived;
        }

        s_inst.ClearIf(Loop, this);
    }

    /// <summary>
    /// Sends the analytics event <paramref name="ename"/> with one parameter per field of <paramref name="obj"/>,
    /// in its key order, each valued with the field's JSON text (so a text keeps its quotes). Dropped, and
    /// never queued, before set-up or without network.
    /// </summary>
    public void CustomeEvents(string ename, JsonObject? obj = null)
    {
        obj ??= [];
        if (!IsOnline() || !firebaseInitialized || _service is null)
        {
            return;
        }

        if (obj.Count == 0)
        {
            _service.Analytics.LogEvent(ename);
            return;
        }

        var parameters = new AnalyticsParameter[obj.Count];
        var i = 0;
        foreach (var (key, value) in obj)
        {
            parameters[i++] = new AnalyticsParameter(key, value?.ToJsonString(s_jsonText) ?? "null");
        }

        _service.Analytics.LogEvent(ename, parameters);
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        Log.Info("Received a registration token.");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Info("Received a new message from: " + LogText.Outside(e.Message.From));

    private void OnDependencyCheckDone(TaskOperation<DependencyStatus> check)
    {
        if (!IsAlive)
        {
            return;
        }

        // A check that itself failed tells nothing more precise than "other".
        dependencyStatus = check.Succeeded ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus != DependencyStatus.Available || _service is null)
        {
            var why = check.Succeeded ? _service?.CheckProblem : check.Error;
            Log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus + (why is null ? "" : $" ({why})"));
            return;
        }

        InitializeFirebase(_service);
        _service.Messaging.TokenReceived += OnTokenReceived;
        _service.Messaging.MessageReceived += OnMessageReceived;
    }

    private void InitializeFirebase(LocalFirebaseService service)
    {
        Log.Info("Enabling data collection.");
        service.Analytics.SetAnalyticsCollectionEnabled(true);
        service.Analytics.SetUserId(GameVersion.ProductName + DeviceIdentity.Load(service.DataFolder, Log, StoreWriter.Of(Loop)));
        service.Analytics.SetSessionTimeoutDuration(SessionTimeout);
        firebaseInitialized = true;
    }

    private bool IsOnline() =>
        GS.Inst is { IsAlive: true } gs ? gs.internetAvail : Loop.Services.TryGet<INetworkStatus>()?.IsReachable ?? true;
}
