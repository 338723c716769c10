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
