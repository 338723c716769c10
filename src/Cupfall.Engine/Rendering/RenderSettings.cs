using Cupfall.Engine.Core;

namespace Cupfall.Engine.Rendering;

/// <summary>
/// A scene's ambient light, fog and sky. It lives on an object of the scene, so a scene's look goes with it;
/// the most recently enabled one counts, and without one the defaults of <see cref="SceneLightingData"/> apply.
/// </summary>
public sealed class RenderSettings : Component
{
    private readonly SceneLightingData _defaults = SceneLightingData.Default;

    public RenderSettings()
    {
        AmbientColor = _defaults.AmbientColor;
        FogColor = _defaults.FogColor;
        FogStart = _defaults.FogStart;
        FogEnd = _defaults.FogEnd;
    }

    public Color AmbientColor { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    /// <summary>How dark the sun's shadows are: 0 (the default) casts none, 1 is black. Shadows cost a second
    /// drawing of the opaque lit meshes each frame, so they suit small scenes.</summary>
    public float ShadowStrength { get; set; }

    /// <summary>The width in units of the square around the view's focus that receives shadows.</summary>
    public float ShadowDistance { get; set; } = SceneLightingData.Default.ShadowDistance;

    /// <summary>Drawn behind everything by cameras that clear to the sky; its shader should be a sky shader.</summary>
    public Material? Skybox { get; set; }

    protected override void OnEnable() => Loop.Graphics.Register(this);

    protected override void OnDisable() => Loop.Graphics.Unregister(this);
}
