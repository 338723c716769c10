/*
 * Checks that the avatar pictures really differ and that seating a match gives bots any of them
 * except the player's own.
 */
using System.Security.Cryptography;
using Cupfall.Game.Match;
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
        // Hashes the file contents, so one picture stored under two names counts once and the set
        // comes out smaller than the list.
        var contents = pictures.Select(p => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p.Texture.FilePath!)))).ToHashSet();
        Assert.Equal(pictures.Count, contents.Count);
    }

    [Fact]
    public void No_bot_wears_the_players_own_picture_and_every_other_avatar_comes_up()
    {
        using var world = new GameWorld().Boot();
        var gs = world.Gs;
        var own = gs._Playerinfo.profilePic;
        Assert.Same(gs.Avtars[0], own);

        var seen = new HashSet<object>();
        // One match seats only some of the avatars, so the pictures seen are gathered over 60
        // matches.
        for (var match = 0; match < 60; match++)
        {
            MatchSeating.SeatMatch(gs);
            foreach (var bot in gs.Players.Skip(1))
            {
                Assert.NotSame(own, bot.profilePic);
                seen.Add(bot.profilePic!);
            }
        }

        // One less than the list, because the player's picture is its first entry.
        Assert.Equal(gs.Avtars.Count - 1, seen.Count);
    }
}
