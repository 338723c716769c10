using System.Text;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Net;

/// <summary>
/// One GET request, run off the loop's thread and completed on it, so a routine waits for it with
/// <see cref="Wait.For(IAsyncOperation)"/> and then reads <see cref="Text"/> or finds its file in place.
/// Made by <see cref="HttpService"/>.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    private readonly TaskOperation<WebResponse> _operation;
    private readonly CancellationTokenSource _cancel;

    internal WebRequest(string url, Func<CancellationToken, Task<WebResponse>> run, GameLoop loop)
    {
        Url = url;
        _cancel = new CancellationTokenSource();
        _operation = new TaskOperation<WebResponse>(Task.Run(() => run(_cancel.Token)), loop);
    }

    public string Url { get; }
    public bool IsDone => _operation.IsDone;
    public float Progress => _operation.Progress;

    /// <summary>True when the server answered with a success status and the whole body arrived.</summary>
    public bool Succeeded => _operation.Succeeded && _operation.Result.Error is null;

    /// <summary>Why the request failed (no connection, an HTTP error status, a cut-short or oversized body), or null.</summary>
    public string? Error => !IsDone ? null : _operation.Error ?? _operation.Result.Error;

    /// <summary>True when the request was refused by the game's own rules (an address or a redirect it may not
    /// follow): asking again cannot help.</summary>
    public bool Refused => _operation.Succeeded && _operation.Result.Refused;

    /// <summary>True when the server answered 304 to a conditional download: the held file is current.</summary>
    public bool NotModified => Succeeded && _operation.Result.NotModified;

    /// <summary>The entity tag the server gave the body, or null.</summary>
    public string? ETag => Succeeded ? _operation.Result.ETag : null;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int ResponseCode => _operation.Succeeded ? _operation.Result.StatusCode : 0;

    /// <summary>The body as UTF-8 text (requests made with <see cref="HttpService.Get"/>).</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    public byte[] Bytes => Succeeded ? _operation.Result.Body ?? [] : [];

    /// <summary>The answer's body whatever its status (<see cref="HttpService.Send"/> keeps it for refusals too);
    /// empty when no answer came.</summary>
    public string AnswerText => _operation.IsDone && _operation.Succeeded && _operation.Result.Body is { } body ? Encoding.UTF8.GetString(body) : "";

    /// <summary>Stops waiting for the server; the request then fails.</summary>
    public void Abort() => _cancel.Cancel();

    public void Dispose()
    {
        if (!IsDone)
        {
            _cancel.Cancel();
        }
    }
}

internal sealed record WebResponse(int StatusCode, byte[]? Body, string? Error)
{
    public bool Refused { get; init; }
    public bool NotModified { get; init; }
    public string? ETag { get; init; }
}
