/*
 * Loads a course whose scene lists far more bot start spots than a match has players and checks
 * that only six balls appear. The test unpacks a committed bundle, pads the spot list in its scene
 * JSON, writes it to the data folder as g6 and loads level 6 from the lobby.
 */
using System.Text;
using System.Text.Json.Nodes;
using Cupfall.Engine.Tests.Support;
using Cupfall.Game.Tests.Support;
using Cupfall.Game.Tests.Support.Fuzz;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>A downloaded course shown outside a match stands one still ball on each start spot a match uses.</summary>
public sealed class StartSpotTests
{
    [Fact]
    public void A_course_listing_a_thousand_bot_spots_is_shown_with_six_balls()
    {
        using var scratch = new TempFolder();
        var data = Path.Combine(scratch.Path, "data");
        Directory.CreateDirectory(data);
        var forge = ZipForge.FromArchive(BundleFuzz.CommittedBundles().First().Bundle);
        var scene = BundleMutations.SceneEntry(forge);
        var root = JsonNode.Parse(BundleMutations.Unpacked(scene))!;
        // Single makes the search strict: a scene with no such list, or with two, fails here
        // instead of padding the wrong one.
        var spots = root["objects"]!.AsArray().SelectMany(Nodes).OfType<JsonObject>()
            .Select(o => o["Otherplayerreflist"]).OfType<JsonArray>().Single();
        for (var i = 0; i < 1000; i++)
        {
            // A JSON node can have only one parent, so each added spot must be a clone.
            spots.Add(spots[0]!.DeepClone());
        }

        forge.Replace(scene, Encoding.UTF8.GetBytes(root.ToJsonString()));
        File.WriteAllBytes(Path.Combine(data, "g6"), forge.Write());

        using var world = new GameWorld(data).BootToLobby();
        world.Gs.LevelLoadWaitSeconds = 0;
        var load = world.Gs.Loadlevel(6);
        world.RunUntil(() => !load.IsRunning, 10);
        world.RunFrames(2);

        Assert.Equal("g6", world.Loop.Scenes.ActiveScene.Name);
        var balls = world.Loop.AllObjects().Where(o => o.IsAlive && (o.Name == "PlayerBall" || o.Name.StartsWith("BotBall ", StringComparison.Ordinal))).ToList();
        Assert.Equal(6, balls.Count);
    }

    /// <summary>
    /// Walks depth first, giving a node before its descendants, and a plain value or null as
    /// itself: {"a":[1]} yields the object, the array, then 1.
    /// </summary>
    private static IEnumerable<JsonNode?> Nodes(JsonNode? node) =>
        node switch
        {
            JsonObject o => o.Select(p => p.Value).SelectMany(Nodes).Prepend(o),
            JsonArray a => a.SelectMany(Nodes).Prepend(a),
            _ => [node],
        };
}
