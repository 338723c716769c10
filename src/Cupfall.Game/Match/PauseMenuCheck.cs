using Cupfall.Engine.Core;

namespace Cupfall.Game.Match;

/// <summary>
/// The pause-menu test of the shot input and the cameras: the menu is open while a live menu object is
/// registered. The pause menu itself registers here when it opens; until it exists nothing does, so the menu
/// counts as never open.
/// </summary>
public static class PauseMenuCheck
{
    private static readonly LoopStatic<GameObject> s_menu = new();

    /// <summary>The open pause menu's object, or null; a destroyed one counts as none.</summary>
    public static GameObject? OpenMenu
    {
        get => s_menu.Value;
        set => s_menu.Value = value;
    }

    public static bool IsMenuOpen => EngineObject.IsLive(OpenMenu);
}
