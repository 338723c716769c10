using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Matchmaking;
using Cupfall.Game.Screens.Lobby;
using Cupfall.Game.Screens.Profile;
using Cupfall.Game.Session;
using Cupfall.Game.Tests.Support;

namespace Cupfall.Game.Tests.Lobby;

/// <summary>A stored profile with a name of 100,000 characters and amounts near the largest double stays
/// inside the header, the profile and the table pop-up.</summary>
public sealed class OversizedValuesTests : IDisposable
{
    private readonly LobbyWorld _lobby = new();

    public void Dispose() => _lobby.Dispose();

    private GameWorld World => _lobby.World;

    private void StoreHugeProfile()
    {
        var profile = _lobby.Gs._Playerinfo;
        profile.Username = new string('W', 50_000) + " " + new string('x', 49_999);
        profile.Coins = 1e308;
        profile.Diamonds = double.MaxValue;
        GS.OnUpdateUserData();
        World.RunFrames(1);
    }

    /// <summary>The name as drawn: one line, cut with the ellipsis, no wider than its label (the headless
    /// renderer gives each glyph half the font size).</summary>
    private static void AssertCutToFit(Label? name)
    {
        Assert.NotNull(name);
        var line = Assert.Single(name.DrawnLines);
        Assert.StartsWith("WWW", line, StringComparison.Ordinal);
        Assert.EndsWith(Label.EllipsisMark, line, StringComparison.Ordinal);
        Assert.InRange(line.Length * name.FontSize * NullRenderer.GlyphAdvance, 1, Ui.RectOf(name).ScreenRect.Width);
    }

    [Fact]
    public void The_header_and_the_profile_cut_the_name_and_cap_the_amounts()
    {
        StoreHugeProfile();
        var home = EngineObject.Live(HomeUI.Inst)!;
        AssertCutToFit(home.userName);
        Assert.Equal((GS.CappedShortForm, GS.CappedShortForm), (home.userCoins!.Text, home.userDiamonds!.Text));

        World.Click("profile");
        World.RunSeconds(0.6);
        var profile = ProfileUI.Inst!;
        AssertCutToFit(profile.profileName);
        Assert.Equal((GS.CappedShortForm, GS.CappedShortForm), (profile.userCoins!.Text, profile.userDiamonds!.Text));
    }

    [Fact]
    public void The_table_pop_up_caps_the_amounts()
    {
        StoreHugeProfile();
        World.Click("play");
        World.RunSeconds(0.5);

        var tables = EngineObject.Live(SelectionUI.Inst)!;
        Assert.Equal((GS.CappedShortForm, GS.CappedShortForm), (tables.userCoins!.Text, tables.userDiamonds!.Text));
    }
}
