/*
 * Checks how the practice course's stored progress decides which courses open, and how its scenes
 * lead to one another. Each test builds its own world and stores the progress it needs before
 * opening a scene. It then clicks a button or calls LevelManager, and runs a few frames so that a
 * pending scene load can finish. Results are read from the active scene's name, the time scale,
 * the ball and the store. LevelManager's level values are static, so most checks on them need no
 * instance.
 */
using System.Numerics;
using Cupfall.Engine.UI;
using Cupfall.Game.Practice;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Practice;

/// <summary>The practice course's level list, unlocking, moves between scenes, stored totals and the way in.</summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// A null maxLevel stores nothing, so that case shows the fallback of one open course. A stored
    /// 3 must leave buttons 1 to 3 live and 4 to 10 dead.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]   // a first start
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    public void The_level_list_makes_the_unlocked_courses_live(int? maxLevel, int live)
    {
        using var world = new PracticeWorld();
        if (maxLevel is { } stored)
        {
            world.Store(PlayerPreferences.MaxLevel, stored);
        }

        world.Open(PracticeScenes.Menu);

        // All ten buttons must exist, live or not, as a missing one would throw here. The whole
        // pattern is compared, so a gap in the middle fails as well as a wrong count.
        var states = Enumerable.Range(1, 10).Select(n => world.LevelButton(n)!.Interactable).ToArray();
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n <= live).ToArray(), states);
        Assert.Equal(live, LevelManager.PlayerLevel);
    }

    [Fact]
    public void A_course_above_the_unlocked_maximum_is_refused_but_still_becomes_current()
    {
        using var world = new PracticeWorld();
        world.Open(PracticeScenes.Menu);

        // Nothing is stored, so the maximum is 1 and course 2 is refused. The current level is set
        // all the same, so CurrentLevel() alone does not prove that a course was loaded.
        LevelManager.LoadLevel(2);
        world.Game.RunFrames(2);

        Assert.Equal(PracticeScenes.Menu, world.SceneName);
        Assert.Equal(2, LevelManager.CurrentLevel());
        Assert.True(world.Game.Log.Contains("Max level Unlocked"));
        Assert.False(world.LevelButton(2)!.Interactable);
    }

    [Fact]
    public void The_won_screen_leads_on_to_the_course_it_just_unlocked()
    {
        using var world = new PracticeWorld();
        var ball = world.OpenCourse(1);
        // The maximum is still 1 here, and a course above it is refused. Reaching course 2 below
        // therefore shows that the win raised the maximum before "next" was clicked.
        Assert.Equal(1, LevelManager.PlayerLevel);

        world.PutBall(ball, new Vector2(0, 10));
        world.Game.RunSeconds(1.1);
        Assert.DoesNotContain("previous", world.Game.Loop.Ui.InteractableButtons().Select(b => b.GameObject.Name));
        world.Game.Click("next");
        world.Game.RunFrames(3);

        Assert.Equal(PracticeScenes.Level(2), world.SceneName);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
        Assert.Equal(2, world.Ball.level);
        Assert.Equal(100, world.Ball.reward);
    }

    [Fact]
    public void After_course_10_the_next_course_button_leads_to_the_main_menu_at_normal_speed()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 10);
        var ball = world.OpenCourse(10);

        world.PutBall(ball, new Vector2(0, 31));
        // The win stops time and raises the stored maximum from 10 to 11, one more than the list
        // has buttons. Code that turns the stored maximum into a course number must allow for that
        // 11.
        world.Game.RunSeconds(1.1);
        Assert.Equal(0f, world.Loop.Time.TimeScale);
        Assert.Equal(11, world.Stored(PlayerPreferences.MaxLevel));
        Assert.Equal(100000, world.Stored(PlayerPreferences.highScoreKey));

        world.Game.Click("next");
        world.Game.RunFrames(3);

        Assert.Equal(PracticeScenes.MainMenu, world.SceneName);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
    }

    [Fact]
    public void Previous_on_course_1_does_nothing_and_elsewhere_goes_back_one_at_normal_speed()
    {
        using var world = new PracticeWorld();
        world.Store(PlayerPreferences.MaxLevel, 3);
        world.OpenCourse(1);
        // Single() demands exactly one LevelManager in the scene, and inactive objects are
        // searched too, so one on a hidden screen is still found.
        var levels = world.Loop.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<LevelManager>(includeInactive: true)).Single();
        // Time is stopped by hand so that a call that does nothing can be told from one that
        // resets the speed: on course 1 the scale must stay 0, and on course 3 it must return to
        // 1.
        world.Loop.Time.TimeScale = 0f;

        levels.LoadPreviousLevel();
        world.Game.RunFrames(2);
        Assert.Equal(PracticeScenes.Level(1), world.SceneName);
        Assert.Equal(1, LevelManager.currentLevel);
        Assert.Equal(0f, world.Loop.Time.TimeScale);

        world.Loop.Time.TimeScale = 1f;
        world.OpenCourse(3);
        // Opening course 3 replaces the scene, so the LevelManager found on course 1 is not used
        // again.
        levels = world.Loop.Scenes.ActiveScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<LevelManager>(includeInactive: true)).Single();
        world.Loop.Time.TimeScale = 0f;
        levels.LoadPreviousLevel();
        world.Game.RunFrames(3);
        Assert.Equal(PracticeScenes.Level(2), world.SceneName);
        Assert.Equal(1f, world.Loop.Time.TimeScale);
    }

    [Fact]
    public void The_main_menu_shows_the_totals_and_reset_leaves_500_20_and_1()
    {
        using var world = new PracticeWorld();
        world.Open(PracticeScenes.MainMenu);
        // A new player may play course 1: the menu never says course 0 is unlocked.
        Assert.Equal(["0", "0", "1"], MenuTexts(world));

        // None of the three stored values equals its reset value (7350 against 500, 3 against 20,
        // 6 against 1), so a reset that missed one of them would fail.
        world.Store(PlayerPreferences.highScoreKey, 7350);
        world.Store(PlayerPreferences.GemsKey, 3);
        world.Store(PlayerPreferences.MaxLevel, 6);
        world.Game.Click("reset");
        world.Game.RunFrames(3);

        Assert.Equal(PracticeScenes.MainMenu, world.SceneName);
        // The disk is read straight after three frames, without RunUntilSaved, so the reset has to
        // reach the file by then. The literal key names also pin the names used in the stored
        // file, whatever the constants are called.
        var disk = world.Game.ReadStoreFromDisk();
        Assert.Equal((500, 20, 1), (disk.GetInt("HighScore"), disk.GetInt("Gems"), disk.GetInt("MaxLevel")));
        Assert.Equal(["500", "20", "1"], MenuTexts(world));
    }

    [Fact]
    public void Play_opens_the_level_list_and_the_level_list_leads_back()
    {
        using var world = new PracticeWorld();
        world.Open(PracticeScenes.MainMenu);

        world.Game.Click("play");
        world.Game.RunFrames(2);
        Assert.Equal(PracticeScenes.Menu, world.SceneName);

        world.Game.Click("level1");
        world.Game.RunFrames(2);
        Assert.Equal(PracticeScenes.Level(1), world.SceneName);
        // The reward shows that the ball was set up for its own course: 50 on course 1, against
        // 100 on course 2.
        Assert.Equal(50, world.Ball.reward);
    }

    [Fact]
    public void The_typed_preferences_have_their_own_defaults_and_reach_the_disk_within_a_write_interval()
    {
        using var world = new PracticeWorld();
        world.Open(PracticeScenes.MainMenu);

        // With nothing stored, PlayerGems gives 10 while the main menu shows 0. The two have
        // separate defaults, so changing one does not change the other.
        Assert.Equal((0, 10, 1), (PlayerPreferences.PlayerHighScore, PlayerPreferences.PlayerGems, PlayerPreferences.PlayerLevel));

        PlayerPreferences.PlayerGems = 33;
        PlayerPreferences.PlayerLevel = 4;

        // The setters do not promise an immediate write, so the test waits for the save before it
        // reads the file.
        world.Game.RunUntilSaved();
        Assert.Equal(33, world.Game.ReadStoreFromDisk().GetInt("Gems"));
        Assert.Equal(4, world.Game.ReadStoreFromDisk().GetInt("MaxLevel"));
    }

    /// <summary>
    /// Starts from a full GameWorld because the way in begins in the lobby. Finding the "practice"
    /// button again at the end shows that the lobby came back with its way in, not just under the
    /// right scene name.
    /// </summary>
    [Fact]
    public void The_lobby_leads_into_the_practice_course_and_its_main_menu_back()
    {
        using var world = new GameWorld();
        world.BootToLobby();

        world.Click("practice");
        world.RunFrames(2);
        Assert.Equal(PracticeScenes.MainMenu, world.Loop.Scenes.ActiveScene.Name);

        world.Click("lobby");
        world.RunFrames(2);
        Assert.Equal(LobbyScene.Name, world.Loop.Scenes.ActiveScene.Name);
        Assert.NotNull(world.FindButton("practice"));
    }

    /// <summary>
    /// Gives score, gems and unlocked level in that order. The menu is looked up on each call, so
    /// the helper also works after a reset has reloaded the scene.
    /// </summary>
    private static string[] MenuTexts(PracticeWorld world)
    {
        var menu = world.Loop.FindComponent<MenuManager>()!;
        return [menu.TextScore!.Text, menu.TextGems!.Text, menu.TextUnlockedLevel!.Text];
    }
}
