using System.Net;
using System.Net.Http.Headers;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Net;

/// <summary>
/// The game's one way onto the network. Every request passes <see cref="WebAddressPolicy"/>; certificates are
/// checked by the platform's standard validation (no callback overrides it). Tests give their own handler.
/// A body larger than its cap, one that ends early, or a server silent for <see cref="IdleTimeout"/> fails the
/// request; a download is written beside its destination and moved into place only when complete. Redirects
/// are followed by hand under <see cref="RedirectRule"/>, so every rule here holds for the address finally read.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _http;

    public HttpService(HttpMessageHandler? handler = null)
    {
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, AllowAutoRedirect = false }, disposeHandler: true)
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
        new(url, token => Fetch(url, MaxTextBytes, null, null, token), loop ?? GameLoop.Current);

    /// <summary>Fetches <paramref name="url"/> into <paramref name="destination"/>, replacing it only when the whole
    /// body (at most <paramref name="maxBytes"/>) has arrived; a failed download leaves the old file, or none.
    /// With <paramref name="ifNoneMatch"/> (an entity tag the server gave before) an unchanged file is answered
    /// 304: the request succeeds with <see cref="WebRequest.NotModified"/> and nothing is written.</summary>
    public WebRequest Download(string url, string destination, long maxBytes, GameLoop? loop = null, string? ifNoneMatch = null) =>
        new(url, token => Fetch(url, maxBytes, destination, ifNoneMatch, token), loop ?? GameLoop.Current);

    /// <summary>Sends <paramref name="json"/> (or nothing) to <paramref name="url"/> with <paramref name="method"/>,
    /// carrying <paramref name="bearerToken"/> when given. Redirects are not followed (a request that changes
    /// something is not sent on to another address); the answer's body is kept, within <see cref="MaxTextBytes"/>,
    /// for error statuses too (<see cref="WebRequest.AnswerText"/>), since a service says there why it refused.</summary>
    public WebRequest Send(HttpMethod method, string url, byte[]? json, string? bearerToken, GameLoop? loop = null) =>
        new(url, token => SendJson(method, url, json, bearerToken, token), loop ?? GameLoop.Current);

    private async Task<WebResponse> SendJson(HttpMethod method, string url, byte[]? json, string? bearerToken, CancellationToken abort)
    {
        if (WebAddressPolicy.Check(url) is { } refused)
        {
            return new WebResponse(0, null, refused) { Refused = true };
        }

        using var idle = CancellationTokenSource.CreateLinkedTokenSource(abort);
        idle.CancelAfter(IdleTimeout);
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(url));
            if (json is not null)
            {
                request.Content = new ByteArrayContent(json);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }

            if (bearerToken is not null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
            }

            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxTextBytes)
            {
                return new WebResponse(status, null, $"the body of {response.Content.Headers.ContentLength} bytes is larger than {MaxTextBytes}");
            }

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var memory = new MemoryStream();
            var buffer = new byte[16 * 1024];
            while (await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false) is var n and > 0)
            {
                if (memory.Length + n > MaxTextBytes)
                {
                    return new WebResponse(status, null, $"the body is larger than {MaxTextBytes} bytes");
                }

                memory.Write(buffer, 0, n);
            }

            var error = response.IsSuccessStatusCode ? null : $"HTTP/1.1 {status} {response.ReasonPhrase}";
            return new WebResponse(status, memory.ToArray(), error);
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(0, null, abort.IsCancellationRequested ? "the request was aborted" : $"the server sent nothing for {IdleTimeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new WebResponse(0, null, e.GetBaseException().Message);
        }
    }

    private async Task<WebResponse> Fetch(string url, long maxBytes, string? destination, string? ifNoneMatch, CancellationToken abort)
    {
        if (WebAddressPolicy.Check(url) is { } refused)
        {
            return Refuse(refused);
        }

        using var idle = CancellationTokenSource.CreateLinkedTokenSource(abort);
        idle.CancelAfter(IdleTimeout);
        var temp = destination is null ? null : destination + ".part";
        var moved = false;
        HttpResponseMessage? response = null;
        try
        {
            var address = new Uri(url);
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                if (ifNoneMatch is not null && EntityTagHeaderValue.TryParse(ifNoneMatch, out var tag))
                {
                    request.Headers.IfNoneMatch.Add(tag);
                }

                response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
                if (!RedirectRule.IsRedirect((int)response.StatusCode))
                {
                    break;
                }

                var location = response.Headers.Location;
                response.Dispose();
                response = null;
                if (location is null)
                {
                    return new WebResponse(0, null, "the server redirected without a Location");
                }

                if (redirects == RedirectRule.MaxRedirects)
                {
                    return Refuse($"more than {RedirectRule.MaxRedirects} redirects from {url}");
                }

                var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                if (RedirectRule.Check(address, next) is { } wrong)
                {
                    return Refuse($"{wrong}; {url} is not followed there");
                }

                address = next;
                idle.CancelAfter(IdleTimeout);
            }

            var status = (int)response.StatusCode;
            var etag = response.Headers.ETag?.ToString();
            if (status == 304 && ifNoneMatch is not null)
            {
                return new WebResponse(status, null, null) { ETag = etag ?? ifNoneMatch, NotModified = true };
            }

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
                    return new WebResponse(status, memory.ToArray(), null) { ETag = etag };
                }

                await sink.FlushAsync(abort).ConfigureAwait(false);
                (sink as FileStream)?.Flush(flushToDisk: true);
            }

            File.Move(temp!, destination!, overwrite: true);
            moved = true;
            return new WebResponse(status, null, null) { ETag = etag };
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
            response?.Dispose();

            // Runs after the partial file is closed: nothing half-written is left behind.
            if (temp is not null && !moved)
            {
                TryDelete(temp);
            }
        }

        static WebResponse Fail(int status, string error) => new(status, null, error);
        static WebResponse Refuse(string why) => new(0, null, why) { Refused = true };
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
