/*
 * Checks that assets handed to an AssetOwner die with the object that carries it, together with
 * their backend copy.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.Tests.Support;

namespace Cupfall.Engine.Tests.Behavior;

public sealed class AssetOwnerTests
{
    private sealed class BackendCopy : IDisposable
    {
        /// <summary>
        /// A count rather than a flag, so that freeing the same copy twice would fail the test.
        /// </summary>
        public int Frees { get; private set; }

        public void Dispose() => Frees++;
    }

    [Fact]
    public void Assets_owned_by_an_object_are_released_when_it_is_destroyed_and_not_before()
    {
        using var world = new TestWorld();
        var course = world.Spawn("Course");
        var owner = course.AddComponent<AssetOwner>();
        var copy = new BackendCopy();
        var texture = owner.Own(new Texture("grass", 2, 2) { BackendHandle = copy });
        var font = owner.Own(new Font("course-font", "none.ttf"));
        // Not passed to Own, so it must outlive the course.
        var shared = new Texture("shared", 2, 2);

        world.Step();
        Assert.True(texture.IsAlive);

        GameObject.Destroy(course);
        // Destroy is only a request; the release happens while this frame runs.
        world.Step();

        Assert.False(texture.IsAlive);
        Assert.False(font.IsAlive);
        Assert.Equal(1, copy.Frees);
        Assert.Null(texture.BackendHandle);
        Assert.True(shared.IsAlive);
    }
}
