namespace Cupfall.Engine.Core;

/// <summary>Work that finishes on a later frame; a routine can wait for it with <see cref="Wait.For(IAsyncOperation)"/>.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }

    /// <summary>Why the operation failed, readable once it is done; null when it succeeded.</summary>
    string? Error { get; }
}

/// <summary>An operation finished by whoever started it.</summary>
public class AsyncOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }
    public float Progress { get; set; }
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    public event Action<AsyncOperation>? Completed;

    public void Complete(string? error = null)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
