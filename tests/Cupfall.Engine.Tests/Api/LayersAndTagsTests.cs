/*
 * Checks layer names, layer masks and the search for objects by tag. Layers map names to indices 0
 * to 31, and a mask sets one bit for each known name. FindWithTag must return what a walk through
 * the live, active objects would find first, also after objects were retagged, hidden or
 * destroyed. Layer names are process-wide, whereas tagged objects belong to the test world.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Api;

public sealed class LayersAndTagsTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("no such layer", -1)]
    public void Built_in_layers_have_their_indices(string name, int index)
    {
        Assert.Equal(index, Layers.NameToLayer(name));
        // An unknown name gives -1, which has no name to look up in return.
        if (index >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(index));
        }
    }

    [Fact]
    public void Defined_layers_are_found_by_name_and_make_masks()
    {
        // Indices of this test's own; layer names are shared by the whole process.
        Layers.Define(27, "Test Ball");
        Layers.Define(28, "Test Wall");
        Layers.Define(27, "Test Ball");

        Assert.Equal(27, Layers.NameToLayer("Test Ball"));
        // Default is layer 0 and adds the 1. The unknown name must be skipped: shifting by its
        // index of -1 would set bit 31 in C#.
        Assert.Equal((1 << 27) | (1 << 28) | 1, Layers.Mask("Test Ball", "Test Wall", "Default", "no such layer"));
        Assert.Equal(0, Layers.Mask());
        // Defining 27 again under the same name was accepted above; giving 28 a different name is
        // not.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(28, "Test Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Test Far"));
        Assert.Equal("", Layers.LayerToName(40));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void An_object_layer_outside_0_to_31_is_refused(int layer)
    {
        using var world = new TestWorld();
        var o = world.Spawn("o");

        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        // The refused value must leave the layer as it was.
        Assert.Equal(Layers.Default, o.Layer);
    }

    [Fact]
    public void FindWithTag_finds_a_live_active_object_with_the_tag()
    {
        using var world = new TestWorld();
        // The hidden and the destroyed object carry the tag and were spawned before the player, so
        // a search that failed to skip them would return the wrong one.
        var hidden = world.Spawn("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var doomed = world.Spawn("doomed");
        doomed.Tag = "Player";
        GameObject.Destroy(doomed);
        world.Step();
        var parent = world.Spawn("parent");
        var player = world.Spawn("player", parent.Transform);
        player.Tag = "Player";

        Assert.Same(player, GameObject.FindWithTag("Player"));
        Assert.True(player.CompareTag("Player"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.Equal(GameObject.Untagged, parent.Tag);

        // The player itself stays switched on; its inactive parent is enough to hide it from the
        // search.
        parent.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void FindWithTag_follows_retagging_and_prefers_the_first_in_scene_order()
    {
        using var world = new TestWorld();
        var keeper = world.Spawn("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var a = world.Spawn("a");
        var b = world.Spawn("b");
        a.Tag = "Ball";
        Assert.Same(a, GameObject.FindWithTag("Ball"));

        // Retagging must drop the object from its old tag as well as add it to the new one.
        a.Tag = "Cup";
        Assert.Null(GameObject.FindWithTag("Ball"));
        Assert.Same(a, GameObject.FindWithTag("Cup"));

        // Several carriers: the surviving objects come first, then the scene in order, as the walk finds them.
        b.Tag = "Cup";
        Assert.Same(a, GameObject.FindWithTag("Cup"));
        keeper.Tag = "Cup";
        Assert.Same(keeper, GameObject.FindWithTag("Cup"));
        var plain = world.Spawn("plain");
        // The other three objects all carry Cup by now, so the new one is the first without a tag.
        Assert.Same(plain, GameObject.FindWithTag(GameObject.Untagged));

        GameObject.Destroy(keeper);
        GameObject.Destroy(a);
        world.Step();
        Assert.Same(b, GameObject.FindWithTag("Cup"));
    }
}
