namespace Cupfall.Engine.Raylib;

/// <summary>How the game window opens. Sizes are in pixels.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "Cupfall";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>Asks for 4x multisampling, which smooths the edges of 3D geometry.</summary>
    public bool Msaa4x { get; init; } = true;

    /// <summary>The window cannot be made smaller than this, so layouts always have room.</summary>
    public (int Width, int Height) MinimumSize { get; init; } = (640, 360);
}
