using System.Globalization;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Practice;

/// <summary>
/// The practice course's moves between scenes, its reward table and the level list's unlocking. The current
/// and unlocked course numbers are shared by the whole mode and last as long as the app; the component itself
/// is the level list (its buttons) or any screen whose buttons move between courses.
/// </summary>
public sealed class LevelManager : Component
{
    private static readonly LoopStatic<SharedState> s_state = new();

    /// <summary>The points for finishing course n are reward[n − 1].</summary>
    public static readonly IReadOnlyList<int> reward = [50, 100, 200, 500, 800, 1000, 1500, 2000, 10000, 100000];

    /// <summary>The number of courses.</summary>
    public int maxLevels = PracticeScenes.LevelCount;

    /// <summary>The course buttons, course 1 first.</summary>
    public Button[] button = [];

    /// <summary>The course being played or last asked for; 1 at start.</summary>
    public static int currentLevel
    {
        get => State.CurrentLevel;
        set => State.CurrentLevel = value;
    }

    /// <summary>The unlocked maximum as read when a level manager last started; 0 before that.</summary>
    public static int PlayerLevel
    {
        get => State.PlayerLevel;
        set => State.PlayerLevel = value;
    }

    /// <summary>The points for finishing course <paramref name="level"/>, or 0 for a number outside the table.</summary>
    public static int RewardFor(int level) => level >= 1 && level <= reward.Count ? reward[level - 1] : 0;

    protected override void Start()
    {
        PlayerLevel = PlayerPreferences.PlayerLevel;
        for (var i = 0; i < button.Length; i++)
        {
            if (EngineObject.Live(button[i]) is { } b)
            {
                b.Interactable = i < PlayerLevel;
            }
        }
    }

    public static void LoadLevel(int levelIndex)
    {
        currentLevel = levelIndex;
        var loop = GameLoop.Current;
        if (levelIndex > PlayerLevel)
        {
            loop.Log.Info("Max level Unlocked");
            return;
        }

        loop.Scenes.LoadScene(PracticeScenes.Level(levelIndex));
    }

    public static int CurrentLevel() => currentLevel;

    public static void ReloadLevel()
    {
        LoadLevel(currentLevel);
        GameLoop.Current.Time.TimeScale = 1f;
    }

    public void LoadNextLevel()
    {
        if (currentLevel >= maxLevels)
        {
            LoadMainMenu();
        }
        else
        {
            LoadLevel(currentLevel + 1);
        }

        Time.TimeScale = 1f;
    }

    /// <summary>The course before this one. Course 1 has none, so there it does nothing at all: the screen
    /// stays as it is (the won screen hides this button there).</summary>
    public void LoadPreviousLevel()
    {
        if (currentLevel <= 1)
        {
            return;
        }

        LoadLevel(currentLevel - 1);
        Time.TimeScale = 1f;
    }

    public void LoadMainMenu() => Scenes.LoadScene(PracticeScenes.MainMenu);

    public void QuitGame() => Loop.RequestQuit();

    public void OnLevelComplete() => Log.Info("Level " + currentLevel.ToString(CultureInfo.InvariantCulture) + " complete!");

    public void OnLevelFailed() => Log.Info("Level " + currentLevel.ToString(CultureInfo.InvariantCulture) + " failed.");

    private static SharedState State => s_state.Value ??= new SharedState();

    private sealed class SharedState
    {
        public int CurrentLevel = 1;
        public int PlayerLevel;
    }
}
