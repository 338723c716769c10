/*
 * Fixes the order and timing of component callbacks, from Awake to OnDestroy. Recorders made by
 * world.Record write each callback to the shared event log; tests change objects between or during
 * frames and compare the log with the expected sequence. Of reads one object's entries and leaves
 * the log alone, while Take returns everything and empties it, so tests clear the log where an
 * earlier phase would blur the result. The last test makes each callback throw in turn and checks
 * that the rest of the world carries on.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class LifecycleTests
{
    /// <summary>Remembers what its field held when Awake ran.</summary>
    private sealed class Configured : Component
    {
        public int Value;
        /// <summary>
        /// Stays at −1 until Awake has run, which tells "not yet awake" apart from having seen the
        /// default value 0.
        /// </summary>
        public int SeenInAwake = -1;

        protected override void Awake() => SeenInAwake = Value;
    }

    [Theory]
    [InlineData("construction scope")]
    [InlineData("template")]
    [InlineData("scene build")]
    public void Builders_configure_fields_before_Awake_runs(string path)
    {
        using var world = new TestWorld();
        var loop = world.Loop;
        Configured? made = null;
        // Value is set after AddComponent returns, so an Awake that ran inside AddComponent would
        // see 0 rather than 42. All three ways of building must hold it back until the builder is
        // done.
        void Build(GameObject root)
        {
            var child = new GameObject(loop, "child", root.Transform);
            made = child.AddComponent<Configured>();
            made.Value = 42;
        }

        switch (path)
        {
            case "construction scope":
                using (loop.BeginConstruction())
                {
                    Build(world.Spawn("root"));
                    // Still inside the scope, so Awake must not have run; leaving the scope
                    // triggers it.
                    Assert.Equal(-1, made!.SeenInAwake);
                }

                break;
            case "template":
                loop.Instantiate(new ObjectTemplate("root", Build));
                break;
            case "scene build":
                loop.Scenes.AddToBuildList("scene", _ => Build(world.Spawn("root")));
                loop.Scenes.LoadScene(0);
                // LoadScene only asks for the load, and the build runs during this frame.
                world.Step();
                break;
        }

        Assert.Equal(42, made!.SeenInAwake);
    }

    [Fact]
    public void Awake_waits_for_an_active_object_and_runs_once()
    {
        using var world = new TestWorld();
        var parent = world.Spawn("parent");
        parent.SetActive(false);
        var r = world.Record("r", parent.Transform);
        world.Step();
        Assert.Empty(world.Events.Take());

        parent.SetActive(true);
        // No step is needed here: activating the parent runs Awake and OnEnable at once, in that
        // order.
        Assert.Equal(["Awake", "OnEnable"], world.Events.Of("r"));
        world.Events.Clear();

        parent.SetActive(false);
        parent.SetActive(true);
        world.Step(2);

        // Awake does not repeat when the object comes back. Start appears after the second
        // OnEnable because no frame had run since the first one.
        Assert.Equal(["OnDisable", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], world.Events.Of("r"));
        Assert.Equal(2, r.Updates);
    }

    [Fact]
    public void OnEnable_and_OnDisable_follow_each_change_of_enabled_and_active_in_hierarchy()
    {
        using var world = new TestWorld();
        var parent = world.Spawn("parent");
        var r = world.Record("r", parent.Transform);
        var inactive = world.Spawn("inactive");
        inactive.SetActive(false);
        world.Events.Clear();

        (Action Change, string[] Expected)[] steps =
        [
            (() => r.Enabled = false, ["OnDisable"]),
            (() => parent.SetActive(false), []),
            (() => r.Enabled = true, []),
            (() => parent.SetActive(true), ["OnEnable"]),
            (() => r.GameObject.SetActive(false), ["OnDisable"]),
            (() => parent.SetActive(false), []),
            (() => r.GameObject.SetActive(true), []),
            (() => parent.SetActive(true), ["OnEnable"]),
            (() => r.Enabled = true, []),
            (() => r.Transform.SetParent(inactive.Transform), ["OnDisable"]),
            (() => r.Transform.SetParent(null), ["OnEnable"]),
        ];

        // The rows build on each other, so their order matters. For example, r is enabled again
        // while its parent is off and hears nothing; OnEnable comes only when the parent returns.
        // Events mark a change of the combined state, not of either flag.
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Change();
            Assert.True(steps[i].Expected.SequenceEqual(world.Events.Of("r")), $"step {i}: {string.Join(", ", world.Events.Of("r"))}");
            world.Events.Clear();
        }
    }

    [Fact]
    public void Start_runs_once_before_the_first_Update()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        world.Step();
        // Switching off and on again repeats OnEnable but must not bring a second Start.
        r.Enabled = false;
        r.Enabled = true;
        world.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate"], world.Events.Of("r"));
        Assert.True(r.HasStarted);
    }

    [Fact]
    public void Components_enabled_during_Update_start_on_the_next_frame()
    {
        using var world = new TestWorld();
        var keeper = world.Record("keeper");
        var sleeper = world.Record("sleeper");
        // Awake and OnEnable have already run at this point, but Start has not, as no frame has
        // passed.
        sleeper.Enabled = false;
        world.Step();
        var frame = world.Time.FrameCount;
        keeper.When("Update", () =>
        {
            // Limits the hook to the next frame; without the test each later Update would make
            // another object.
            if (world.Time.FrameCount == frame)
            {
                world.Record("made");
                sleeper.Enabled = true;
            }
        });
        world.Events.Clear();

        world.Step();
        // Objects enabled during Update get their OnEnable at once, but no Start, Update or
        // LateUpdate in the same frame.
        Assert.Equal(["keeper.Update", "made.Awake", "made.OnEnable", "sleeper.OnEnable", "keeper.LateUpdate"], world.Events.Take());

        world.Step();
        // Both Starts come before any Update. The order follows when components were enabled, not
        // when they were made: sleeper is older than made but runs after it.
        Assert.Equal(
            ["made.Start", "sleeper.Start", "keeper.Update", "made.Update", "sleeper.Update", "keeper.LateUpdate", "made.LateUpdate", "sleeper.LateUpdate"],
            world.Events.Take());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys()
    {
        using var world = new TestWorld();
        var killer = world.Record("killer");
        var victim = world.Record("victim");
        var child = world.Record("child", victim.Transform);
        world.Step();
        // The killer updates before the victim, so the victim's own Update and LateUpdate below
        // show that a destroyed object still finishes its frame.
        killer.When("Update", () => GameObject.Destroy(victim.GameObject));
        world.Events.Clear();

        world.Step();

        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], world.Events.Of("victim"));
        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], world.Events.Of("child"));
        Assert.False(victim.IsAlive);
        Assert.False(victim.GameObject.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        // The C# reference is still there after destruction; Live turns a reference to a dead
        // object into null.
        Assert.Null(EngineObject.Live(victim));
        Assert.Null(EngineObject.Live(victim.GameObject));
        Assert.DoesNotContain(victim.GameObject, world.Loop.Scenes.ActiveScene.RootObjects);

        world.Events.Clear();
        world.Step();
        Assert.Empty(world.Events.Of("victim"));
        Assert.Empty(world.Events.Of("child"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_empties_the_slot()
    {
        using var world = new TestWorld();
        var r = world.Record("r");
        Recorder? slot = r;
        world.Step();

        Component.Destroy(r);
        // Until the frame ends the component can still be found on its object.
        Assert.Same(r, r.GetComponent<Recorder>());
        world.Step();

        Assert.True(r.GameObject.IsAlive);
        Assert.Null(r.GameObject.GetComponent<Recorder>());
        Assert.Empty(r.GameObject.Components);
        Assert.Null(EngineObject.Live(slot));
        Assert.False(EngineObject.IsLive(slot));
        Assert.Equal(["OnDisable", "OnDestroy"], world.Events.Of("r")[^2..]);
    }

    [Fact]
    public void An_object_that_never_became_active_is_destroyed_without_callbacks()
    {
        using var world = new TestWorld();
        var o = world.Spawn("o");
        o.SetActive(false);
        // Added while the object is inactive, so its Awake has not run and no OnDisable or
        // OnDestroy is owed.
        o.AddComponent<Recorder>();

        GameObject.Destroy(o);
        world.Step();

        Assert.False(o.IsAlive);
        Assert.Empty(world.Events.Of("o"));
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on(string callback)
    {
        using var world = new TestWorld();
        Recorder faulty;
        Recorder witness;
        // The scope delays Awake until Throw has armed the recorder. Without it Awake and OnEnable
        // would already be over, and those rows could not fail on purpose.
        using (world.Loop.BeginConstruction())
        {
            faulty = world.Record("faulty").Throw(callback);
            witness = world.Record("witness");
        }

        // Several frames are needed for the FixedUpdate row, since the first has no delta and a
        // fixed step needs 0.02 s. The step after Destroy covers OnDisable and OnDestroy.
        world.Step(4);
        GameObject.Destroy(faulty.GameObject);
        world.Step();

        // The log entry must hold the exception's message and also name the component type and its
        // object.
        Assert.Contains(world.Errors, e => e.Contains($"faulty.{callback} failed on purpose", StringComparison.Ordinal)
                                           && e.Contains("Recorder on 'faulty'", StringComparison.Ordinal));
        // Four frames plus the one that destroys the faulty object: the witness misses none of
        // them.
        Assert.Equal(5, witness.Updates);
        Assert.Equal(5, world.Events.Of("witness").Count(e => e == "LateUpdate"));
        // Destruction goes through even when OnDisable or OnDestroy is the callback that throws.
        Assert.False(faulty.IsAlive);
    }
}
