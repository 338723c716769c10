using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Platform;

namespace Cupfall.Game.Services.Analytics;

/// <summary>How the local analytics and messaging service is set up.</summary>
public sealed record LocalFirebaseOptions
{
    /// <summary>The app's data folder, where events, the device identifier and the message folder live.</summary>
    public required string DataFolder { get; init; }

    public required IWallClock Clock { get; init; }

    public required ILog Log { get; init; }

    /// <summary>When set, the dependency check reports this instead of looking (for tests and trials).</summary>
    public DependencyStatus? ReportedStatus { get; init; }

    /// <summary>How long the dependency check takes, as on a device that must fetch an update first.</summary>
    public TimeSpan CheckDelay { get; init; } = TimeSpan.Zero;

    /// <summary>How often, in seconds of real time, the message folder is looked into.</summary>
    public double MessagePollSeconds { get; init; } = 1.0;
}

/// <summary>
/// The desktop stand-in for the phone's analytics and messaging service: a dependency check that runs in
/// the background, <see cref="LocalAnalytics"/> and <see cref="LocalMessaging"/>. It keeps its own time
/// through the frame loop, where it records sessions and delivers messages.
/// </summary>
public sealed class LocalFirebaseService : IFrameSystem
{
    private readonly LocalFirebaseOptions _options;

    public LocalFirebaseService(LocalFirebaseOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        Analytics = new LocalAnalytics(new AnalyticsEventFile(options.DataFolder, options.Log), options.Clock, options.Log);
        Messaging = new LocalMessaging(options.DataFolder, options.Log, options.MessagePollSeconds);
    }

    public LocalAnalytics Analytics { get; }

    public LocalMessaging Messaging { get; }

    public string DataFolder => _options.DataFolder;

    /// <summary>
    /// Makes the service for <paramref name="loop"/> from the host's services, registers it there and lets
    /// it run with the frames. Null when the host provides no data folder or wall clock to build it on.
    /// </summary>
    public static LocalFirebaseService? Register(GameLoop loop, Func<LocalFirebaseOptions, LocalFirebaseOptions>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Services.TryGet<DataFolderInfo>() is not { } dataFolder || loop.Services.TryGet<IWallClock>() is not { } clock)
        {
            return null;
        }

        var options = new LocalFirebaseOptions { DataFolder = dataFolder.Path, Clock = clock, Log = loop.Log };
        var service = new LocalFirebaseService(configure?.Invoke(options) ?? options);
        loop.Services.Add(service);
        loop.AddFrameSystem(service);
        return service;
    }

    /// <summary>Checks, off the calling thread, that the service can work on this device.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(async () =>
    {
        if (_options.CheckDelay > TimeSpan.Zero)
        {
            await Task.Delay(_options.CheckDelay).ConfigureAwait(false);
        }

        return _options.ReportedStatus ?? CheckDataFolder();
    });

    public void Update(GameTime time)
    {
        Analytics.Pump();
        Messaging.Pump(time.RealtimeSinceStartup);
    }

    /// <summary>Why the last dependency check found the service unavailable, in words; null when it did not.</summary>
    public string? CheckProblem { get; private set; }

    /// <summary>The one thing the service needs on a desktop: a data folder it may write its events into.</summary>
    private DependencyStatus CheckDataFolder()
    {
        var folder = Path.Combine(_options.DataFolder, AnalyticsEventFile.FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".probe-{Guid.NewGuid():N}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            CheckProblem = null;
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CheckProblem = File.Exists(folder)
                ? $"{folder} is a file, not a folder"
                : $"cannot write to {folder}: {Engine.Platform.DataFolder.Explain(e)}";
            return e is UnauthorizedAccessException ? DependencyStatus.UnavailablePermission : DependencyStatus.UnavailableOther;
        }
    }
}
