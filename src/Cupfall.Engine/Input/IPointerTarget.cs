using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.Input;

/// <summary>
/// Something on screen a player can click besides a <see cref="UI.Button"/>: a control of the UI kit, a ball
/// or flag in the world. A component that implements it is found by the script's <c>click</c> command by its
/// object's name or its caption, and clicked at <see cref="ClickPoint"/> through the player's input path.
/// </summary>
public interface IPointerTarget
{
    GameObject GameObject { get; }

    /// <summary>True while a player could click it now: visible, on screen, not disabled or covered.</summary>
    bool CanBeClicked { get; }

    /// <summary>The text a player reads on it, or null.</summary>
    string? Caption { get; }

    /// <summary>Where to press, in window pixels from the top-left corner.</summary>
    Vector2 ClickPoint { get; }
}
