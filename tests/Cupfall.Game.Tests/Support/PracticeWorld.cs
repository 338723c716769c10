using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Physics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Practice;

namespace Cupfall.Game.Tests.Support;

/// <summary>
/// The game installed in a headless loop with the practice course's scenes opened directly (the practice course
/// needs nothing of the session), on a data folder of its own.
/// </summary>
internal sealed class PracticeWorld : IDisposable
{
    public PracticeWorld(Action<GameWorld>? beforeInstall = null)
    {
        Game = new GameWorld();
        beforeInstall?.Invoke(Game);
        CupfallGame.Install(Game.Loop);
    }

    public GameWorld Game { get; }
    public GameLoop Loop => Game.Loop;
    public string SceneName => Loop.Scenes.ActiveScene.Name;

    public int Stored(string key) => Game.Prefs.GetInt(key, int.MinValue);

    public bool IsStored(string key) => Game.Prefs.HasKey(key);

    public void Store(string key, int value)
    {
        Game.Prefs.SetInt(key, value);
        Game.Prefs.Save();
    }

    /// <summary>Opens a scene by name and runs until its objects have first run.</summary>
    public PracticeWorld Open(string scene)
    {
        Loop.Scenes.LoadScene(scene);
        Game.RunUntil(() => SceneName == scene && !Loop.Scenes.IsLoadPending, 2);
        Game.RunFrames(2);
        return this;
    }

    /// <summary>Opens course <paramref name="number"/> as the level list does (the unlocked maximum read first).</summary>
    public BallController OpenCourse(int number)
    {
        Open(PracticeScenes.Menu);
        LevelManager.LoadLevel(number);
        Game.RunUntil(() => SceneName == PracticeScenes.Level(number) && !Loop.Scenes.IsLoadPending, 2);
        Game.RunFrames(3);
        return Ball;
    }

    public BallController Ball => Loop.FindComponent<BallController>() ?? throw new InvalidOperationException("No practice ball is in play.");

    public Camera Camera => Camera.Main ?? throw new InvalidOperationException("No main camera.");

    /// <summary>Puts the ball at rest on <paramref name="place"/> (x, z), as if it had rolled there.</summary>
    public void PutBall(BallController ball, Vector2 place)
    {
        var body = ball.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(place.X, 0.25f, place.Y);
        body.Velocity = Vector3.Zero;
        Game.RunFrames(3);
    }

    /// <summary>The ball's place on the screen in top-left window pixels.</summary>
    public Vector2 BallOnScreen(BallController ball)
    {
        var p = Camera.WorldToScreenPoint(ball.Transform.Position);
        return Loop.Input.ToTopLeft(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses on the ball and holds the pointer <paramref name="offset"/> pixels away (top-left, y down).</summary>
    public Vector2 HoldAim(BallController ball, Vector2 offset)
    {
        var from = BallOnScreen(ball);
        Game.Input.PressPointer(from);
        Game.RunFrames(1);
        Game.Input.MovePointer(from + offset);
        Game.RunFrames(1);
        return from + offset;
    }

    public T? Find<T>(string objectName) where T : Component =>
        GameObject.Find(objectName)?.GetComponent<T>();

    public Button? LevelButton(int number) => Find<Button>("level" + number);

    public void Dispose() => Game.Dispose();
}
