/*
 * Confirms that the two benchmark scenes do a known amount of work per frame, by building each in
 * a TestWorld, stepping a fixed number of frames and comparing the counts.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

/// <summary>The frame benchmark measures this scene; here it is shown to do the work the benchmark claims.</summary>
public sealed class UpdaterSceneTests
{
    [Fact]
    public void Every_counter_updates_once_a_frame_from_its_first_frame()
    {
        using var world = new TestWorld();
        var counters = UpdaterScene.Build(world.Loop, 2000);
        // Building must not run an update, or the count after ten steps would be off by one.
        Assert.All(counters, c => Assert.Equal(0, c.Frames));

        world.Step(10);

        Assert.Equal(2000, world.Loop.Scenes.ActiveScene.RootObjects.Count);
        Assert.All(counters, c => Assert.Equal(10, c.Frames));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_tag_searcher_makes_every_search_a_frame_and_finds_the_tagged_objects()
    {
        using var world = new TestWorld();
        var searcher = TagSearchScene.Build(world.Loop, 500);

        world.Step(3);

        Assert.Equal(3 * TagSearchScene.SearchesPerFrame, searcher.Searches);
        // Each frame's searches find 150 objects in total, so three frames give 450.
        Assert.Equal(3 * 150, searcher.Hits);
        Assert.Equal("Tagged 2", GameObject.FindWithTag("Target2")!.Name);
    }
}
