using Cupfall.Engine.Core;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// What a pop-up opened from the pause menu gives the screen back to once it has slid away: the menu shrinks
/// behind it and grows back. The menu sits above the pop-ups (it opens them), so it registers here and a closing
/// pop-up calls <see cref="Scaleup"/> without knowing the menu.
/// </summary>
public interface IPopupReturn
{
    void Scaleup();

    /// <summary>The menu of this thread's loop, or null when none is open.</summary>
    static IPopupReturn? Current => s_current.Value;

    static void Register(GameLoop loop, IPopupReturn target) => s_current.Set(loop, target);

    static void Unregister(GameLoop loop, IPopupReturn target) => s_current.ClearIf(loop, target);

    private static readonly LoopStatic<IPopupReturn> s_current = new();
}
