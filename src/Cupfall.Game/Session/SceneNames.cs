namespace Cupfall.Game.Session;

/// <summary>Names of the scenes that screens in several folders switch to.</summary>
public static class SceneNames
{
    public const string Lobby = "Lobby";
}
