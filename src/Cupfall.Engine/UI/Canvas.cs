using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI;

/// <summary>Projects a world point for the UI: false when it is behind the camera.</summary>
public delegate bool WorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerWorldUnit);

/// <summary>
/// The root of a screen-space UI tree. Its units come from a reference resolution: by default the canvas
/// scales by the side that is shorter against 1280×720, so the whole reference area always fits and the
/// other side grows; elements anchored to the edges then follow the window and nothing is cut off.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw in ascending order; a higher order draws on top and is hit first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScaling Scaling { get; set; } = CanvasScaling.FitReference;

    /// <summary>With <see cref="CanvasScaling.MatchWidthOrHeight"/>: 0 matches width, 1 matches height, 0.5 weighs both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>A world canvas is never drawn smaller than this many pixels per canvas unit, so a name tag
    /// far off stays readable; 0 lets it shrink with the distance.</summary>
    public float MinimumPixelsPerCanvasUnit { get; set; }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int RegistrationOrder { get; set; }

    /// <summary>A canvas placed in the 3D world (a name tag over a ball): its centre stands at the object's world
    /// position and it always faces the camera. It is laid out, hit and drawn once the UI has a
    /// <see cref="UiSystem.WorldProjector"/>; without one it is laid out only.</summary>
    public bool IsWorldSpace { get; set; }

    /// <summary>Size of a world canvas in canvas units.</summary>
    public Vector2 WorldCanvasSize { get; set; } = new(240, 60);

    /// <summary>World units one canvas unit of a world canvas spans.</summary>
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;

    /// <summary>True when the last layout found a world canvas in front of the camera.</summary>
    public bool IsProjected { get; private set; }

    internal System.Numerics.Matrix3x2 WorldFrame(Rendering.RectF rect)
    {
        var projector = Loop.Ui.WorldProjector;
        if (projector is null || !projector(Transform.Position, out var screen, out var pixelsPerWorldUnit))
        {
            IsProjected = false;
            return System.Numerics.Matrix3x2.Identity;
        }

        IsProjected = true;
        var s = MathF.Max(pixelsPerWorldUnit * WorldUnitsPerCanvasUnit, MinimumPixelsPerCanvasUnit);
        return System.Numerics.Matrix3x2.CreateTranslation(-rect.Center) * System.Numerics.Matrix3x2.CreateScale(s)
            * System.Numerics.Matrix3x2.CreateTranslation(screen);
    }

    internal float UpdateScale(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
        {
            ScaleFactor = 1f;
            return ScaleFactor;
        }

        if (Scaling == CanvasScaling.FitReference)
        {
            ScaleFactor = MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y);
            return ScaleFactor;
        }

        var logW = MathF.Log2(screenSize.X / ReferenceResolution.X);
        var logH = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        ScaleFactor = MathF.Pow(2, logW + (logH - logW) * MatchWidthOrHeight);
        return ScaleFactor;
    }

    protected override void OnEnable() => Loop.Ui.Register(this);

    protected override void OnDisable() => Loop.Ui.Unregister(this);
}

/// <summary>How a screen canvas turns its reference resolution into pixels.</summary>
public enum CanvasScaling
{
    /// <summary>Scale by the shorter side against the reference: the reference area always fits whole.</summary>
    FitReference,

    /// <summary>Blend the width's and the height's scale by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}
