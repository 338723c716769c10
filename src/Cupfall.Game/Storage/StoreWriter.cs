using Cupfall.Engine.Core;
using Cupfall.Engine.Storage;

namespace Cupfall.Game.Storage;

/// <summary>
/// The one way stored state reaches the disk. Every owner of stored keys (the profile, chests, the free-coin
/// offer, practice totals, settings, the leaderboard's total, counters) puts its keys into the store and marks
/// the writer dirty, and a file of its own (the device identifier) is handed over whole; the writer saves once,
/// at the end of the frame, so everything marked in one frame (a payment and the record that it was paid)
/// lands in the same write. The frame only takes the store's bytes; one writer off the frame's thread replaces
/// the files in the order they were handed over (<see cref="FileWriteQueue"/>), so the disk's sync never holds a
/// frame up. Writes are at least <see cref="WriteInterval"/> apart so a burst of changes costs one write; a scene
/// change and the run's end write at once and wait for the disk.
/// A failed write is logged and toasted once (on the loop's thread, at the end of a frame), keeps what it held
/// unsaved and is tried again at the next write.
/// A file whose owner must write it itself, off the loop's thread (the games service's), reports its failure
/// here (<see cref="ReportFailedFile"/>) and so follows the same policy, its retry run with the next write.
/// </summary>
public sealed class StoreWriter
{
    /// <summary>Changes must reach the disk soon even if the app is killed, but not on every change.</summary>
    public const double WriteInterval = 1.0;

    /// <summary>The toast shown when a write fails; once per run of failures, not at every retry.</summary>
    public const string NotSavedToast = "Your progress could not be saved.";

    /// <summary>How long a write that waits for the disk (a scene change, the run's end) waits at most: a disk
    /// that takes longer is failing, and its writes count as unsaved.</summary>
    public static readonly TimeSpan DiskWaitLimit = TimeSpan.FromSeconds(30);

    private static readonly object s_storeTag = new();

    private readonly GameLoop _loop;
    private readonly FileWriteQueue _queue = new();
    private readonly List<Action> _composers = [];
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string?>> _failedFiles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedWrites = new(StringComparer.Ordinal);
    private Action<string>? _fileReplaced;
    private bool _marked;
    private double _lastWrite = double.NegativeInfinity;

    private StoreWriter(GameLoop loop)
    {
        _loop = loop;
        loop.FrameEnded += OnFrameEnded;
        // A new scene is a long frame anyway; what the last one marked is on disk before the next one plays.
        // It does not hold back the next write: what the new scene marks as it starts is written on time.
        loop.Scenes.SceneLoaded += _ => Flush(atRunEnd: false, restartsInterval: false);
        // The last components disable as the loop shuts down; what they mark then still reaches the disk.
        loop.Disposed += () => Flush(atRunEnd: true);
    }

    /// <summary>Why the last write failed, or null when it reached the disk.</summary>
    public string? LastError { get; private set; }

    /// <summary>Shows the player <see cref="NotSavedToast"/>; the session puts in its toast.</summary>
    public Action<string>? ShowNotice { get; set; }

    /// <summary>Called with the full path of each file the writer has just replaced on disk (a handed-over
    /// file, then the store), on the writing thread and before the next replacement starts: the moments a
    /// kill leaves a new state behind, for tests that load the folder as it stands then. Null in play, so
    /// nothing is spent.</summary>
    public Action<string>? FileReplaced
    {
        get => _fileReplaced;
        set
        {
            _fileReplaced = value;
            _queue.Replaced = value is null ? null : write => value(write.Path);
        }
    }

    /// <summary>For tests that read the disk right after a frame: every frame that hands writes over waits
    /// for them and reports them before it ends, as if the disk were part of the frame.</summary>
    public bool WaitsForEachWrite { get; set; }

    /// <summary>True when something was marked and is not yet on disk (marked, or still being written).</summary>
    public bool IsPending => _marked || _queue.IsBusy;

    /// <summary>True while anything handed over has not reached the disk: marked, being written, failed, or
    /// changed in the store without a mark. A run that ends so has lost progress.</summary>
    public bool HasUnsaved => _marked || _queue.IsBusy || _files.Count > 0 || _failedFiles.Count > 0 || _failedWrites.Count > 0
        || _loop.Services.TryGet<IPreferences>() is { IsDirty: true };

    /// <summary>The writer of <paramref name="loop"/>, made on first use.</summary>
    public static StoreWriter Of(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Services.TryGet<StoreWriter>() is { } writer)
        {
            return writer;
        }

