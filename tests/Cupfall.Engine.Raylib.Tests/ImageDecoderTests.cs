/*
 * Runs RaylibImageDecoder on real files written to a temporary folder. Load returns either a
 * picture with a null error, or null with a reason, and the tests check both outcomes. Good
 * pictures come from PngWriter or raylib's own exporter; the refused ones are plain text, a
 * missing file, or hand-built headers that state a size but hold no pixels.
 */
using Cupfall.Engine.Content;
using Rl = Raylib_cs.Raylib;

namespace Cupfall.Engine.Raylib.Tests;

/// <summary>The chosen-picture decoder, which runs without a window.</summary>
// raylib writes a line for each image it loads; beside the native log test those lines would land in its log.
[Collection(RaylibLogLevel.Collection)]
public sealed class ImageDecoderTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so every case has a folder of its own and the
    /// fixed file names cannot clash.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("cupfall-decoder-").FullName;
    private readonly RaylibImageDecoder _decoder = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_png_from_the_engine_reads_back_pixel_for_pixel()
    {
        var image = new PixelImage(7, 5);
        // Two opposite corners get different colours, so a flipped or shifted picture would not
        // match; the second also has partial alpha, which must survive.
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
        // Exported under a plain .jpg name and then moved, so that the name under test, upper-case
        // extension included, matters only to the decoder.
        var written = Path.Combine(_folder, "written.jpg");
        var source = Rl.GenImageColor(64, 48, new Raylib_cs.Color(30, 160, 60, 255));
        Assert.True(Rl.ExportImage(source, written));
        // raylib keeps the pixels in native memory, which the garbage collector does not free.
        Rl.UnloadImage(source);
        File.Move(written, path);

        var read = _decoder.Load(path, out _)!;

        Assert.Equal((64, 48), (read.Width, read.Height));
        var (r, g, b, a) = read.GetPixel(32, 24);
        // JPEG is lossy, so each channel may be up to 10 away from the source colour 30, 160, 60.
        // It stores no alpha, so that must read as 255.
        Assert.InRange(r, 20, 40);
        Assert.InRange(g, 150, 170);
        Assert.InRange(b, 50, 70);
        Assert.Equal(255, a);
    }

    /// <summary>
    /// Decoded at four bytes a pixel, 20000 × 20000 would take 1.6 GB, and 60000 × 50000 is more
    /// pixels than an int can count. A side of zero is reported as unreadable, not as too large.
    /// </summary>
    [Theory]
    // Headers claiming huge pictures, with no picture behind them: refused by the size the header gives.
    [InlineData("huge.png", true, 20000, 20000, "the picture is too large (20000 × 20000)")]
    [InlineData("huge.jpg", false, 60000, 50000, "the picture is too large (60000 × 50000)")]
    [InlineData("wide.png", true, 2_000_000_000, 1, "the picture is too large (2000000000 × 1)")]
    [InlineData("zero.jpg", false, 0, 100, "the file is not a picture that can be read")]
    public void A_picture_is_measured_from_its_header_before_it_is_decoded(string name, bool png, int width, int height, string reason)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, png ? PngHeader(width, height) : JpegHeader(width, height));

        Assert.Null(_decoder.Load(path, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_picture_is_known_by_its_contents_not_its_name()
    {
        // PNG bytes under a JPEG name: the extension is an accepted one, but the format has to
        // come from the bytes.
        var path = Path.Combine(_folder, "really-a-png.jpg");
        File.WriteAllBytes(path, PngWriter.Encode(PixelImage.Filled(3, 2, 9, 8, 7)));

        var read = _decoder.Load(path, out var error);

        Assert.Null(error);
        Assert.Equal((3, 2), (read!.Width, read.Height));
    }

    /// <summary>A PNG signature and header chunk, then the end: the size alone.</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // 13 is the length of the chunk's data: two four-byte sizes and five bytes of format, here
        // 8 bits a channel with colour and alpha. The last four zeros fill the place of the
        // checksum.
        byte[] ihdr = [0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', .. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0, 0, 0, 0, 0];
        return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. ihdr, 0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
    }

    /// <summary>Start of image, a comment segment, a baseline frame header of the size, end of image.</summary>
    private static byte[] JpegHeader(int width, int height) =>
        [0xFF, 0xD8, 0xFF, 0xFE, 0, 4, (byte)'h', (byte)'i', 0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0, 0xFF, 0xD9];

    /// <summary>
    /// Most significant byte first, as PNG stores its numbers: 20000 is 0x4E20 and gives 0, 0,
    /// 0x4E, 0x20.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The same text gets a different reason under each name: .txt is refused by its extension,
    /// while .png passes that check and fails on its contents. Null content means the file is not
    /// written at all.
    /// </summary>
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
