using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy.Shop;

/// <summary>One row of the club list: the club's picture, a lock while not owned, a mark while in use.</summary>
public sealed class GolfClubs : ShopItemRow
{
    public Image? golfClubImg;

    protected override IReadOnlyList<Sprite?>? Pictures => GS.Inst?.clubsSprites;

    protected override Image? PictureImage => golfClubImg;

    protected override List<ChestSlotData> Owned(ChestDATA data) => data.myClubs;

    protected override string CurrentId(ChestDATA data) => data.currentClubId;

    protected override void Use(ChestDATA data, string id) => data.currentClubId = id;

    /// <summary>The tap on the row: an owned club becomes the one in use.</summary>
    public void onGolfClubClick() => UseIfOwned();
}
