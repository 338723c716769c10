using System.Net;

namespace Cupfall.Game.Tests.Support;

/// <summary>A stand-in content server that reports no courses beyond the built-in ones to every request.</summary>
internal sealed class NothingNewHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{}") });
}
