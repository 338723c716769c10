using System.Security.Cryptography;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class AvatarTests
{
    [Fact]
    public void Bots_draw_from_at_least_twelve_distinct_avatar_pictures()
    {
        using var world = new GameWorld().Boot();

        var pictures = world.Gs.Avtars;
        Assert.True(pictures.Count >= 12, $"only {pictures.Count} avatars");
        var contents = pictures.Select(p => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p.Texture.FilePath!)))).ToHashSet();
        Assert.Equal(pictures.Count, contents.Count);
    }
}
