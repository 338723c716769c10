using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;

namespace Cupfall.Engine.Hosting;

/// <summary>
/// What runs the loop: a clock, somewhere to draw, input and sound. The window host gives real ones; the
/// headless host a manual clock, no drawing and no devices.
/// </summary>
public interface IHostBackend : IDisposable
{
    IClock Clock { get; }
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioDevice Audio { get; }

    /// <summary>True once the player has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>True while the app has the player's attention (the window has the focus); hosts without a
    /// window are always in the foreground.</summary>
    bool IsFocused => true;

    void SetTargetFrameRate(int framesPerSecond);

    /// <summary>Called after each frame: the headless host moves its clock on here.</summary>
    void AfterFrame();
}
