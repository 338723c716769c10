#pragma warning disable RS0030 // The window host is where real time enters the game: its clock reads a Stopwatch.
using System.Diagnostics;
using Cupfall.Engine.Audio;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Hosting;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib;

/// <summary>
/// The desktop host: a raylib window with its renderer, mouse and keyboard input and audio device, on a
/// real-time clock. Opening it needs a display; without one the constructor throws InvalidOperationException.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    /// <summary>Every raylib line reaches our log (<see cref="RaylibNativeLog"/>): its information, every loaded
    /// file and GL detail, goes to the log file, and the console shows its warnings and errors.</summary>
    internal const TraceLogLevel TraceLevel = TraceLogLevel.Info;

    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioDevice _audio;
    private bool _disposed;

    public RaylibBackend(RaylibWindowOptions options, ILog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);

        if (DisplayProbe.WhyNoDisplay(out var probe) is { } reason)
        {
            throw new InvalidOperationException($"The game window cannot be opened: {reason}.");
        }

        GlibcHeap.KeepLargeBuffersInHeap(log);
        Rl.SetTraceLogLevel(TraceLevel);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Msaa4x)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // No VSyncHint: the loop sets its own frame rate. No HighDpiWindow: drawing, clip and mouse
        // coordinates then all stay in the same framebuffer pixels.
        Rl.SetConfigFlags(flags);
        using (probe)
        {
            Rl.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }

        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The game window could not be opened (is there a display?).");
        }

        // Escape is game input (back, pause), not a way to close the window.
        Rl.SetExitKey(KeyboardKey.Null);
        // raylib reports a new size only after the next events are polled, so the line names the size asked for.
        var (width, height) = FitToMonitor(options);
        Rl.SetWindowMinSize(Math.Max(1, options.MinimumSize.Width), Math.Max(1, options.MinimumSize.Height));
        GpuName = GlRendererInfo.CurrentRendererName();
        IsSoftwareRenderer = GlRendererInfo.IsSoftware(GpuName);
        Multisampled = options.Msaa4x;
        log.Info($"Window opened at {width}x{height} ({Rlgl.GetVersion()}, renderer {LogText.Outside(GpuName ?? "unknown")}{(IsSoftwareRenderer ? ", software" : "")}{(Multisampled ? ", 4x multisampling" : "")}).");

        _renderer = new RaylibRenderer(log, new RaylibRenderSetup { IsSoftware = IsSoftwareRenderer, Multisampled = Multisampled, SceneScale = options.SceneScale });
        _audio = new RaylibAudioDevice(log);
        _steadyClock = options.SteadyClock ? new ManualClock() : null;
        Clock = _steadyClock is null ? new RealTimeClock() : _steadyClock;
    }

    private readonly ManualClock? _steadyClock;
    private double _frameStep = 1.0 / 60.0;

    public IClock Clock { get; }

    /// <summary>The GL renderer's name as the driver gives it, or null when it could not be asked.</summary>
    public string? GpuName { get; }

    /// <summary>The window draws through a software rasteriser.</summary>
    public bool IsSoftwareRenderer { get; }

    /// <summary>The window was opened with 4x multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>Whether 4x multisampling fits the frame budget on this renderer, from this run's frames (null
    /// before any 3D was drawn). Multisampling is chosen when the window opens, so this is for the next run.</summary>
    public bool? MultisamplingFits => _renderer.MultisamplingFits;

    /// <summary>The 3D pass's chosen scale of the window, once chosen.</summary>
    public float? SceneScale => _renderer.SceneScale;

    /// <summary>The window's renderer, for what only it can say (the chosen scale, measured frames).</summary>
    public RaylibRenderer WindowRenderer => _renderer;
    public IRenderer Renderer => _renderer;
    public IInputSource Input { get; } = new RaylibInput();
    public IAudioDevice Audio => _audio;

    public bool CloseRequested => _disposed || Rl.WindowShouldClose();

    /// <summary>Zero or less runs uncapped.</summary>
    public bool IsFocused => !_disposed && Rl.IsWindowFocused();

    public void SetTargetFrameRate(int framesPerSecond)
    {
        Rl.SetTargetFPS(Math.Max(0, framesPerSecond));
        _frameStep = framesPerSecond > 0 ? 1.0 / framesPerSecond : 1.0 / 60.0;
    }

    /// <summary>Where the window is now, for the next run to open there; null once it is closed.</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (_disposed || !Rl.IsWindowReady())
            {
                return null;
            }

            var position = Rl.GetWindowPosition();
            return new WindowPlacement((int)position.X, (int)position.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    public void AfterFrame() => _steadyClock?.Advance(_frameStep);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _audio.Dispose();
        // Textures and fonts live in the window's GL context, so they go before the window does.
        _renderer.Dispose();
        Rl.CloseWindow();
    }

    /// <summary>The monitor is known only once the window exists, so the window opens at the size asked for
    /// and then shrinks, centred, when the monitor is smaller.</summary>
    private static (int Width, int Height) FitToMonitor(RaylibWindowOptions options)
    {
        var monitor = Rl.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
        var position = Rl.GetMonitorPosition(monitor);
        var area = new MonitorArea((int)position.X, (int)position.Y, monitorWidth, monitorHeight);
        var asked = options.ExactSize ? WindowPlacement.Centred(options.Width, options.Height, area) : options.Placement;
        if (asked is not null)
        {
            var placed = asked.Value.FitTo(area, options.MinimumSize);
            Rl.SetWindowSize(placed.Width, placed.Height);
            Rl.SetWindowPosition(placed.X, placed.Y);
            return (placed.Width, placed.Height);
        }

        var (width, height) = WindowFit.Size(options.Width, options.Height, monitorWidth, monitorHeight);
        if ((width, height) != (options.Width, options.Height))
        {
            Rl.SetWindowSize(width, height);
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
            return (width, height);
        }

        return (Rl.GetRenderWidth(), Rl.GetRenderHeight());
    }

    private sealed class RealTimeClock : IClock
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();

        public double CurrentTime => _watch.Elapsed.TotalSeconds;
    }
}
