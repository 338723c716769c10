using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Game.Screens.Lobby;

namespace Cupfall.Game.Screens.Startup;

/// <summary>
/// The title screen: after a fixed pause it replaces the start-up scene with the lobby. During the pause the
/// lobby is built a part a frame (<see cref="PreparedLobby"/>) and its pictures are copied to the renderer one a
/// frame, so the switch to the lobby neither builds it nor stalls on its pictures.
/// </summary>
public sealed class SplashUI : Component
{
    public const float PauseSeconds = 2f;

    /// <summary>The picture folders the lobby's pages draw from: its icons and panels, the chests, the
    /// players' pictures and the shop's balls.</summary>
    public static readonly string[] LobbyPictureFolders = ["ui", "chests", "avatars", "balls"];

    protected override void Start()
    {
        StartRoutine(ShowThenOpenLobby());
        StartRoutine(PreloadLobbyPictures());
        StartRoutine(PreparedLobby.BuildOverFrames());
    }

    private IEnumerator<Wait?> ShowThenOpenLobby()
    {
        yield return Wait.Seconds(PauseSeconds);
        Scenes.LoadScene(CupfallGame.LobbySceneIndex);
    }

    private IEnumerator<Wait?> PreloadLobbyPictures()
    {
        if (Loop.Services.TryGet<AssetLibrary>() is not { } assets)
        {
            yield break;
        }

        foreach (var folder in LobbyPictureFolders)
        {
            foreach (var sprite in assets.LoadAllSprites(folder))
            {
                // One a frame: the splash keeps moving while they go up.
                yield return null;
                Loop.Renderer.Preload(sprite.Texture);
            }
        }
    }
}
