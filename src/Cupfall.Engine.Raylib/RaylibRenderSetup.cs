namespace Cupfall.Engine.Raylib;

/// <summary>What the window's renderer is, as found when the window opened, and the drawing scale asked for.</summary>
public sealed record RaylibRenderSetup
{
    /// <summary>A software rasteriser (see <see cref="GlRendererInfo"/>): every pixel costs processor time.</summary>
    public bool IsSoftware { get; init; }

    /// <summary>The window was opened with 4x multisampling.</summary>
    public bool Multisampled { get; init; }

    /// <summary>The 3D pass's scale of the window, or null to measure the first frames and choose.</summary>
    public float? SceneScale { get; init; }
}
