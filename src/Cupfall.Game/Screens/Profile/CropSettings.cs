using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Screens.Profile;

/// <summary>What the square cropper is asked for; each field's default is the cropper's own default.</summary>
public sealed record CropSettings
{
    public bool OvalSelection { get; init; } = true;

    /// <summary>The cropped result stays readable, so it can be encoded.</summary>
    public bool MarkTextureNonReadable { get; init; } = true;

    /// <summary>Shown where the selection reaches past the picture.</summary>
    public Color ImageBackground { get; init; } = Color.Black;

    /// <summary>The picture is zoomed to fill the cropper's view.</summary>
    public bool AutoZoomEnabled { get; init; }

    /// <summary>Width over height of the selection, at least and at most.</summary>
    public float MinAspectRatio { get; init; }
    public float MaxAspectRatio { get; init; }

    /// <summary>True when the selection can only be square.</summary>
    public bool IsSquare => MinAspectRatio == 1 && MaxAspectRatio == 1;
}