        writer = new StoreWriter(loop);
        loop.Services.Add(writer);
        return writer;
    }

    /// <summary>The caller has put changed keys into the store; they are written at the end of the frame.</summary>
    public void MarkDirty() => _marked = true;

    /// <summary>The caller's keys are put into the store by <paramref name="compose"/> just before the write, so
    /// state that changes often (the profile) is turned into text once per write. Marking the same
    /// <paramref name="compose"/> again before the write runs it once.</summary>
    public void MarkDirty(Action compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        if (!_composers.Contains(compose))
        {
            _composers.Add(compose);
        }

        _marked = true;
    }

    /// <summary>Writes <paramref name="contents"/> as the whole file <paramref name="path"/> (atomically) with
    /// the next write; a later hand-over of the same file before then replaces this one.</summary>
    public void WriteFile(string path, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(contents);
        _files[Path.GetFullPath(path)] = contents;
        _marked = true;
    }

    /// <summary>On the loop's thread: the file <paramref name="name"/>, written by its owner, failed for
    /// <paramref name="error"/>. It counts as unsaved until <paramref name="retry"/> (run with the next write;
    /// null when it wrote, else why not) or <see cref="ReportWrittenFile"/> says it reached the disk.</summary>
    public void ReportFailedFile(string name, string error, Func<string?> retry)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(retry);
        _failedFiles[name] = retry;
        Failed($"{name}: {error}", atRunEnd: false);
    }

    /// <summary>On the loop's thread: the file <paramref name="name"/>, written by its owner, reached the disk.</summary>
    public void ReportWrittenFile(string name)
    {
        if (_failedFiles.Remove(name) && !HasUnsaved)
        {
            Recovered();
        }
    }

    /// <summary>Writes now whatever is marked or unsaved, ignoring the interval, and waits for the disk; true
    /// when everything is on disk.</summary>
    public bool Flush() => Flush(atRunEnd: false);

    /// <summary>A write of the run's end (the quit, or after the loop has shut down): as <see cref="Flush()"/>,
    /// but a failure is only logged, as the screens are going and no toast would be seen.</summary>
    public bool FlushAtRunEnd() => Flush(atRunEnd: true);

    /// <summary>Waits for what was handed over to reach the disk (or fail) and reports it; true when nothing
    /// is left being written.</summary>
    public bool WaitForWrites() => WaitForWrites(atRunEnd: false);

    private void OnFrameEnded()
    {
        if (_marked && _loop.Time.RealtimeSinceStartup - _lastWrite >= WriteInterval)
        {
            HandOver(atRunEnd: false);
            if (WaitsForEachWrite)
            {
                WaitForWrites(atRunEnd: false);
                return;
            }
        }

        Report(_queue.TakeResults(), atRunEnd: false);
    }

    private bool Flush(bool atRunEnd, bool restartsInterval = true)
    {
        if (!HandOver(atRunEnd, restartsInterval))
        {
            return false;
        }

        return WaitForWrites(atRunEnd) && LastError is null;
    }

    private bool WaitForWrites(bool atRunEnd)
    {
        var idle = _queue.WaitUntilIdle(DiskWaitLimit);
        Report(_queue.TakeResults(), atRunEnd);
        if (!idle)
        {
            Failed($"the disk did not finish writing within {DiskWaitLimit.TotalSeconds:0} s", atRunEnd);
        }

        return idle;
    }

    /// <summary>On the loop's thread: composes the store, takes its bytes and hands them (after the files
    /// handed over) to the writing thread; false when there is no store.</summary>
    private bool HandOver(bool atRunEnd, bool restartsInterval = true)
    {
        if (_loop.Services.TryGet<IPreferences>() is not { } prefs)
        {
            return false;
        }

        var composers = _composers.ToArray();
        _composers.Clear();
        _marked = false;
        if (restartsInterval)
        {
            _lastWrite = _loop.Time.RealtimeSinceStartup;
        }

        foreach (var compose in composers)
        {
            compose();
        }

        foreach (var (path, contents) in _files)
        {
            _queue.Enqueue(new FileWrite(path, contents, static write => AtomicFile.Write(write.Path, write.Contents)));
        }

        _files.Clear();
        if (prefs.TakeSnapshot() is { } snapshot)
        {
            _queue.Enqueue(new FileWrite(snapshot.FilePath, snapshot.Contents, _ => prefs.WriteSnapshot(snapshot), s_storeTag));
        }

        // A file its owner writes itself is retried here, on the loop's thread, as before; only after a failure.
        string? error = null;
        foreach (var (name, retry) in _failedFiles.ToArray())
        {
            if (retry() is { } why)
            {
                error ??= $"{name}: {why}";
            }
            else
            {
                _failedFiles.Remove(name);
            }
        }

        if (error is not null)
        {
            Failed(error, atRunEnd);
        }

        return true;
    }

    /// <summary>On the loop's thread: what the writing thread did. A failed store write leaves the store
    /// dirty, a failed file goes back to be written again unless a newer one was handed over meanwhile; either
    /// is tried again one write interval later.</summary>
    private void Report(FileWriteResult[] results, bool atRunEnd)
    {
        foreach (var (write, error) in results)
        {
            if (error is null)
            {
                _failedWrites.Remove(write.Path);
                continue;
            }

            _failedWrites.Add(write.Path);
            // Tried again at the next write's time even if nothing else changes meanwhile.
            _marked = true;
            if (ReferenceEquals(write.Tag, s_storeTag))
            {
                _loop.Services.TryGet<IPreferences>()?.SnapshotLost();
                Failed(error, atRunEnd);
            }
            else
            {
                _files.TryAdd(write.Path, write.Contents);
                Failed($"{Path.GetFileName(write.Path)}: {error}", atRunEnd);
            }
        }

        if (LastError is not null && _failedWrites.Count == 0 && _failedFiles.Count == 0 && !_queue.IsBusy)
        {
            Recovered();
        }
    }

    private void Recovered()
    {
        if (LastError is not null)
        {
            _loop.Log.Info("The progress was saved again.");
        }

        LastError = null;
    }

    /// <summary>Logs and toasts the first failure of a run of them; later ones only replace the reason.</summary>
    private void Failed(string error, bool atRunEnd)
    {
        var first = LastError is null;
        LastError = error;
        if (first)
        {
            _loop.Log.Error($"Could not save the progress: {error}");
            if (!atRunEnd)
            {
                ShowNotice?.Invoke(NotSavedToast);
            }
        }
    }
}
