/*
 * Switches an array of renderers on or off in one call, passing over entries no longer live so the
 * rest still change.
 */
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Match;

/// <summary>Shows or hides a set of renderers together.</summary>
public sealed class DirectionArrow : Component
{
    public Renderer[] childs = [];

    public void Show(bool toShow)
    {
        foreach (var r in childs)
        {
            if (EngineObject.IsLive(r))
            {
                r.Enabled = toShow;
            }
        }
    }
}
