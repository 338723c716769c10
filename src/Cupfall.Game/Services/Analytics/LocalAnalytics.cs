using System.Text.RegularExpressions;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Game.Services.Analytics;

/// <summary>
/// The analytics half of the local service: it records events into <see cref="AnalyticsEventFile"/> while
/// data collection is enabled, under the user identifier and in sessions. A session begins when collection
/// is enabled and again with the first event after the session time-out without any. Names follow the rules
/// of the phone service so that events made here would be accepted there. Like the phone service it works
/// on its own time: a session that enabling begins is recorded at the next frame, once the caller has had
/// the chance to set the user identifier.
/// </summary>
public sealed partial class LocalAnalytics
{
    public const int MaxParameters = 25;
    public const int MaxValueLength = 100;
    public const string SessionStartEvent = "session_start";

    private static readonly string[] s_reservedPrefixes = ["firebase_", "google_", "ga_"];

    private readonly Lock _gate = new();
    private readonly IWallClock _clock;
    private readonly ILog _log;
    private readonly AnalyticsEventFile _file;
    private DateTimeOffset _lastActivity;
    private bool _sessionPending;

    internal LocalAnalytics(AnalyticsEventFile file, IWallClock clock, ILog log)
    {
        _file = file;
        _clock = clock;
        _log = log;
    }

    public bool CollectionEnabled { get; private set; }

    public string UserId { get; private set; } = "";

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>The current session's identifier (its start in Unix seconds); 0 before the first.</summary>
    public long SessionId { get; private set; }

    public string EventFilePath => _file.Path;

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            _sessionPending = enabled && (_sessionPending || !CollectionEnabled);
            CollectionEnabled = enabled;
        }
    }

    public void SetUserId(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        lock (_gate)
        {
            UserId = userId;
        }
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        lock (_gate)
        {
            SessionTimeout = timeout;
        }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    /// <summary>Records an event. A bad event name drops the event; a bad parameter drops that parameter;
    /// a value too long is cut. Each is reported as a warning.</summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        lock (_gate)
        {
            if (!CollectionEnabled)
            {
                return;
            }

            if (!IsValidName(name))
            {
                _log.Warning($"Analytics event '{name}' dropped: names are 1 to 40 letters, digits and underscores, start with a letter and use no reserved prefix.");
                return;
            }

            var kept = new List<AnalyticsParameter>(Math.Min(parameters.Length, MaxParameters));
            foreach (var p in parameters)
            {
                if (!IsValidName(p.Name) || kept.Exists(k => k.Name == p.Name))
                {
                    _log.Warning($"Analytics event '{name}': parameter '{p.Name}' dropped (not a valid or not a new name).");
                }
                else if (kept.Count == MaxParameters)
                {
                    _log.Warning($"Analytics event '{name}': parameter '{p.Name}' dropped (more than {MaxParameters}).");
                }
                else if (p.Value.Length > MaxValueLength)
                {
                    _log.Warning($"Analytics event '{name}': the value of '{p.Name}' was cut to {MaxValueLength} characters.");
                    kept.Add(p with { Value = p.Value[..MaxValueLength] });
                }
                else
                {
                    kept.Add(p);
                }
            }

            var now = _clock.Now;
            if (_sessionPending || now - _lastActivity >= SessionTimeout)
            {
                StartSession(now);
            }

            _lastActivity = now;
            _file.Append(now, UserId, SessionId, name, kept);
        }
    }

    /// <summary>Records the session that enabling began, if it is still to be recorded.</summary>
    internal void Pump()
    {
        lock (_gate)
        {
            if (_sessionPending && CollectionEnabled)
            {
                StartSession(_clock.Now);
            }
        }
    }

    internal static bool IsValidName(string name) =>
        NamePattern().IsMatch(name) && !s_reservedPrefixes.Any(prefix => name.StartsWith(prefix, StringComparison.Ordinal));

    private void StartSession(DateTimeOffset now)
    {
        _sessionPending = false;
        SessionId = now.ToUnixTimeSeconds();
        _lastActivity = now;
        _file.Append(now, UserId, SessionId, SessionStartEvent, []);
    }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,39}$")]
    private static partial Regex NamePattern();
}
