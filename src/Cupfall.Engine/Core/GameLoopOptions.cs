using Cupfall.Engine.Audio;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Core;

/// <summary>What a host hands the loop: the clock, the seed and the backends.</summary>
public sealed class GameLoopOptions
{
    public required ILog Log { get; init; }
    public IClock Clock { get; init; } = new ManualClock();
    public int Seed { get; init; } = 1;
    public IInputSource Input { get; init; } = new NoInput();
    public IRenderer Renderer { get; init; } = new NullRenderer();
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    public Color ClearColor { get; init; } = Color.Black;
}
