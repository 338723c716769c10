/*
 * Drives RaylibTextureCache through a counting uploader, so that uploads and unloads can be
 * checked without a window. Get makes the cache call the uploader, and releasing or destroying a
 * texture must lead back to its Unload. The tests compare two numbers that have to agree: the
 * entries in the cache and the ids still on the pretend GPU. The last test adds a
 * FreedMemoryGiveBack, which gathers what releases free and acts on it only at a frame end.
 */
using Cupfall.Engine.Core;
using Raylib_cs;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>The cache's bookkeeping, with the GPU replaced by a counter (uploading needs a window).</summary>
// raylib writes a line for each image it loads; beside the native log test those lines would land in its log.
[Collection(RaylibLogLevel.Collection)]
public sealed class TextureCacheTests
{
    private sealed class CountingUploader : ITextureUploader
    {
        /// <summary>
        /// raylib takes texture id 0 for no texture, so the numbering starts at 1.
        /// </summary>
        private uint _nextId = 1;

        public HashSet<uint> OnGpu { get; } = [];

        public Texture2D? Upload(Rendering.Texture texture)
        {
            // A name starting with "broken" plays an upload that fails: null is returned and no id
            // is recorded.
            if (texture.Name.StartsWith("broken", StringComparison.Ordinal))
            {
                return null;
            }

            var gpu = new Texture2D { Id = _nextId++, Width = texture.Width, Height = texture.Height };
            OnGpu.Add(gpu.Id);
            return gpu;
        }

        public void Unload(Texture2D gpu) => Assert.True(OnGpu.Remove(gpu.Id), $"texture {gpu.Id} unloaded twice or never uploaded");
    }

    [Fact]
    public void Releasing_200_textures_returns_the_cache_and_the_gpu_to_their_start_size()
    {
        var uploader = new CountingUploader();
        using var cache = new RaylibTextureCache(uploader);
        var kept = new Rendering.Texture("kept", 4, 4);
        cache.Get(kept);
        // Both numbers are 1 here, from the kept texture, which must outlive all that follows.
        var start = (Cached: cache.Count, OnGpu: uploader.OnGpu.Count);

        // Indices 0, 50, 100 and 150 are broken, so 196 of the 200 uploads succeed.
        var course = Enumerable.Range(0, 200).Select(i => new Rendering.Texture(i % 50 == 0 ? $"broken{i}" : $"course{i}", 8, 8)).ToList();
        foreach (var texture in course)
        {
            cache.Get(texture);
            // Asking twice must not upload twice: each upload takes a new id, so a repeat would
            // raise the GPU count above 196.
            cache.Get(texture);
        }

        // A failed upload takes up a cache entry too, hence 200 here but 196 on the GPU.
        Assert.Equal(start.Cached + 200, cache.Count);
        Assert.Equal(start.OnGpu + 196, uploader.OnGpu.Count);

        // Half destroyed as game code does it, half released directly; releasing twice is harmless.
        for (var i = 0; i < course.Count; i++)
        {
            if (i % 2 == 0)
            {
                GameObject.Destroy(course[i]);
            }
            else
            {
                course[i].Release();
            }

            course[i].Release();
        }

        Assert.Equal(start, (cache.Count, uploader.OnGpu.Count));
        Assert.All(course, t => Assert.Null(t.BackendHandle));
        // A released texture is not uploaded again when something still asks for it.
        Assert.False(cache.Get(course[1]).IsValid);
        Assert.Equal(start, (cache.Count, uploader.OnGpu.Count));
        Assert.True(cache.Get(kept).IsValid);
    }

    [Fact]
    public void Closing_the_renderer_unloads_what_is_left_once()
    {
        var uploader = new CountingUploader();
        var cache = new RaylibTextureCache(uploader);
        var a = new Rendering.Texture("a", 1, 1);
        var b = new Rendering.Texture("b", 1, 1);
        cache.Get(a);
        cache.Get(b);
        a.Release();

        // Disposed by hand rather than with using, because b has to be released after the cache is
        // gone. A second unload of b would fail the assertion in Unload.
        cache.Dispose();
        b.Release();

        Assert.Empty(uploader.OnGpu);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Pictures_freed_with_a_course_give_the_heap_back_once_at_the_frame_end_and_small_ones_wait()
    {
        var givenBack = 0;
        // The delegate counts its calls and reports success each time, as the count is above 0
        // after the increment.
        var freed = new FreedMemoryGiveBack(() => ++givenBack > 0);
        using var cache = new RaylibTextureCache(new CountingUploader(), freed);
        var icons = Enumerable.Range(0, 20).Select(i => new Rendering.Texture($"icon{i}", 64, 64)).ToList();
        var course = Enumerable.Range(0, 3).Select(i => new Rendering.Texture($"course{i}", 2048, 1024)).ToList();
        foreach (var texture in icons.Concat(course))
        {
            cache.Get(texture);
        }

        // Twenty icons come to 81,920 pixels, too little to trigger a give-back; the three course
        // pictures come to 6,291,456.
        icons.ForEach(t => t.Release());
        freed.AtFrameEnd();
        Assert.Equal(0, givenBack);

        course.ForEach(t => t.Release());
        // Releasing alone gives nothing back; that waits for AtFrameEnd, and the second frame end
        // finds nothing new to do.
        Assert.Equal(0, givenBack);
        freed.AtFrameEnd();
        freed.AtFrameEnd();
        Assert.Equal(1, givenBack);
        Assert.Equal(1, freed.GiveBacks);
    }
}

