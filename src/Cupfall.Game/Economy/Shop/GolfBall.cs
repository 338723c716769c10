using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy.Shop;

/// <summary>One row of the ball list: the ball's picture and name, a lock while not owned, a mark while in use.</summary>
public sealed class GolfBall : Component
{
    public Image? bgImg;
    public List<Sprite?> bgSprites = [];
    public Image? ballImg;
    public Label? ballTypeTxt;
    public GameObject? usingObj;
    public GameObject? lockedObj;

    /// <summary>The item identifier of the row: the name of the picture it shows.</summary>
    public string _ID = "";

    public int Index { get; private set; } = -1;

    public void ScrollCellIndex(int idx)
    {
        Index = idx;
        if (bgImg is not null && bgSprites.Count > 0)
        {
            bgImg.Sprite = bgSprites[idx % bgSprites.Count];
        }

        var pictures = GS.Inst?.ballsSprites;
        var picture = pictures is not null && idx >= 0 && idx < pictures.Count ? pictures[idx] : null;
        ballImg?.Sprite = picture;
        _ID = picture?.Name ?? "";
        ballTypeTxt?.Text = EngineObject.Live(GolfShopUI.Inst) is { } shop ? shop.BallName(idx) : GolfShopUI.MakeBallName(idx);
        ShowState();
    }

    /// <summary>The tap on the row: an owned ball becomes the one in use.</summary>
    public void onGolfBallClick()
    {
        if (lockedObj is { ActiveSelf: true } || EngineObject.Live(ChestManager.Inst) is not { } inventory || _ID.Length == 0)
        {
            return;
        }

        inventory._data.currentBallId = _ID;
        inventory.Store();
        ShowState();
    }

    protected override void LateUpdate() => ShowState();

    private void ShowState()
    {
        if (EngineObject.Live(ChestManager.Inst) is not { } inventory)
        {
            return;
        }

        var data = inventory._data;
        lockedObj?.SetActive(!ShopRows.Owns(data.myBalls, _ID));
        usingObj?.SetActive(data.currentBallId == _ID);
    }
}
