namespace Cupfall.Engine.Content;

/// <summary>
/// Reads picture files the player chooses (PNG and JPEG) into pixels. The host registers the backend's
/// decoder on <c>GameLoop.Services</c>; it needs no window.
/// </summary>
public interface IImageDecoder
{
    /// <summary>The file's pixels, or null with the reason when it is missing or not a picture this decoder reads.</summary>
    PixelImage? Load(string path, out string? error);
}
