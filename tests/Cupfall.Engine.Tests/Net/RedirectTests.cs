/*
 * Tests the redirect rule by itself and then as HttpService applies it. RedirectRule.Check is
 * given two addresses and returns null when the move is allowed. For whole requests, a handler
 * answers from a table in place of a network and records each address it is asked for. Get runs
 * such a request while stepping a test loop, and the tests then compare both the outcome and the
 * addresses asked.
 */
using HttpStatusCode = System.Net.HttpStatusCode;
using Cupfall.Engine.Net;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Net;

/// <summary>Redirects keep the address rules: same scheme and host (or loopback http up to https), at most five.</summary>
public sealed class RedirectTests
{
    /// <summary>
    /// Null from Check means "follow it". The second row differs in the case of the host name,
    /// which must not count as another host.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080/courses/g6", "http://127.0.0.1:5080/v2/g6", true)]
    [InlineData("https://cdn.example.org/g6", "https://CDN.example.org/old/g6", true)]
    [InlineData("http://127.0.0.1:5080/g6", "https://127.0.0.1:5443/g6", true)] // loopback http moving up to https
    [InlineData("http://127.0.0.1:5080/g6", "http://127.0.0.1:5081/g6", false)] // another port is another server
    [InlineData("http://127.0.0.1:5080/g6", "http://198.51.100.7/g6", false)] // plain http elsewhere
    [InlineData("http://127.0.0.1:5080/g6", "https://198.51.100.7/g6", false)] // another host, even on https
    [InlineData("http://127.0.0.1:5080/g6", "http://localhost:5080/g6", false)] // a name is another host
    [InlineData("https://cdn.example.org/g6", "http://cdn.example.org/g6", false)] // down to plain http
    [InlineData("https://cdn.example.org/g6", "https://mirror.example.org/g6", false)]
    [InlineData("https://cdn.example.org/g6", "ftp://cdn.example.org/g6", false)]
    public void Only_the_same_scheme_and_host_are_followed(string from, string to, bool followed) =>
        Assert.Equal(followed, RedirectRule.Check(new Uri(from), new Uri(to)) is null);

    /// <summary>Answers each address from a table; anything else is the body "course".</summary>
    private sealed class Redirecting(Dictionary<string, string> moves) : HttpMessageHandler
    {
        /// <summary>
        /// Filled before the answer is made, so an address that should never be contacted would
        /// show up here whatever the reply.
        /// </summary>
        public List<string> Asked { get; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var url = request.RequestUri!.AbsoluteUri;
            Asked.Add(url);
            // The answer is a plain 302 that nothing below the service follows, so each hop comes
            // back through this method. The target may be relative, as in the chain test, or
            // absolute.
            var response = moves.TryGetValue(url, out var to)
                ? new HttpResponseMessage(HttpStatusCode.Found) { Headers = { Location = new Uri(to, UriKind.RelativeOrAbsolute) } }
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("course"u8.ToArray()) };
            return Task.FromResult(response);
        }
    }

    /// <summary>
    /// Runs one request to its end and returns it with the addresses asked. The loop, the service
    /// and its handler are gone by then, so callers look only at the finished request and the list.
    /// </summary>
    private static (WebRequest Request, List<string> Asked) Get(string url, Dictionary<string, string> moves)
    {
        using var world = new TestWorld();
        var handler = new Redirecting(moves);
        using var web = new HttpService(handler);
        var request = web.Get(url, world.Loop);
        // The request runs off the loop's thread: let real time pass between frames.
        var deadline = Environment.TickCount64 + 5000;
        // The deadline of five seconds keeps a request that never ends from hanging the test run;
        // the caller's asserts then fail instead.
        while (!request.IsDone && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(1);
            world.Step();
        }

        return (request, handler.Asked);
    }

    private const string Start = "http://127.0.0.1:5080/courses/g6";

    [Fact]
    public void A_chain_of_five_on_the_same_server_is_followed_to_the_body()
    {
        // Start leads to /hop1, hop1 to /hop2 and so on until hop4 leads to /hop5: five moves.
        // hop5 is not in the table, so it answers with the body.
        var moves = Enumerable.Range(0, 5).ToDictionary(i => i == 0 ? Start : $"http://127.0.0.1:5080/hop{i}", i => $"/hop{i + 1}");
        var (request, asked) = Get(Start, moves);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("course", request.Text);
        Assert.Equal("http://127.0.0.1:5080/hop5", asked[^1]);
    }

    [Theory]
    [InlineData("http://198.51.100.7/courses/g6", "another host")]
    [InlineData("https://cdn.example.org/courses/g6", "another host")]
    [InlineData(Start, "more than 5 redirects")] // a loop
    public void Any_other_redirect_fails_the_request_as_refused_without_asking_the_new_address(string to, string why)
    {
        var (request, asked) = Get(Start, new() { [Start] = to });

        Assert.False(request.Succeeded);
        Assert.True(request.Refused);
        Assert.Contains(why, request.Error, StringComparison.Ordinal);
        // The refused address must not be asked even once. In the loop case it is Start itself, so
        // the count below has to tell the cases apart.
        Assert.All(asked, a => Assert.Equal(Start, a));
        // In the loop, the first request and five followed redirects make six, and the sixth
        // redirect is refused. Another host is refused straight after the first request.
        Assert.Equal(to == Start ? 6 : 1, asked.Count);
    }
}
