/*
 * Passes each request on to a socket handler and adds an Exchange to a list once the answer is
 * back. SendAsync, Seen and Clear all lock that list, since requests may finish on different
 * threads.
 */
namespace Cupfall.Game.Tests.Support;

/// <summary>The real socket handler, noting each request's address, If-None-Match and answer status.</summary>
internal sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler { AllowAutoRedirect = false })
{
    // Redirects are not followed, so a 302 is noted as 302.
    public sealed record Exchange(string Url, string? IfNoneMatch, int Status);

    private readonly List<Exchange> _seen = [];

    public IReadOnlyList<Exchange> Seen
    {
        get
        {
            lock (_seen)
            {
                // A copy, so a caller can go through it while later answers are added.
                return _seen.ToList();
            }
        }
    }

    public void Clear()
    {
        lock (_seen)
        {
            _seen.Clear();
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        // Entries follow the order of answers, not of sends; a request that throws leaves none.
        lock (_seen)
        {
            _seen.Add(new Exchange(request.RequestUri!.AbsoluteUri, request.Headers.IfNoneMatch.FirstOrDefault()?.ToString(), (int)response.StatusCode));
        }

        return response;
    }
}
