using System.Net;
using System.Net.Http.Headers;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Net;

/// <summary>
/// The game's one way onto the network. Every request passes <see cref="WebAddressPolicy"/>; certificates are
/// checked by the platform's standard validation (no callback overrides it). Tests give their own handler.
/// A body larger than its cap, one that ends early, or a server silent for <see cref="IdleTimeout"/> fails the
/// request; a download is written beside its destination and moved into place only when complete.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _http;

    public HttpService(HttpMessageHandler? handler = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Cupfall", "1"));
    }

    /// <summary>How long the server may stay silent, before its answer or between parts of the body.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest body a <see cref="Get"/> accepts.</summary>
    public long MaxTextBytes { get; set; } = 256 * 1024;

    /// <summary>Fetches <paramref name="url"/> into memory.</summary>
    public WebRequest Get(string url, GameLoop? loop = null) =>
        new(url, token => Fetch(url, MaxTextBytes, null, token), loop ?? GameLoop.Current);

    /// <summary>Fetches <paramref name="url"/> into <paramref name="destination"/>, replacing it only when the whole
    /// body (at most <paramref name="maxBytes"/>) has arrived; a failed download leaves the old file, or none.</summary>
    public WebRequest Download(string url, string destination, long maxBytes, GameLoop? loop = null) =>
        new(url, token => Fetch(url, maxBytes, destination, token), loop ?? GameLoop.Current);

    private async Task<WebResponse> Fetch(string url, long maxBytes, string? destination, CancellationToken abort)
    {
        if (WebAddressPolicy.Check(url) is { } refused)
        {
            return new WebResponse(0, null, refused);
        }

        using var idle = CancellationTokenSource.CreateLinkedTokenSource(abort);
        idle.CancelAfter(IdleTimeout);
        var temp = destination is null ? null : destination + ".part";
        var moved = false;
        try
        {
            using var response = await _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return new WebResponse(status, null, $"HTTP/1.1 {status} {response.ReasonPhrase}");
            }

            var declared = response.Content.Headers.ContentLength;
            if (declared > maxBytes)
            {
                return new WebResponse(status, null, $"the body of {declared} bytes is larger than {maxBytes}");
            }

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            Stream sink = temp is null ? new MemoryStream() : new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            await using (sink.ConfigureAwait(false))
            {
                var buffer = new byte[64 * 1024];
                long total = 0;
                while (true)
                {
                    idle.CancelAfter(IdleTimeout);
                    var n = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (n == 0)
                    {
                        break;
                    }

                    total += n;
                    if (total > maxBytes)
                    {
                        return Fail(status, $"the body is larger than {maxBytes} bytes");
                    }

                    await sink.WriteAsync(buffer.AsMemory(0, n), abort).ConfigureAwait(false);
                }

                if (declared is { } length && total != length)
                {
                    return Fail(status, $"the body ended after {total} of {length} bytes");
                }

                if (sink is MemoryStream memory)
                {
                    return new WebResponse(status, memory.ToArray(), null);
                }

                await sink.FlushAsync(abort).ConfigureAwait(false);
                (sink as FileStream)?.Flush(flushToDisk: true);
            }

            File.Move(temp!, destination!, overwrite: true);
            moved = true;
            return new WebResponse(status, null, null);
        }
        catch (OperationCanceledException)
        {
            return Fail(0, abort.IsCancellationRequested ? "the request was aborted" : $"the server sent nothing for {IdleTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return Fail(0, e.GetBaseException().Message);
        }
        finally
        {
            // Runs after the partial file is closed: nothing half-written is left behind.
            if (temp is not null && !moved)
            {
                TryDelete(temp);
            }
        }

        static WebResponse Fail(int status, string error) => new(status, null, error);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose() => _http.Dispose();
}
