using Cupfall.Engine.Core;

namespace Cupfall.Engine.Tests.Support;

/// <summary>Counts its frames: the least a per-frame component can do, so a frame's cost is the loop's own.</summary>
internal sealed class FrameCounter : Component
{
    public int Frames;

    protected override void Update() => Frames++;
}

/// <summary>The scene the frame benchmark measures, shared with the test that checks it does what it claims.</summary>
internal static class UpdaterScene
{
    /// <summary>Builds <paramref name="count"/> root objects with one <see cref="FrameCounter"/> each.</summary>
    public static FrameCounter[] Build(GameLoop loop, int count)
    {
        var counters = new FrameCounter[count];
        using (loop.BeginConstruction())
        {
            for (var i = 0; i < count; i++)
            {
                counters[i] = new GameObject(loop, "Counter " + i).AddComponent<FrameCounter>();
            }
        }

        return counters;
    }
}

/// <summary>Looks up tagged objects every frame, as game code that finds the ball or the cup by tag does.</summary>
internal sealed class TagSearcher : Component
{
    public string[] Tags = [];
    public int Searches;
    public int Hits;

    protected override void Update()
    {
        foreach (var tag in Tags)
        {
            Searches++;
            if (GameObject.FindWithTag(tag) is not null)
            {
                Hits++;
            }
        }
    }
}

/// <summary>The updater scene with tagged objects nested at its end and one searcher making many searches a frame.</summary>
internal static class TagSearchScene
{
    public const int SearchesPerFrame = 200;

    /// <summary>Searches cycle through four tags: three found deep in the last objects, one found nowhere.
    /// "Target0" is carried twice, so its searches walk the scene; the others are answered by the tag index.</summary>
    public static TagSearcher Build(GameLoop loop, int objects)
    {
        UpdaterScene.Build(loop, objects);
        using (loop.BeginConstruction())
        {
            var parent = new GameObject(loop, "Course").Transform;
            for (var i = 0; i < 3; i++)
            {
                var holder = new GameObject(loop, "Holder " + i, parent).Transform;
                new GameObject(loop, "Tagged " + i, holder) { Tag = "Target" + i }.AddComponent<FrameCounter>();
            }

            new GameObject(loop, "Second carrier") { Tag = "Target0" };
            var searcher = new GameObject(loop, "Searcher").AddComponent<TagSearcher>();
            searcher.Tags = [.. Enumerable.Range(0, SearchesPerFrame).Select(i => i % 4 == 3 ? "Missing" : "Target" + (i % 4))];
            return searcher;
        }
    }
}
