namespace Cupfall.Engine.Raylib;

/// <summary>How the game window opens. Sizes are in pixels.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "Cupfall";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>Where to open instead of the default 16:9 size centred on the monitor (the last run's
    /// place, or a size asked for); it is fitted to the monitor first.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Open at <see cref="Width"/>×<see cref="Height"/> as given, centred, rather than at the
    /// largest 16:9 size up to it (a size asked for on the command line).</summary>
    public bool ExactSize { get; init; }

    /// <summary>Asks for 4x multisampling, which smooths the edges of 3D geometry. Off by default: on a software
    /// renderer it costs more than a frame's budget; the app turns it on where the last run measured it cheap.</summary>
    public bool Msaa4x { get; init; }

    /// <summary>The 3D pass's scale of the window (0.25–1), or null to choose it by measuring the first frames.</summary>
    public float? SceneScale { get; init; }

    /// <summary>The window cannot be made smaller than this, so layouts always have room.</summary>
    public (int Width, int Height) MinimumSize { get; init; } = (640, 360);

    /// <summary>Game time moves one frame's worth (1 / the target frame rate) each frame, whatever the wall
    /// clock does, as in the headless host: a scripted run in the window then plays exactly as its headless
    /// twin with the same seed, however slowly the frames are drawn.</summary>
    public bool SteadyClock { get; init; }
}
