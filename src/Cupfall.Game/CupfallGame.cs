using Cupfall.Engine.Audio;
using Cupfall.Engine.Content;
using Cupfall.Engine.Content.Scenes;
using Cupfall.Engine.Core;
using Cupfall.Engine.Scripting;
using Cupfall.Game.Match;
using Cupfall.Game.Match.TestGreen;
using Cupfall.Game.Scripting;
using Cupfall.Game.Practice;
using Cupfall.Game.Recording;
using Cupfall.Game.Replays;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Screens.Gallery;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Screens.Startup;
using Cupfall.Game.Storage;

namespace Cupfall.Game;

/// <summary>Puts the game into a loop: its scenes in build order and its fonts. The host supplies the services.</summary>
public static class CupfallGame
{
    public const int StartupSceneIndex = 0;
    public const int LobbySceneIndex = 1;

    public static void Install(GameLoop loop)
    {
        var assets = loop.Services.Get<AssetLibrary>();
        if (assets.LoadFont(Theme.BodyFont, "body.ttf") is { } body)
        {
            loop.Ui.RegisterFont(Theme.BodyFont, body);
        }

        if (assets.LoadFont(Theme.DisplayFont, "display.ttf") is { } display)
        {
            loop.Ui.RegisterFont(Theme.DisplayFont, display);
        }

        SkyMaterial.Register(loop);
        if (loop.Services.TryGet<IReplayWatcher>() is null)
        {
            loop.Services.Add<IReplayWatcher>(new ReplayWatcher(loop));
        }

        ConnectSoundSwitches(loop);
        AddSceneKinds(loop);
        MatchLayers.Define();
        loop.Scenes.AddProvider(new DevScenes());
        loop.Scenes.AddToBuildList(StartupScene.Name, StartupScene.Build);
        loop.Scenes.AddToBuildList(LobbyScene.Name, LobbyScene.Build);
        PracticeCourse.AddScenes(loop.Scenes);
        loop.Scenes.AddProvider(new UiGalleryScene.Provider());
    }

    /// <summary>Every sound and the music pass the player's two switches, the practice course's too.</summary>
    private static void ConnectSoundSwitches(GameLoop loop)
    {
        var switches = SettingSwitches.Of(loop);
        var board = SoundBoard.Of(loop);
        board.SoundOn = () => switches.Sound;
        board.MusicOn = () => switches.Music;
    }

    /// <summary>Gives the loop the scene registry (unless the host gave one) and puts in the kinds the game's
    /// built-in scene files use: the practice courses' and the practice green's.</summary>
    public static SceneRegistry AddSceneKinds(GameLoop loop)
    {
        if (loop.Services.TryGet<SceneRegistry>() is not { } registry)
        {
            registry = EngineSceneKinds.Register(new SceneRegistry());
            CourseKinds.Register(registry);
            loop.Services.Add(registry);
        }

        PracticeCourse.RegisterKinds(registry);
        TestGreenScene.RegisterKinds(registry);
        return registry;
    }

    /// <summary>Adds the game's own script commands to the engine's (see docs/scripting.md).</summary>
    public static void RegisterScriptCommands(ScriptCommandRegistry registry) => GameScriptCommands.AddTo(registry);

    /// <summary>Opens the start-up scene, as the engine does when the app starts.</summary>
    public static void Boot(GameLoop loop) => loop.Scenes.LoadScene(StartupSceneIndex);
}
