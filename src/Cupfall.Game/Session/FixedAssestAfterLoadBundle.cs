using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Session;

/// <summary>
/// Re-binds the materials of a loaded course to the app's own shaders by shader name, then switches the
/// listed objects on. Course scenes list their drawn objects in <see cref="Objectlist"/>, switched off, so
/// nothing is drawn before its materials are bound.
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

    /// <summary>
    /// Re-binds the materials of every renderer on <paramref name="obj"/> and its descendants, inactive ones
    /// included. Renderers (meshes, lines, trails) are the only kinds here that carry materials: this engine's
    /// texts, pictures and UI images draw without one, and it has no particles or terrains.
    /// </summary>
    public void FixShadersForEditor(GameObject obj)
    {
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            ReplaceShaderForEditor(renderer.Material);
        }
    }

    public void ReplaceShaderForEditor(IEnumerable<Material?> materials)
    {
        foreach (var material in materials)
        {
            ReplaceShaderForEditor(material);
        }
    }

    /// <summary>Gives <paramref name="material"/> the app's shader of the same name, if the app has one.</summary>
    public void ReplaceShaderForEditor(Material? material)
    {
        if (material is null)
        {
            return;
        }

        if (Loop.Graphics.Shaders.TryGet(material.Shader.Name, out var shader))
        {
            material.Shader = shader;
        }
    }
}
