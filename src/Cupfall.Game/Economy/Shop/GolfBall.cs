using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy.Shop;

/// <summary>One row of the ball list: the ball's picture and name, a lock while not owned, a mark while in use.</summary>
public sealed class GolfBall : ShopItemRow
{
    public Image? ballImg;
    public Label? ballTypeTxt;

    protected override IReadOnlyList<Sprite?>? Pictures => GS.Inst?.ballsSprites;

    protected override Image? PictureImage => ballImg;

    protected override List<ChestSlotData> Owned(ChestDATA data) => data.myBalls;

    protected override string CurrentId(ChestDATA data) => data.currentBallId;

    protected override void Use(ChestDATA data, string id) => data.currentBallId = id;

    protected override void ShowIndex(int idx) =>
        ballTypeTxt?.Text = EngineObject.Live(GolfShopUI.Inst) is { } shop ? shop.BallName(idx) : GolfShopUI.MakeBallName(idx);

    /// <summary>The tap on the row: an owned ball becomes the one in use.</summary>
    public void onGolfBallClick() => UseIfOwned();
}
