using System.Numerics;
using Cupfall.Engine.Core;

namespace Cupfall.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Its units come from a reference resolution: the canvas scales so that
/// a layout made for 1280×720 fits any window, weighing width and height evenly.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280, 720);

    /// <summary>Canvases draw in ascending order; a higher order draws on top and is hit first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches width, 1 matches height, 0.5 weighs both.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int RegistrationOrder { get; set; }

    internal float UpdateScale(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0)
        {
            ScaleFactor = 1f;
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
