/*
 * Checks what the session object offers besides the profile: the share address, whether the
 * network can be reached, the display and input settings made at start-up, and the stored course
 * count.
 */
using Cupfall.Engine.Platform;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Session;

public sealed class SessionServicesTests
{
    [Fact]
    public void Share_address_is_the_store_page_of_the_configured_app()
    {
        using var world = new GameWorld().Boot();
        var gs = world.Gs;
        Assert.StartsWith("https://", gs.StoreWebPrefix, StringComparison.Ordinal);
        Assert.NotEmpty(gs.ApplicationId);

        // Both parts are replaced so that the whole address can be compared; the prefix has no
        // closing slash, as the getter adds the path with its own.
        gs.StoreWebPrefix = "https://store.example.org";
        gs.ApplicationId = "org.example.golf";
        Assert.Equal("https://store.example.org/store/apps/details?id=org.example.golf", gs.getShareRateUrl);
    }

    [Fact]
    public void Internet_is_available_unless_the_network_is_unreachable()
    {
        using var world = new GameWorld().Boot();
        Assert.True(world.Gs.internetAvail);

        world.Network.IsReachable = false;
        // The same GS answers differently at once, so the state is asked for at each read and not
        // kept from start-up.
        Assert.False(world.Gs.internetAvail);

        world.Network.IsReachable = true;
        Assert.True(world.Gs.internetAvail);
    }

    [Fact]
    public void Start_up_keeps_the_screen_awake_at_sixty_frames_a_second()
    {
        using var world = new GameWorld().Boot();
        Assert.True(world.Display.NeverSleep);
        Assert.Equal(60, world.Loop.TargetFrameRate);
        Assert.False(world.Loop.Input.MultiTouchEnabled);
        Assert.Equal(world.DataDir + "/profilepic.png", world.Gs.tempProfilePath);
        // Nothing is stored in this world, so the count is the five built-in courses.
        Assert.Equal(5, world.Gs.IhaveBundleNum);
        Assert.NotEmpty(world.Gs.ballsSprites);
        Assert.NotEmpty(world.Gs.clubsSprites);
    }

    [Fact]
    public void Stored_course_count_is_read_at_start_up()
    {
        using var world = new GameWorld();
        // Must be set before Boot, which is when the count is read.
        world.Prefs.SetInt("IsHaveBundle", 9);
        world.Boot();
        Assert.Equal(9, world.Gs.IhaveBundleNum);
    }
}
