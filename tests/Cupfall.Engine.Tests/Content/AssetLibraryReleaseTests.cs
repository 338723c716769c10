/*
 * Shows that an asset library hands out one shared texture per picture until ReleaseAll, which
 * destroys what was loaded and empties the cache, so that the next load reads the file into a new
 * object.
 */
using Cupfall.Engine.Content;
using Cupfall.Engine.Diagnostics;

namespace Cupfall.Engine.Tests.Content;

public sealed class AssetLibraryReleaseTests
{
    [Fact]
    public void Releasing_the_library_frees_every_picture_and_font_it_made_and_a_later_load_makes_them_anew()
    {
        using var folder = new TempFolder();
        // Sprite names are resolved below "pictures" and font files below "fonts", so the files
        // must be laid out this way.
        Directory.CreateDirectory(folder.File("pictures/ui"));
        Directory.CreateDirectory(folder.File("fonts"));
        File.WriteAllBytes(folder.File("pictures/ui/coin.png"), PngWriter.Encode(new PixelImage(2, 2)));
        File.WriteAllBytes(folder.File("fonts/body.ttf"), [0, 1, 0, 0]);
        var library = new AssetLibrary(folder.Path, new MemoryLog());
        var picture = library.LoadSprite("ui/coin.png")!.Texture;
        var font = library.LoadFont("body", "body.ttf")!;
        // Proves the cache is in use; without this, the different object after the release would
        // prove nothing.
        Assert.Same(picture, library.LoadSprite("ui/coin.png")!.Texture);

        library.ReleaseAll();

        Assert.False(picture.IsAlive);
        Assert.False(font.IsAlive);
        var again = library.LoadSprite("ui/coin.png")!.Texture;
        Assert.NotSame(picture, again);
        Assert.True(again.IsAlive);
    }
}
