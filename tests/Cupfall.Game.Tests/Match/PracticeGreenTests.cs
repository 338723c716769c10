/*
 * Checks the practice green by acting on its loop and reading back the result. Each test builds
 * its own TestGreenWorld, and two of them place the ball by writing its body's position instead of
 * playing a stroke. The steps that follow let the green react before the arch material or the
 * ball's flags are read. The drawing test takes its counts from the last frame drawn, so it needs
 * at least one step first.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

/// <summary>The practice green's own pieces: what it draws and the arch that lets the ball be seen.</summary>
public sealed class PracticeGreenTests
{
    [Fact]
    public void The_arch_turns_see_through_while_the_ball_is_under_it_and_opaque_white_after()
    {
        using var g = new TestGreenWorld();
        var arch = g.Loop.FindObject(o => o.Name == "Under the arch")!.GetComponent<BallRenderer>()!._meshMaterials!;
        Assert.Equal(1f, arch.Color.A);

        g.Ball.Body!.Position = new Vector3(0, 0.25f, -3f);
        g.Step(3);
        Assert.Equal(BallRendererAlpha, arch.Color.A, 3);
        Assert.True(arch.IsTransparent);

        g.Ball.Body.Position = new Vector3(0, 0.25f, -8f);
        g.Step(3);
        // The whole colour is compared here, not just the alpha, so a tint left over from the
        // see-through state would fail too.
        Assert.Equal(Color.White, arch.Color);
    }

    private const float BallRendererAlpha = 0.4f;

    [Fact]
    public void The_green_draws_in_a_handful_of_calls_with_its_sky()
    {
        using var g = new TestGreenWorld();
        g.Step();

        var frame = g.Loop.Graphics.LastFrame;
        Assert.Equal(1, frame.Views);
        Assert.Equal(1, frame.SkyDraws);
        Assert.InRange(frame.MeshDraws, 8, 20);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Ground_around_the_green_is_terrain_and_a_ball_that_lands_there_is_put_back()
    {
        using var g = new TestGreenWorld();
        Assert.NotNull(g.Loop.FindObject(o => o.Name == "Terrain" && o.CompareTag(MatchLayers.Terrain)));
        // No stroke is played, so the state one would leave is set by hand: the spot to return to
        // and the hit flag.
        g.Ball.Lastpos = g.Ball.Transform.Position;
        g.Ball.isHit = true;

        g.Ball.Body!.Position = new Vector3(-8f, 0.5f, -5f); // beyond the gap in the left wall, over the rough
        // The dead flag is awaited first; 1.3 seconds later it must be down again, with the ball
        // back within 0.05 of Lastpos.
        g.StepUntil(() => g.Ball.IsballDead, 120);
        g.StepSeconds(1.3);

        Assert.False(g.Ball.IsballDead);
        Assert.True(Vector3.Distance(g.Ball.Lastpos, g.Ball.Transform.Position) < 0.05f);
    }
}
