using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Tests.Support;

/// <summary>
/// A headless game loop on a manual clock, driven frame by frame as the headless host drives it: the clock
/// moves 1/60 s, then the loop ticks. Input comes from a <see cref="VirtualInput"/>, the log is kept in
/// memory, and every <see cref="Recorder"/> writes to <see cref="Events"/>.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    /// <param name="recordPhases">Also note input polls and the renderer's frame begin and end in the event log.</param>
    public TestWorld(int seed = 1, bool recordPhases = false, Vector2? screenSize = null)
    {
        Renderer = new NullRenderer(screenSize ?? new Vector2(1280, 720));
        Loop = new GameLoop(new GameLoopOptions
        {
            Log = Log,
            Clock = Clock,
            Seed = seed,
            Input = recordPhases ? new RecordingInput(Events, Input) : Input,
            Renderer = recordPhases ? new RecordingRenderer(Events, Renderer) : Renderer,
        });
        Loop.Services.Add(Events);
    }

    public ManualClock Clock { get; } = new();
    public MemoryLog Log { get; } = new();
    public VirtualInput Input { get; } = new();
    public NullRenderer Renderer { get; }
    public EventLog Events { get; } = new();
    public GameLoop Loop { get; }

    public GameTime Time => Loop.Time;

    /// <summary>Messages logged as errors so far.</summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each (1/60 s by default).</summary>
    public void Step(int frames = 1, double frameSeconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(frameSeconds);
            Loop.Tick();
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Runs frames until <paramref name="condition"/> holds, and fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var frames = 0; !condition(); frames++)
        {
            if (frames >= maxFrames)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
            }

            Step();
        }

        return Loop.Time.FrameCount;
    }

    public GameObject Spawn(string name, Transform? parent = null) => new(Loop, name, parent);

    /// <summary>A new object carrying a <see cref="Recorder"/>; outside a construction scope its Awake runs at once.</summary>
    public Recorder Record(string name, Transform? parent = null) => Spawn(name, parent).AddComponent<Recorder>();

    /// <summary>Presses the pointer at <paramref name="at"/> for one frame and releases it there the next.</summary>
    public void Click(Vector2 at) => Drag(at, at);

    /// <summary>Presses at <paramref name="from"/>, runs a frame, releases at <paramref name="to"/>, runs a frame.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Input.PressPointer(from);
        Step();
        Input.ReleasePointer(to);
        Step();
    }

    public void Dispose() => Loop.Dispose();
}
