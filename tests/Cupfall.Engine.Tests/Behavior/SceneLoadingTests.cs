/*
 * Checks how scenes are found, loaded and replaced. LoadScene only records a request and returns
 * an operation; the swap happens at the end of the next Step, so the tests compare the state
 * before and after it. Definitions come from the build list, by index or name, or from providers
 * such as ProviderOf. Most tests start from WorldWithScenes, which has "start" active and an empty
 * event log, and then follow which objects die, wake or live on.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class SceneLoadingTests
{
    /// <summary>A world whose build list holds "start" (0) and "lobby" (1), each with one recorder named after it.</summary>
    private static TestWorld WorldWithScenes()
    {
        var world = new TestWorld();
        world.Loop.Scenes.AddToBuildList("start", _ => world.Record("start thing"));
        world.Loop.Scenes.AddToBuildList("lobby", _ => world.Record("lobby thing"));
        world.Loop.Scenes.LoadScene(0);
        // The first frame ends with the load and the second runs the new object's Start, so
        // clearing afterwards leaves a log that holds only what a test causes.
        world.Step(2);
        world.Events.Clear();
        return world;
    }

    private sealed class ProviderOf(string name, Action<Scene> build) : ISceneProvider
    {
        /// <summary>
        /// Built once and handed out again on every match, so a test can tell two providers apart
        /// by reference even when their names are equal. The index -1 marks a scene outside the
        /// build list.
        /// </summary>
        public SceneDefinition Definition { get; } = new(name, -1, build);

        public SceneDefinition? FindScene(string wanted) => wanted == name ? Definition : null;
    }

    [Theory]
    [InlineData("index")]
    [InlineData("name")]
    public void A_load_waits_for_the_end_of_the_frame_and_replaces_the_scene(string by)
    {
        using var world = WorldWithScenes();
        var scenes = world.Loop.Scenes;
        var loaded = new List<string>();
        scenes.SceneLoaded += s => loaded.Add(s.Name);
        // Fetched before the load, since afterwards a search would no longer lead to the old
        // object.
        var startThing = world.Loop.FindComponent<Recorder>()!;

        var op = by == "index" ? scenes.LoadScene(1) : scenes.LoadScene("lobby");
        Assert.True(scenes.IsLoadPending);
        // Nothing is swapped yet: the old scene stays active and gets one more full frame.
        Assert.Equal("start", scenes.ActiveScene.Name);
        Assert.False(op.IsDone);

        world.Step();

        // The old object has its last Update and LateUpdate, then its teardown, and only then does
        // the new one wake. Start is missing because it waits for the next frame, which the last
        // assertion covers.
        Assert.Equal(["start thing.Update", "start thing.LateUpdate", "start thing.OnDisable", "start thing.OnDestroy", "lobby thing.Awake", "lobby thing.OnEnable"],
            world.Events.Take());
        Assert.Equal(["lobby"], loaded);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.False(startThing.IsAlive);
        Assert.Equal(("lobby", 1), (scenes.ActiveScene.Name, scenes.ActiveScene.BuildIndex));
        // IsActive takes the build index as text as well as the name.
        Assert.True(scenes.IsActive("1"));
        Assert.True(scenes.IsActive("lobby"));
        Assert.Equal(["lobby thing"], scenes.ActiveScene.RootObjects.Select(o => o.Name));

        world.Step();
        Assert.Equal(["Start", "Update", "LateUpdate"], world.Events.Of("lobby thing"));
    }

    [Fact]
    public void A_scene_build_takes_over_objects_made_ahead_under_a_switched_off_holder()
    {
        using var world = new TestWorld();
        var scenes = world.Loop.Scenes;
        GameObject? holder = null;
        Recorder? ahead = null;
        scenes.AddToBuildList("start", _ =>
        {
            holder = world.Spawn("holder");
            // Switched off before anything is put under it, so the objects made next do not get
            // Awake.
            holder.SetActive(false);
            ahead = world.Record("ahead", holder.Transform);
            world.Record("child", ahead.Transform);
        });
        scenes.AddToBuildList("lobby", _ =>
        {
            // Detaching has to come first: ahead would otherwise be destroyed with the holder, and
            // only a root can be moved, as the refusal for its child shows.
            ahead!.Transform.SetParent(null);
            scenes.MoveToActiveScene(ahead.GameObject);
            Assert.Throws<InvalidOperationException>(() => scenes.MoveToActiveScene(ahead.Transform.GetChild(0).GameObject));
        });
        scenes.LoadScene(0);
        world.Step(3);

        // Made ahead and switched off: nothing of it has run.
        Assert.Empty(world.Events.Of("ahead"));
        scenes.LoadScene(1);
        world.Step();

        // It wakes with the new scene, once the old one (with the holder) is gone, and belongs to the new scene.
        Assert.False(holder!.IsAlive);
        Assert.True(ahead!.IsAlive);
        Assert.Equal(["Awake", "OnEnable"], world.Events.Of("ahead"));
        Assert.Equal(["Awake", "OnEnable"], world.Events.Of("child"));
        Assert.Equal(["ahead"], scenes.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.Same(scenes.ActiveScene, ahead.Transform.GetChild(0).GameObject.Scene);

        // The next load replaces it as any object of the scene.
        var taken = ahead;
        // Loading "start" runs its builder again, which assigns a new object to ahead; taken keeps
        // hold of the old one for the check.
        scenes.LoadScene(0);
        world.Step();
        Assert.False(taken.IsAlive);
    }

    [Fact]
    public void Objects_kept_with_DontDestroyOnLoad_survive_with_their_children_and_keep_running()
    {
        using var world = WorldWithScenes();
        var keeper = world.Record("keeper");
        var child = world.Record("child", keeper.Transform);
        // A child of another object, so DontDestroyOnLoad turns it down with a log message and it
        // goes with the old scene.
        var notRoot = world.Spawn("not a root", world.Spawn("holder").Transform);
        GameObject.DontDestroyOnLoad(keeper.GameObject);
        GameObject.DontDestroyOnLoad(notRoot);
        var runningFrames = 0;
        keeper.StartRoutine(Count());

        world.Loop.Scenes.LoadScene(1);
        world.Step();
        // Read after the frame that swaps the scenes, so the two frames below must add exactly 2.
        var updatesBefore = keeper.Updates;
        world.Step(2);

        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(notRoot.IsAlive);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("'not a root' is not a root object", StringComparison.Ordinal));
        Assert.Same(world.Loop.Scenes.PersistentScene, keeper.GameObject.Scene);
        Assert.Same(world.Loop.Scenes.PersistentScene, child.GameObject.Scene);
        Assert.Equal(updatesBefore + 2, keeper.Updates);
        // One resume in the frame of the load and two after it: the routine missed no frame
        // through the swap.
        Assert.Equal(3, runningFrames);
        Assert.DoesNotContain("OnDestroy", world.Events.Of("keeper"));

        IEnumerator<Wait?> Count()
        {
            while (true)
            {
                yield return null;
                runningFrames++;
            }
        }
    }

    [Fact]
    public void A_later_load_in_the_same_frame_supersedes_the_earlier_one()
    {
        using var world = WorldWithScenes();
        var scenes = world.Loop.Scenes;
        var built = new List<string>();
        scenes.AddToBuildList("course", _ => built.Add("course"));
        scenes.AddProvider(new ProviderOf("practice 3", _ => built.Add("practice 3")));

        // "course" was added after "start" and "lobby", so its index is 2.
        var first = scenes.LoadScene(2);
        var second = scenes.LoadScene("practice 3");
        world.Step();

        Assert.Equal(["practice 3"], built);
        Assert.True(first.IsDone);
        // The superseded load is finished with an error and not left open, so whoever waits on it
        // is not stuck. Its builder never ran, as the built list shows.
        Assert.NotNull(first.Error);
        Assert.True(second.IsDone);
        Assert.Null(second.Error);
        Assert.Equal(("practice 3", -1), (scenes.ActiveScene.Name, scenes.ActiveScene.BuildIndex));
    }

    [Fact]
    public void Scenes_are_found_by_build_list_then_by_the_newest_provider()
    {
        using var world = WorldWithScenes();
        var scenes = world.Loop.Scenes;
        var older = new ProviderOf("g7", _ => { });
        var newer = new ProviderOf("g7", _ => { });
        scenes.AddProvider(older);
        scenes.AddProvider(newer);
        scenes.AddProvider(new ProviderOf("lobby", _ => { }));

        // The provider's "lobby" would have index -1, so 1 proves that the build list is asked
        // first.
        Assert.Equal(1, scenes.FindDefinition("lobby")!.BuildIndex);
        Assert.Equal("lobby", scenes.FindDefinitionByNameOrIndex("1")!.Name);
        Assert.Same(newer.Definition, scenes.FindDefinition("g7"));
        Assert.Null(scenes.FindDefinition("g8"));
        Assert.Null(scenes.FindDefinitionByNameOrIndex("9"));
        // An unknown scene throws at the call itself and not at the end of the frame, and leaves
        // no pending load behind.
        Assert.Throws<ArgumentException>(() => scenes.LoadScene("g8"));
        Assert.Throws<ArgumentOutOfRangeException>(() => scenes.LoadScene(9));
        Assert.False(scenes.IsLoadPending);
    }
}
