using System.Net;
using System.Net.Http.Json;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Net;
using Cupfall.Game.Services.Analytics;
using Cupfall.Game.Services.RealPlayers;
using Cupfall.Game.Tests.Support;
using Cupfall.GameServer.Tests.Support;

namespace Cupfall.GameServer.Tests;

/// <summary>A game that lost its token joins again as a new player under a fresh device id of its own; the server
/// still never hands a second token out for a device id it knows.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class LostTokenTests
{
    private const string LostLine = "whose token this game no longer holds";

    [Fact]
    public async Task A_game_whose_token_file_is_lost_joins_again_under_a_fresh_device_id_it_keeps()
    {
        await using var stores = new TestStores("sqlite");
        await using var server = await ServerHost.StartAsync(stores, new StatedResultVerifier());
        using var world = new GameWorld(seed: 31);
        world.BeforeInstall = loop =>
        {
            loop.Services.Add(new HttpService());
            loop.Services.Add(new GameServerAddress(server.Address.ToString()));
        };
        world.BootToLobby();
        world.RunUntilReal(() => RealPlayersClient.Inst!.IsRegistered, 60);
        var first = RealPlayersClient.Inst!.PlayerId;
        var folder = Path.Combine(world.DataDir, RealPlayersClient.FolderName);
        var token = Path.Combine(folder, RealPlayersClient.IdentityFileName);
        var kept = Path.Combine(folder, RealPlayersClient.DeviceFileName);
        var device = File.ReadAllText(Path.Combine(world.DataDir, DeviceIdentity.FileName)).Trim();
        Assert.False(File.Exists(kept));

        // The token file goes: the next start is refused for its device id, and joins as a new player at once.
        foreach (var lost in new[] { 1, 2 })
        {
            File.Delete(token);
            var before = File.Exists(kept) ? File.ReadAllText(kept) : null;
            world.Restart();
            world.RunUntilReal(() => RealPlayersClient.Inst!.IsRegistered, 60);
            var rejoined = RealPlayersClient.Inst!.PlayerId;
            Assert.NotEqual(first, rejoined);
            Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(LostLine, StringComparison.Ordinal));
            var fresh = File.ReadAllText(kept).Trim();
            Assert.True(Guid.TryParseExact(fresh, "N", out _), fresh);
            Assert.NotEqual(device, fresh);
            Assert.NotEqual(before, fresh);
            first = rejoined;
        }

        // A start with its token joins nobody new.
        world.Restart();
        world.RunUntilReal(() => RealPlayersClient.Inst!.IsRegistered, 60);
        Assert.Equal(first, RealPlayersClient.Inst!.PlayerId);
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains(LostLine, StringComparison.Ordinal));

        // The device ids already known still get no second token.
        foreach (var known in new[] { device, File.ReadAllText(kept).Trim() })
        {
            var again = await server.Client.PostAsJsonAsync("players", new { deviceId = known, name = "Mallory" });
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
        }
    }
}
