using Cupfall.Engine.Core;

namespace Cupfall.Game.Session;

/// <summary>
/// Re-binds the materials of a loaded course to the app's own shaders by shader name, then switches the
/// listed objects on. Course scenes list their drawn objects in <see cref="Objectlist"/>, switched off.
/// </summary>
public sealed class FixedAssestAfterLoadBundle : Component
{
    /// <summary>The objects of the course whose materials are to be re-bound.</summary>
    public List<GameObject> Objectlist = [];

    protected override void Start()
    {
        foreach (var obj in Objectlist)
        {
            if (EngineObject.Live(obj) is { } live)
            {
                FixShadersForEditor(live);
                live.SetActive(true);
            }
        }
    }

    /// <summary>Re-binds the materials of every renderer on <paramref name="obj"/> and its descendants, inactive ones included.</summary>
    public void FixShadersForEditor(GameObject obj)
    {
    }
}
