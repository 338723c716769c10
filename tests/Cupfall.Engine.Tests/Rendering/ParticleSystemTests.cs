/*
 * Runs particle systems inside a real GameLoop on a manual clock, so emission, ageing and mesh
 * building happen at exact times. The constructor makes the loop and its camera, Make adds a
 * system and ticks until it has started, and Frames moves on in steps of 1/50 s. Results are read
 * from the system, from its mesh or from the renderer's draw count. Particles age with each tick,
 * so the number of frames before a check is part of the test.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tests.Rendering;

/// <summary>Particles: pooled, aged and coloured over life, drawn as one camera-facing mesh.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    private readonly NullRenderer _renderer = new();
    private readonly ManualClock _clock = new();
    private readonly GameLoop _loop;

    public ParticleSystemTests()
    {
        // The fixed seed makes random spreads repeat from run to run.
        _loop = new GameLoop(new GameLoopOptions { Log = new MemoryLog(), Clock = _clock, Renderer = _renderer, Seed = 7 });
        var eye = new GameObject(_loop, "Camera") { Tag = Camera.MainCameraTag };
        // Squares_face_the_camera repeats this position as its eye point, so the two must change
        // together.
        eye.Transform.Position = new Vector3(0, 2, -10);
        eye.AddComponent<Camera>();
    }

    private ParticleSystem Make(float life = 1f)
    {
        var o = new GameObject(_loop, "Burst");
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = new Material("Confetti", _loop.Graphics.Shaders.Find(ShaderLibrary.UnlitTransparent));
        // Equal limits take the chance out of the lifetime, so a burst dies together.
        ps.LifetimeMin = life;
        ps.LifetimeMax = life;
        Frames(2); // the loop's first tick has no elapsed time, and a new component starts on the next
        return ps;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            // The clock moves before the tick, so that the tick sees 0.02 s pass.
            _clock.Advance(1.0 / 50);
            _loop.Tick();
        }
    }

    [Fact]
    public void A_burst_emits_its_count_draws_once_and_every_particle_dies_at_its_lifetime()
    {
        var ps = Make(life: 0.5f);
        var drawsBefore = _renderer.MeshDrawsLastFrame;

        Assert.Equal(40, ps.Emit(40));
        Frames(1);
        Assert.Equal(40, ps.AliveCount);
        // One more draw for all 40 particles, as they share one mesh with four corners each.
        Assert.Equal(drawsBefore + 1, _renderer.MeshDrawsLastFrame);
        Assert.Equal(4 * 40, ps.CurrentMesh!.VertexCount);

        Frames(20); // 0.42 s: still in the air
        Assert.Equal(40, ps.AliveCount);
        Frames(6); // past 0.5 s
        Assert.Equal(0, ps.AliveCount);
        // With nothing alive the system issues no draw at all.
        Assert.Equal(drawsBefore, _renderer.MeshDrawsLastFrame);
    }

    [Fact]
    public void The_pool_caps_a_burst_and_a_steady_rate()
    {
        // A life of 10 s outlasts the 55 frames below, so particles leave only through Clear.
        var ps = Make(life: 10f);
        ps.Capacity = 16;

        Assert.Equal(10, ps.Emit(10));
        // Ten are in use, so only 16 - 10 = 6 fit; Emit returns what it really emitted.
        Assert.Equal(6, ps.Emit(10));
        Assert.Equal(0, ps.Emit(1));
        Assert.Equal(16, ps.AliveCount);

        ps.Clear();
        ps.RateOverTime = 100;
        ps.Emitting = true;
        Frames(5); // 0.1 s at 100 a second
        // Ten are due; one either way allows for rounding at the frame boundaries.
        Assert.InRange(ps.AliveCount, 9, 11);
        // A further second would bring 100 more, so only the capacity holds the count.
        Frames(50);
        Assert.Equal(16, ps.AliveCount);
    }

    [Fact]
    public void Colour_and_size_move_from_start_to_end_over_life_times_the_tint()
    {
        var ps = Make(life: 1f);
        ps.StartColor = new Color(1, 0, 0, 1);
        ps.EndColor = new Color(0, 0, 1, 0);
        // A single white entry leaves the start and end colours as they are and takes the chance
        // out of the tint.
        ps.Palette = [new Color(1, 1, 1, 1)];
        ps.StartSize = 0.2f;
        ps.EndSize = 0.6f;
        ps.Gravity = Vector3.Zero;
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.Emit(1);
        Frames(25); // half its life

        var c = ps.ColorOf(0);
        Assert.Equal(0.5f, ps.AgeFraction(0), 2);
        Assert.Equal(0.5f, c.R, 2);
        Assert.Equal(0f, c.G, 3);
        Assert.Equal(0.5f, c.B, 2);
        Assert.Equal(0.5f, c.A, 2);
        var mesh = ps.CurrentMesh!;
        // Neighbouring corners are one side apart: 0.2 + (0.6 - 0.2) × 0.5 = 0.4.
        Assert.Equal(0.4f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 2);
        Assert.Equal(Rgba32.From(c), mesh.Colors![0]);

        ps.Palette = [new Color(0, 1, 0, 1)];
        ps.Clear();
        // No frame runs before the check, so the particle is still at age zero and shows the pure
        // start colour.
        ps.Emit(1);
        Assert.Equal(new Color(0, 0, 0, 1), ps.ColorOf(0)); // red start times a green tint
    }

    [Fact]
    public void Particles_fly_out_along_the_direction_and_gravity_bends_them_down()
    {
        var ps = Make(life: 3f);
        ps.Direction = Vector3.UnitY;
        // No spread and one speed give a path straight up that can be worked out by hand.
        ps.Spread = 0;
        ps.SpeedMin = ps.SpeedMax = 5;
        ps.Emit(1);
        Frames(10); // 0.2 s: y = 5t - g t^2 / 2 ≈ 0.80
        Assert.Equal(0.80f, ps.PositionOf(0).Y, 1);
        Frames(50); // past the top at 0.51 s, falling below where it started by 1.2 s
        Assert.True(ps.PositionOf(0).Y < 0, $"still at {ps.PositionOf(0).Y}");
    }

    [Fact]
    public void Squares_face_the_camera()
    {
        var ps = Make(life: 2f);
        // Spread sends the squares off in different directions, so facing is tested away from the
        // line to the eye as well.
        ps.Spread = 1;
        ps.Emit(8);
        Frames(3);
        var mesh = ps.CurrentMesh!;
        var eye = new Vector3(0, 2, -10);
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), eye - a) > 0, $"triangle {i / 3} turns its back to the eye");
        }
    }

    public void Dispose() => _loop.Dispose();
}
