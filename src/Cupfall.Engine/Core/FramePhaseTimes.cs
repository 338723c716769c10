namespace Cupfall.Engine.Core;

/// <summary>The parts of a frame, in the order <see cref="GameLoop.Tick"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Posted work, input, the UI's input handling and the first runs of new components.</summary>
    Input,
    Fixed,
    /// <summary>Updates, routines, the scheduler and the frame systems.</summary>
    Update,
    /// <summary>Late updates and the audio.</summary>
    LateUpdate,
    Draw3D,
    DrawUi,
    /// <summary>End-of-frame routines and the renderer's end of frame (the picture shown).</summary>
    Present,
    /// <summary>Destruction, a scene switch and the frame's end handlers (the store writer).</summary>
    EndFrame,
}

/// <summary>
/// Where the last frame's time went, phase by phase: for benchmarks that tell one cause of a slow frame from
/// another. Put one on <see cref="GameLoop.PhaseTimes"/>; null in play, so nothing is spent. The measuring
/// host gives the timestamps (<paramref name="timestamp"/>, <paramref name="ticksPerSecond"/> of them a second):
/// the engine itself reads no real clock.
/// </summary>
public sealed class FramePhaseTimes(Func<long> timestamp, long ticksPerSecond)
{
    public static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _ticks = new long[PhaseCount];
    private long _mark;

    /// <summary>Milliseconds the last frame spent in <paramref name="phase"/>.</summary>
    public double Milliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / ticksPerSecond;

    internal void Begin()
    {
        Array.Clear(_ticks);
        _mark = timestamp();
    }

    /// <summary>The time since the last mark belongs to <paramref name="phase"/>.</summary>
    internal void End(FramePhase phase)
    {
        var now = timestamp();
        _ticks[(int)phase] += now - _mark;
        _mark = now;
    }
}
