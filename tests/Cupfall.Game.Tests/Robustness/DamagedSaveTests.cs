using Cupfall.Engine.Diagnostics;
using Cupfall.Game.Economy;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;
using Cupfall.Tests.Support;

namespace Cupfall.Game.Tests.Robustness;

/// <summary>A stored text that cannot be read is kept aside; a later damaged copy never replaces an earlier one.</summary>
public sealed class DamagedSaveTests
{
    [Theory]
    [InlineData(GS.ProfileKey, GS.DamagedProfileKey)]
    [InlineData(ChestManager.DataKey, ChestManager.DamagedDataKey)]
    public void A_second_damaged_copy_is_kept_beside_the_first_not_over_it(string key, string damagedKey)
    {
        using var world = new GameWorld();
        world.Prefs.SetString(damagedKey, "the player's real progress, damaged");
        world.Prefs.SetString(key, "what was made after it, damaged too");

        world.Boot();

        var disk = world.ReadStoreFromDisk();
        Assert.Equal("the player's real progress, damaged", disk.GetString(damagedKey, ""));
        Assert.Equal("what was made after it, damaged too", disk.GetString(damagedKey + "-2", ""));
        Assert.NotEqual("what was made after it, damaged too", disk.GetString(key, ""));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{damagedKey}-2'", StringComparison.Ordinal));
    }

    [Fact]
    public void One_value_of_the_wrong_kind_in_the_store_costs_that_value_only()
    {
        // The start's analytics check may still be writing its probe after the game has gone, so the folder is
        // removed as a temporary one is: without failing the test on a late file.
        using var folder = new TempFolder();
        var dataDir = folder.Path;
        var profile = "{\\\"ID\\\":0,\\\"Username\\\":\\\"Ann\\\",\\\"Coins\\\":10500.0,\\\"Diamonds\\\":260.0}";
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"ints\":{{\"music\":1.5,\"MaxLevel\":4}},\"texts\":{{\"{GS.ProfileKey}\":\"{profile}\"}}}}");
        using var world = new GameWorld(dataDir).Boot();

        Assert.Equal(("Ann", 10500.0, 260.0), (world.Gs._Playerinfo.Username, world.Gs._Playerinfo.Coins, world.Gs._Playerinfo.Diamonds));
        Assert.Equal(4, world.Prefs.GetInt("MaxLevel"));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"ints\".\"music\"", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dataDir, "prefs.json.corrupt-1")));
    }
}
