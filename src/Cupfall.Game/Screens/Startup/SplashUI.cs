using Cupfall.Engine.Core;

namespace Cupfall.Game.Screens.Startup;

/// <summary>The title screen: after a fixed pause it replaces the start-up scene with the lobby.</summary>
public sealed class SplashUI : Component
{
    public const float PauseSeconds = 2f;

    protected override void Start() => StartRoutine(ShowThenOpenLobby());

    private IEnumerator<Wait?> ShowThenOpenLobby()
    {
        yield return Wait.Seconds(PauseSeconds);
        Scenes.LoadScene(CupfallGame.LobbySceneIndex);
    }
}
