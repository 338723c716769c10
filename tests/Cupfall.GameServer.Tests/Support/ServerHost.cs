using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Cupfall.GameServer.Tests.Support;

/// <summary>One game server instance on a free loopback port over a test store, with a client for it.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SqlGameStore _store;

    private ServerHost(WebApplication app, SqlGameStore store, Uri address)
    {
        _app = app;
        _store = store;
        Address = address;
        Client = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    public IGameStore Store => _store;

    public static async Task<ServerHost> StartAsync(TestStores stores, IRoundVerifier verifier, Func<GameServerOptions, GameServerOptions>? tune = null)
    {
        var options = (tune ?? (o => o))(stores.ServerOptions());
        var store = await stores.OpenAsync();
        var app = GameServerApp.Build(options, store, verifier);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, store, new Uri(address + "/"));
    }

    /// <summary>Registers a new device and returns a client that sends its token.</summary>
    public async Task<(HttpClient Client, RoundWire.RegisterAnswer Player)> JoinAsync(string name)
    {
        var answer = await Client.PostAsJsonAsync("players", new { deviceId = "device-" + Guid.NewGuid().ToString("N"), name });
        Assert.Equal(System.Net.HttpStatusCode.Created, answer.StatusCode);
        var player = (await answer.Content.ReadFromJsonAsync<RoundWire.RegisterAnswer>())!;
        return (As(player.token), player);
    }

    public HttpClient As(string token)
    {
        var client = new HttpClient { BaseAddress = Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _store.DisposeAsync();
    }
}

/// <summary>A stand-in for the re-player in the server's own tests: the "replay" states its result outright
/// and "refuse" makes it refused, so these tests pin the server's handling, not the golf.</summary>
public sealed class StatedResultVerifier : IRoundVerifier
{
    public int Replays;

    public string? KeyOf(JsonElement replay) =>
        replay.TryGetProperty("course", out var course) ? course.GetInt32() + ":" + replay.GetProperty("seed").GetInt64() : null;

    public IReadOnlyList<GhostReference> GhostsOf(JsonElement replay) => [];

    public RoundVerdict Verify(JsonElement replay, IReadOnlyDictionary<long, string> ghostReplays, CancellationToken cancel) =>
        Interlocked.Increment(ref Replays) < 0 ? throw new InvalidOperationException() :
        replay.TryGetProperty("refuse", out var reason)
            ? new RoundVerdict.Refused(reason.GetString()!)
            : new RoundVerdict.Accepted(
                replay.GetProperty("course").GetInt32(), replay.GetProperty("strokes").GetInt32(), replay.GetProperty("holed").GetBoolean(),
                "0.1.0", replay.GetProperty("course").GetInt32() + ":" + replay.GetProperty("seed").GetInt64());

    public static object Round(int course, int strokes, long seed, bool holed = true) => new { replay = new { course, strokes, holed, seed } };
}

/// <summary>A stand-in for the re-player where a test needs real rounds stored and handed out, not checked: each
/// round file is read as the server reads it and taken at its own claim, with no re-play.</summary>
public sealed class ClaimTrustingVerifier : IRoundVerifier
{
    private readonly ReplayVerifier _keys = new(RecordedRounds.ReplayOptions);

    public string? KeyOf(JsonElement replay) => _keys.KeyOf(replay);

    public IReadOnlyList<GhostReference> GhostsOf(JsonElement replay) => _keys.GhostsOf(replay);

    public RoundVerdict Verify(JsonElement replay, IReadOnlyDictionary<long, string> ghostReplays, CancellationToken cancel) =>
        RoundFileJson.Read(replay, out var round) is { } unreadable
            ? new RoundVerdict.Refused(unreadable)
            : new RoundVerdict.Accepted(round!.Course, round.PlayerStrokes, round.PlayerHoled, round.GameVersion, KeyOf(replay)!);
}
