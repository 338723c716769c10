using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Diagnostics;
using Cupfall.Engine.Input;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Match;
using Cupfall.Game.Match.TestGreen;
using Cupfall.Game.Screens.Menu;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// The practice green headless: the real scene with its ball, touch target, camera rig and drag surface, on a
/// 1280×720 screen, driven by a virtual pointer in top-left window pixels (as a player's mouse).
/// </summary>
internal sealed class TestGreenWorld : IDisposable
{
    public const double FrameSeconds = LoopFrames.FrameSeconds;

    public TestGreenWorld()
    {
        Loop = new GameLoop(new GameLoopOptions { Log = Log, Clock = Clock, Input = Input, Renderer = Renderer, Seed = 5 });
        Loop.Services.Add(new AssetLibrary(GameWorld.AssetsRoot, Log));
        CupfallGame.AddSceneKinds(Loop);
        MatchLayers.Define();
        Loop.Scenes.AddProvider(new DevScenes());
        Loop.Scenes.LoadScene(TestGreenScene.Name);
        Step(3);
        Ball = Ball.Inst ?? throw new InvalidOperationException("The green made no player's ball.");
        Aim = TrajectoryController.inst ?? throw new InvalidOperationException("The green made no shot input.");
        Cams = CamController.Inst ?? throw new InvalidOperationException("The green made no camera rig.");
        Camera = Camera.Main ?? throw new InvalidOperationException("The green has no main camera.");
    }

    public MemoryLog Log { get; } = new();
    public ManualClock Clock { get; } = new();
    public VirtualInput Input { get; } = new();
    public NullRenderer Renderer { get; } = new(new Vector2(1280, 720));
    public GameLoop Loop { get; }
    public Ball Ball { get; }
    public TrajectoryController Aim { get; }
    public CamController Cams { get; }
    public Camera Camera { get; }
    public Transform Rig => Cams.CameraParent!.Transform;

    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Where the ball shows on screen, in top-left window pixels.</summary>
    public Vector2 BallOnScreen()
    {
        var p = Camera.WorldToScreenPoint(Ball.Transform.Position);
        return new Vector2(p.X, Renderer.ScreenSize.Y - p.Y);
    }

    /// <summary>Top-left window pixels <paramref name="pixels"/> away from the ball on screen, at
    /// <paramref name="degrees"/> of the on-screen angle (0 straight below the ball, 90 to its left).</summary>
    public Vector2 AroundBall(float degrees, float pixels)
    {
        var a = degrees * MathF.PI / 180f;
        // Angle 0 is the finger below the ball; positive is to the left (x smaller); y grows downwards here.
        return BallOnScreen() + new Vector2(-MathF.Sin(a), MathF.Cos(a)) * pixels;
    }

    /// <summary>Opens the pause menu over the green, as its button would; destroying the object closes it.</summary>
    public GameObject OpenPauseMenu()
    {
        var menu = new GameObject(Loop, "Pause menu");
        menu.AddComponent<MenuUI>();
        return menu;
    }

    public void Press(Vector2 at)
    {
        Input.PressPointer(at);
        Step();
    }

    public void Move(Vector2 to)
    {
        Input.MovePointer(to);
        Step();
    }

    public void Release(Vector2 at)
    {
        Input.ReleasePointer(at);
        Step();
    }

    public void Step(int frames = 1) => LoopFrames.Step(Loop, Clock, frames);

    public void StepSeconds(double seconds) => Step(LoopFrames.For(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 3600) => LoopFrames.StepUntil(Loop, Clock, condition, maxFrames);

    public void Dispose() => Loop.Dispose();
}
