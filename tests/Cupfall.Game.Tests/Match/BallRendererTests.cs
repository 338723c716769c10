/*
 * Rolls a ball through a trigger volume and checks that BallRenderer changes the material's colour
 * as the ball enters and again as it leaves.
 */
using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Match;

public sealed class BallRendererTests
{
    [Fact]
    public void A_ball_inside_the_volume_makes_the_material_see_through_and_leaving_makes_it_opaque_white()
    {
        using var g = new GreenWorld();
        var volume = g.Box("Arch", new Vector3(0, 0.5f, 4), new Vector3(2, 1, 1), BallPhysics.GroundMaterial);
        // As a trigger the box, which spans z 3.5 to 4.5, reports the ball without stopping it.
        volume.IsTrigger = true;
        var material = new Material("Arch", new ShaderLibrary().Default) { Color = new Color(0.2f, 0.5f, 0.9f) };
        volume.GameObject.AddComponent<BallRenderer>()._meshMaterials = material;
        var ball = g.Ball();
        g.Step(3);

        ball.BallForce = GreenWorld.Force(5);
        ball.HitBall();
        g.StepUntil(() => material.Color.A < 1, 120);
        Assert.Equal(new Color(0.2f, 0.5f, 0.9f, 0.4f), material.Color);

        g.StepUntil(() => material.Color.A == 1, 120);
        // Leaving sets plain white, not the colour the material started with.
        Assert.Equal(Color.White, material.Color);
        Assert.True(ball.Transform.Position.Z > 4.5f);
    }
}
