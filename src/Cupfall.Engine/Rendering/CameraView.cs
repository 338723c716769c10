using System.Numerics;

namespace Cupfall.Engine.Rendering;

/// <summary>The light of the scene as a view draws it: one directional light, ambient light and fog.</summary>
public struct SceneLightingData
{
    /// <summary>The way the light travels (unit vector, world space).</summary>
    public Vector3 LightDirection;

    /// <summary>The light's colour times its intensity.</summary>
    public Color LightColor;

    public Color AmbientColor;
    public bool FogEnabled;
    public Color FogColor;

    /// <summary>Fog is none nearer than this distance and full beyond <see cref="FogEnd"/>.</summary>
    public float FogStart;
    public float FogEnd;

    /// <summary>The light casts shadows, with this darkness (0 none, 1 black) over <see cref="ShadowDistance"/>
    /// units around the view's focus.</summary>
    public float ShadowStrength;
    public float ShadowDistance;

    public static SceneLightingData Default => new()
    {
        LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)),
        LightColor = new Color(1f, 0.97f, 0.9f),
        AmbientColor = new Color(0.42f, 0.45f, 0.52f),
        FogColor = new Color(0.75f, 0.85f, 0.95f),
        FogStart = 40f,
        FogEnd = 160f,
        ShadowDistance = 36f,
    };
}

/// <summary>One camera's view for one frame, in world space (the engine's left-handed axes).</summary>
public struct CameraView
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;

    public float NearClipPlane;
    public float FarClipPlane;
    public CameraClearFlags ClearFlags;
    public Color BackgroundColor;
    public int CullingMask;
    public SceneLightingData Lighting;

    /// <summary>The loop's game time when the view was made, for surfaces that move with it (a scrolling picture).</summary>
    public double Time;
}
