/*
 * Checks which addresses the web policy accepts, where a null result from Check means allowed and
 * anything else means refused.
 */
using Cupfall.Engine.Net;

namespace Cupfall.Engine.Tests.Api;

public sealed class WebAddressPolicyTests
{
    [Theory]
    [InlineData("https://courses.example.org/count", true)]
    [InlineData("http://127.0.0.1:5080/courses/count", true)]
    [InlineData("http://127.8.9.10/courses/", true)]
    [InlineData("http://localhost:5080/courses/", true)]
    [InlineData("http://[::1]:5080/courses/", true)]
    [InlineData("http://courses.example.org/count", false)]
    [InlineData("http://192.168.1.20/courses/", false)]
    [InlineData("http://localhost.example.org/courses/", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("ftp://127.0.0.1/g6", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/courses/count", false)]
    public void Https_anywhere_plain_http_only_on_loopback(string url, bool allowed) =>
        Assert.Equal(allowed, WebAddressPolicy.Check(url) is null);
}
