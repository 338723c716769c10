namespace Cupfall.Engine.Core;

/// <summary>
/// A <see cref="Task"/> seen as an operation a routine can wait for with <see cref="Wait.For(IAsyncOperation)"/>.
/// The task may finish on any thread; the operation completes only on the loop's thread, at the point of the
/// frame where posted work runs, so whatever resumes on it may touch scene objects.
/// </summary>
public class TaskOperation : IAsyncOperation
{
    private readonly GameLoop _loop;
    private Action<TaskOperation>? _completed;

    /// <param name="task">The work; its failure or cancellation becomes <see cref="Error"/>.</param>
    /// <param name="loop">The loop to complete on; the current thread's loop when omitted.</param>
    public TaskOperation(Task task, GameLoop? loop = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        Task = task;
        _loop = loop ?? GameLoop.Current;
        task.ContinueWith(static (t, state) => ((TaskOperation)state!).Finish(), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task Task { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the task did not succeed (its innermost exception's message, or "cancelled"); null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The exception the task failed with, if it failed.</summary>
    public Exception? Exception { get; private set; }

    public bool IsCanceled => IsDone && Task.IsCanceled;

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Raised on the loop's thread when the operation completes; a handler added afterwards runs at once.</summary>
    public event Action<TaskOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
                return;
            }

            _completed += value;
        }
        remove => _completed -= value;
    }

    private void Finish() => _loop.Post(Complete);

    private void Complete()
    {
        if (Task.IsFaulted)
        {
            Exception = Task.Exception!.InnerExceptions.Count == 1 ? Task.Exception.InnerException : Task.Exception;
            Error = Exception!.GetBaseException().Message;
        }
        else if (Task.IsCanceled)
        {
            Error = "cancelled";
        }

        OnCompleting();
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>Reads what the task produced, on the loop's thread, before the operation counts as done.</summary>
    protected virtual void OnCompleting()
    {
    }
}

/// <summary>A <see cref="TaskOperation"/> whose task produces a value.</summary>
public sealed class TaskOperation<T> : TaskOperation
{
    private readonly Task<T> _task;
    private T? _result;

    public TaskOperation(Task<T> task, GameLoop? loop = null)
        : base(task, loop) => _task = task;

    /// <summary>The task's value once the operation succeeded; reading it earlier or after a failure throws.</summary>
    public T Result => Succeeded
        ? _result!
        : throw new InvalidOperationException(IsDone ? $"The operation failed: {Error}" : "The operation has not completed yet.");

    protected override void OnCompleting()
    {
        if (_task.IsCompletedSuccessfully)
        {
            _result = _task.Result;
        }
    }
}
