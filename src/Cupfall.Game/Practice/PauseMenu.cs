using Cupfall.Engine.Core;
using Cupfall.Engine.Input;

namespace Cupfall.Game.Practice;

/// <summary>
/// The practice course's pause screen: Escape toggles it; pausing stops game time. Over the won or lost
/// screen there is nothing to pause or resume: Escape goes back to the courses, as their "Courses" button
/// does, and game time stays stopped until one of their buttons leaves.
/// </summary>
public sealed class PauseMenu : Component
{
    public bool isPaused;
    public GameObject? pauseMenu;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape))
        {
            return;
        }

        if (BallController.isGameOver)
        {
            LoadMenu();
        }
        else if (isPaused)
        {
            ResumeGame();
        }
        else
        {
            PauseGame();
        }
    }

    public void PauseGame()
    {
        if (BallController.isGameOver)
        {
            return;
        }

        isPaused = true;
        pauseMenu?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void ResumeGame()
    {
        isPaused = false;
        pauseMenu?.SetActive(false);
        Time.TimeScale = BallController.isGameOver ? 0f : 1f;
    }

    /// <summary>To the level list.</summary>
    public void LoadMenu()
    {
        Scenes.LoadScene(PracticeScenes.Menu);
        Time.TimeScale = 1f;
    }

    public static void RestartScene()
    {
        var loop = GameLoop.Current;
        loop.Scenes.LoadScene(loop.Scenes.ActiveScene.Name);
        loop.Time.TimeScale = 1f;
    }

    public void QuitGame() => Loop.RequestQuit();
}
