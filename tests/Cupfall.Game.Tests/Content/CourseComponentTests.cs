/*
 * Runs two course components inside a booted GameWorld and checks the state they leave on scene
 * objects. One test gives FixedAssestAfterLoadBundle a hidden object tree whose materials hold
 * shaders from different libraries; the other lets MovingObstacle drive a kinematic body. Both
 * fill in the component's fields straight after AddComponent and only then advance frames, because
 * the checks read what those frames did.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Content;

/// <summary>The course components with behaviour of their own: shader re-binding and moving obstacles.</summary>
public sealed class CourseComponentTests
{
    [Fact]
    public void Re_binding_gives_each_material_the_apps_shader_of_its_name_and_then_shows_the_objects()
    {
        using var world = new GameWorld();
        world.BootToLobby();
        // A second library yields an equally named shader that is a different instance, so the
        // identity checks below can tell a re-bound material from an untouched one.
        var foreign = new ShaderLibrary();
        var known = new Material("grass", foreign.Find(ShaderLibrary.Unlit));
        var unknown = new Material("odd", world.Loop.Graphics.Shaders.Add("Course/Odd", ShaderKind.Lit));
        var root = new GameObject("Visual");
        var child = new GameObject("Inner", root.Transform);
        // Only the root goes into Objectlist, so the child must stay inactive: showing applies to
        // the listed object and not to its children.
        child.SetActive(false);
        root.AddComponent<MeshRenderer>().Material = known;
        child.AddComponent<MeshRenderer>().Material = unknown;
        root.SetActive(false);
        var fix = new GameObject("Fix").AddComponent<FixedAssestAfterLoadBundle>();
        fix.Objectlist = [root];
        world.RunFrames(1);

        Assert.Same(world.Loop.Graphics.Shaders.Find(ShaderLibrary.Unlit), known.Shader);
        Assert.NotSame(foreign.Find(ShaderLibrary.Unlit), known.Shader);
        Assert.Equal("Course/Odd", unknown.Shader.Name);
        Assert.True(root.ActiveSelf);
        Assert.False(child.ActiveSelf);

        // A missing material is skipped.
        fix.ReplaceShaderForEditor([null, known]);
        Assert.Same(world.Loop.Graphics.Shaders.Find(ShaderLibrary.Unlit), known.Shader);
    }

    [Fact]
    public void A_moving_obstacle_slides_its_path_by_velocity_and_comes_back()
    {
        using var world = new GameWorld();
        world.BootToLobby();
        var block = new GameObject("Mover");
        block.Transform.Position = new Vector3(0, 0.3f, 0);
        var body = block.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        block.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 0.5f);
        var mover = block.AddComponent<MovingObstacle>();
        mover.Travel = new Vector3(3, 0, 0);
        mover.Period = 2;
        // Period 2 covers the way out and back: after 1 s X is near 3, after 2 s near 0 again.
        // Spinning at 90 degrees per second for those 2 s gives a yaw near 180; the ranges allow
        // for frame steps.
        mover.SpinDegreesPerSecond = 90;

        world.RunSeconds(1);
        Assert.InRange(block.Transform.Position.X, 2.9f, 3.05f);
        world.RunSeconds(1);
        Assert.InRange(block.Transform.Position.X, -0.05f, 0.1f);
        Assert.InRange(block.Transform.EulerAngles.Y, 170f, 190f);
    }
}
