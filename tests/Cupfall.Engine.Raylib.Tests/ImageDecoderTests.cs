using Cupfall.Engine.Content;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>The chosen-picture decoder, which runs without a window.</summary>
public sealed class ImageDecoderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cupfall-decoder-").FullName;
    private readonly RaylibImageDecoder _decoder = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_png_from_the_engine_reads_back_pixel_for_pixel()
    {
        var image = new PixelImage(7, 5);
        image.SetPixel(0, 0, 255, 10, 20);
        image.SetPixel(6, 4, 1, 2, 3, 90);
        var path = Path.Combine(_folder, "picture.png");
        File.WriteAllBytes(path, PngWriter.Encode(image));

        var read = _decoder.Load(path, out var error);

        Assert.Null(error);
        Assert.Equal(image.Rgba, read!.Rgba);
    }

    [Theory]
    [InlineData("photo.jpg")]
    [InlineData("photo.JPEG")]
    public void A_jpeg_photo_reads_as_opaque_pixels_of_its_size(string name)
    {
        var path = Path.Combine(_folder, name);
        var written = Path.Combine(_folder, "written.jpg");
        var source = Rl.GenImageColor(64, 48, new Raylib_cs.Color(30, 160, 60, 255));
        Assert.True(Rl.ExportImage(source, written));
        Rl.UnloadImage(source);
        File.Move(written, path);

        var read = _decoder.Load(path, out _)!;

        Assert.Equal((64, 48), (read.Width, read.Height));
        var (r, g, b, a) = read.GetPixel(32, 24);
        Assert.InRange(r, 20, 40);
        Assert.InRange(g, 150, 170);
        Assert.InRange(b, 50, 70);
        Assert.Equal(255, a);
    }

    [Theory]
    [InlineData("notes.txt", "hello", "not a PNG or JPEG file")]
    [InlineData("fake.png", "hello", "the file is not a picture that can be read")]
    [InlineData("missing.png", null, "no such file")]
    public void Files_that_are_not_pictures_give_a_reason_and_no_pixels(string name, string? content, string reason)
    {
        var path = Path.Combine(_folder, name);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        Assert.Null(_decoder.Load(path, out var error));
        Assert.Equal(reason, error);
    }
}
