using System.Numerics;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Practice.Scenes;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Practice;

/// <summary>Puts the practice course into the app: its scenes in build order after the lobby, and the lobby's way in.</summary>
public static class PracticeCourse
{
    /// <summary>Adds "MainMenu", "Menu" and "Level 1" to "Level 10", in that order, so the main menu's Play
    /// (the next scene in build order) opens the level list.</summary>
    public static void AddScenes(SceneManager scenes)
    {
        scenes.AddToBuildList(PracticeScenes.MainMenu, _ => MenuScenes.BuildMainMenu());
        scenes.AddToBuildList(PracticeScenes.Menu, _ => MenuScenes.BuildLevelList());
        for (var n = 1; n <= PracticeScenes.LevelCount; n++)
        {
            var number = n;
            scenes.AddToBuildList(PracticeScenes.Level(number), _ => CourseScene.Build(number));
        }
    }

    /// <summary>The kinds the practice courses' scene files use (the courses come from the practice bundle).</summary>
    public static void RegisterKinds(SceneRegistry registry) => CourseScene.RegisterKinds(registry);

    /// <summary>The lobby's button into the practice course's main menu, named "practice".</summary>
    public static Button AddEntryButton(Component parent, Vector2 anchor, Vector2 position)
    {
        var button = Widgets.Button(parent, "practice", "Practice course", Theme.WarningButton, new Vector2(320, 76),
            _ => parent.Loop.Scenes.LoadScene(PracticeScenes.MainMenu));
        button.At(anchor, position, new Vector2(320, 76));
        return button;
    }
}
