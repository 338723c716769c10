using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;
using Cupfall.Game.Tests.Support;
using Cupfall.Game.Tests.Support.Fuzz;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>A window's renderer outlives the courses and screens it draws (and, in the long bundle fuzz, whole
/// worlds): every GPU copy a course or a world takes must come back when it goes, or a long session keeps them
/// all.</summary>
public sealed class GpuHandleTests
{
    [Fact]
    public void Courses_played_and_left_and_a_world_torn_down_give_back_every_GPU_copy()
    {
        using var scratch = new TempFolder();
        var renderer = new HandleCountingRenderer(new NullRenderer(new System.Numerics.Vector2(1280, 720)));
        var data = Path.Combine(scratch.Path, "data");
        Directory.CreateDirectory(data);
        var bundles = BundleFuzz.CommittedBundles().Take(3).ToList();

        using (var world = new GameWorld(data, seed: 5, renderer).BootToLobby())
        {
            world.Gs.LevelLoadWaitSeconds = 0;
            var inLobby = renderer.HeldCount;
            Assert.True(inLobby > 0, "the lobby drew nothing through the renderer");
            foreach (var (name, bundle) in bundles)
            {
                File.WriteAllBytes(Path.Combine(data, "g6"), bundle);
                var load = world.Gs.Loadlevel(6);
                world.RunUntil(() => !load.IsRunning, 10);
                world.RunFrames(5);
                Assert.True(world.Loop.Scenes.ActiveScene.Name == "g6", $"{name} did not load");
                Assert.True(renderer.HeldCount > inLobby, $"{name} drew nothing of its own");

                world.Loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
                world.RunFrames(5);
                Assert.True(renderer.HeldCount <= inLobby, $"back in the lobby after {name}, still held: {string.Join(", ", renderer.Held)}");
            }
        }

        Assert.True(renderer.Taken > 0);
        Assert.True(renderer.HeldCount == 0, $"after the world's end, still held: {string.Join(", ", renderer.Held)}");
    }
}
