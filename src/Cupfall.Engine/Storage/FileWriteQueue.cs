using System.Runtime.ExceptionServices;

namespace Cupfall.Engine.Storage;

/// <summary>One whole file to replace: its full path, the bytes already made, and how it is written (an
/// atomic replacement that throws when the file is not replaced). <paramref name="Tag"/> is the owner's.</summary>
public sealed record FileWrite(string Path, byte[] Contents, Action<FileWrite> Write, object? Tag = null);

/// <summary>What one write came to: null <paramref name="Error"/> when the file was replaced.</summary>
public readonly record struct FileWriteResult(FileWrite Write, string? Error);

/// <summary>
/// Replaces files off the caller's thread, one at a time, in the order they were handed over, so a frame hands
/// over bytes it has already made and goes on while the disk syncs them. A file handed over again while an
/// earlier version still waits (not yet started) is written once, with the newest contents, in the earlier one's
/// place: the version left out would have been replaced before anything read it. What each write came to is kept
/// until the owner collects it on its own thread (<see cref="TakeResults"/>), so a failure is reported where the
/// owner reports everything else.
/// </summary>
public sealed class FileWriteQueue
{
    private readonly object _gate = new();
    private readonly List<FileWrite> _waiting = [];
    private readonly List<FileWriteResult> _results = [];
    private bool _running;
    private ExceptionDispatchInfo? _hookFault;

    /// <summary>Called on the writing thread with each write just done, before the next one starts: the moments
    /// a kill leaves a new state on disk. Null in play.</summary>
    public Action<FileWrite>? Replaced { get; set; }

    /// <summary>True while anything handed over is waiting or being written.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>Queues <paramref name="write"/> after everything handed over before it, or in the place of a
    /// waiting write of the same file.</summary>
    public void Enqueue(FileWrite write)
    {
        ArgumentNullException.ThrowIfNull(write);
        bool start;
        lock (_gate)
        {
            var waiting = _waiting.FindIndex(w => string.Equals(w.Path, write.Path, StringComparison.Ordinal));
            if (waiting >= 0)
            {
                _waiting[waiting] = write;
            }
            else
            {
                _waiting.Add(write);
            }

            start = !_running;
            _running = true;
        }

        if (start)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static queue => queue.Drain(), this, preferLocal: false);
        }
    }

    /// <summary>Blocks until everything handed over is written or <paramref name="limit"/> has passed; true when
    /// nothing is left.</summary>
    public bool WaitUntilIdle(TimeSpan limit)
    {
        var deadline = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            while (_running)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }

            return true;
        }
    }

    /// <summary>The results of the writes finished since the last call, in the order they were written. A fault
    /// of the <see cref="Replaced"/> hook is thrown here, on the owner's thread.</summary>
    public FileWriteResult[] TakeResults()
    {
        lock (_gate)
        {
            if (_hookFault is { } fault)
            {
                _hookFault = null;
                fault.Throw();
            }

            if (_results.Count == 0)
            {
                return [];
            }

            var results = _results.ToArray();
            _results.Clear();
            return results;
        }
    }

    private void Drain()
    {
        while (true)
        {
            FileWrite write;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                write = _waiting[0];
                _waiting.RemoveAt(0);
            }

            string? error = null;
            try
            {
                write.Write(write);
            }
            catch (StorageWriteException e)
            {
                error = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
#pragma warning disable CA1031 // A fault of any kind must reach the owner, not end the process on a pool thread.
            catch (Exception e)
#pragma warning restore CA1031
            {
                error = $"{e.GetType().Name}: {e.Message}";
            }

            if (error is null && Replaced is { } replaced)
            {
                try
                {
                    replaced(write);
                }
#pragma warning disable CA1031 // Thrown again on the owner's thread by TakeResults.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    lock (_gate)
                    {
                        _hookFault ??= ExceptionDispatchInfo.Capture(e);
                    }
                }
            }

            lock (_gate)
            {
                _results.Add(new FileWriteResult(write, error));
            }
        }
    }
}
