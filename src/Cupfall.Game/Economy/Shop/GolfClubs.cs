using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy.Shop;

/// <summary>One row of the club list: the club's picture, a lock while not owned, a mark while in use.</summary>
public sealed class GolfClubs : Component
{
    public Image? bgImg;
    public List<Sprite?> bgSprites = [];
    public Image? golfClubImg;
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

        var pictures = GS.Inst?.clubsSprites;
        var picture = pictures is not null && idx >= 0 && idx < pictures.Count ? pictures[idx] : null;
        golfClubImg?.Sprite = picture;
        _ID = picture?.Name ?? "";
        ShowState();
    }

    /// <summary>The tap on the row: an owned club becomes the one in use.</summary>
    public void onGolfClubClick()
    {
        if (lockedObj is { ActiveSelf: true } || EngineObject.Live(ChestManager.Inst) is not { } inventory || _ID.Length == 0)
        {
            return;
        }

        inventory._data.currentClubId = _ID;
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
        lockedObj?.SetActive(!ShopRows.Owns(data.myClubs, _ID));
        usingObj?.SetActive(data.currentClubId == _ID);
    }
}
