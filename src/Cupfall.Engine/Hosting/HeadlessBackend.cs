using System.Numerics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Hosting;

/// <summary>
/// No window: a manual clock that moves a fixed amount per frame, so frames run as fast as the machine allows
/// while game time passes as if at the target rate.
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    private readonly ManualClock _clock = new();

    public HeadlessBackend(IInputSource? input = null, Vector2? screenSize = null)
    {
        Input = input ?? new NoInput();
        NullRenderer = new NullRenderer(screenSize ?? new Vector2(1280, 720));
    }

    public IClock Clock => _clock;
    public NullRenderer NullRenderer { get; }
    public IRenderer Renderer => NullRenderer;
    public IInputSource Input { get; }
    /// <summary>Silent, and keeps no record: a headless run can play for hours.</summary>
    public SilentAudioDevice SilentAudio { get; } = new() { Records = false };
    public IAudioDevice Audio => SilentAudio;
    public bool CloseRequested => false;

    /// <summary>Game time per frame; follows the target frame rate, 60 by default.</summary>
    public double FrameStep { get; private set; } = 1.0 / 60.0;

    public void SetTargetFrameRate(int framesPerSecond) => FrameStep = framesPerSecond > 0 ? 1.0 / framesPerSecond : 1.0 / 60.0;

    public void AfterFrame() => _clock.Advance(FrameStep);

    public void Dispose() { }
}
