using System.Net;
using System.Net.Sockets;
using Cupfall.Engine.Net;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Rounds;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>The game's side: a finished round waits in the data folder while the server is away and is posted
/// once it answers, and only once.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class RoundQueueTests(RecordedRounds recorded)
{
    [Fact]
    public async Task A_round_queued_offline_is_posted_once_after_reconnecting()
    {
        var port = FreePort();
        var round = recorded.Rounds[0];
        using var world = new GameWorld(seed: 12);
        world.BeforeInstall = loop =>
        {
            loop.Services.Add(new HttpService());
            loop.Services.Add(new GameServerAddress($"http://127.0.0.1:{port}"));
        };
        world.BootToLobby();
        var client = RealPlayersClient.Inst!;

        // No server: the round is kept, and the game plays on.
        client.Submit("Offline Ann", round);
        world.RunUntilReal(() => client.Outbox.Pending().Count == 1 && !client.IsRegistered, 30);
        world.RunFrames(120);
        Assert.Single(client.Outbox.Pending());
        Assert.False(client.IsRegistered);

        await using var stores = new TestStores("sqlite");
        await using var server = await ServerHost.StartAsync(stores, new ReplayVerifier(RecordedRounds.ReplayOptions), o => o with { Port = port });

        // The next try (every RetrySeconds) joins and posts it.
        world.RunUntilReal(() => client.PostedRounds == 1 && client.Outbox.Pending().Count == 0, 120);
        var identity = Path.Combine(world.DataDir, RealPlayersClient.FolderName, RealPlayersClient.IdentityFileName);
        if (!OperatingSystem.IsWindows())
        {
            // The token is readable by this user only.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(identity));
        }

        var stored = await server.Store.NearRoundsAsync(round.Course, 0, excludePlayerId: -1, 5);
        Assert.Equal("Offline Ann", Assert.Single(stored).PlayerName);

        // Queued again (a crash before the file went, say): answered as held, and still stored once.
        client.Submit("Offline Ann", round);
        world.RunUntilReal(() => client.PostedRounds == 2 && client.Outbox.Pending().Count == 0, 120);
        Assert.Single(await server.Store.NearRoundsAsync(round.Course, 0, excludePlayerId: -1, 5));

        // A later start keeps the token and has nothing left to post.
        world.Restart();
        world.RunFrames(60);
        Assert.True(RealPlayersClient.Inst!.IsRegistered);
        Assert.Empty(RealPlayersClient.Inst.Outbox.Pending());
        Assert.Single(await server.Store.NearRoundsAsync(round.Course, 0, excludePlayerId: -1, 5));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
