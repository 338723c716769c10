using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Economy.Shop;

/// <summary>
/// One row of a shop list: a picture from the game's list for the row's index, a lock while the item is not
/// owned and a mark while it is in use. The ball and club rows differ only in which lists they read and write.
/// </summary>
public abstract class ShopItemRow : Component
{
    public Image? bgImg;
    public List<Sprite?> bgSprites = [];
    public GameObject? usingObj;
    public GameObject? lockedObj;

    /// <summary>The item identifier of the row: the name of the picture it shows.</summary>
    public string _ID = "";

    public int Index { get; private set; } = -1;

    /// <summary>The pictures the rows show, one an index.</summary>
    protected abstract IReadOnlyList<Sprite?>? Pictures { get; }

    /// <summary>Where the row shows its picture.</summary>
    protected abstract Image? PictureImage { get; }

    /// <summary>The records of the items of this kind that the player owns.</summary>
    protected abstract List<ChestSlotData> Owned(ChestDATA data);

    /// <summary>The identifier of the item of this kind in use.</summary>
    protected abstract string CurrentId(ChestDATA data);

    protected abstract void Use(ChestDATA data, string id);

    /// <summary>Anything else a row shows for its index, after the picture.</summary>
    protected virtual void ShowIndex(int idx) { }

    public void ScrollCellIndex(int idx)
    {
        Index = idx;
        if (bgImg is not null && bgSprites.Count > 0)
        {
            bgImg.Sprite = bgSprites[idx % bgSprites.Count];
        }

        var pictures = Pictures;
        var picture = pictures is not null && idx >= 0 && idx < pictures.Count ? pictures[idx] : null;
        PictureImage?.Sprite = picture;
        _ID = picture?.Name ?? "";
        ShowIndex(idx);
        ShowState();
    }

    /// <summary>The tap on the row: an owned item becomes the one in use.</summary>
    protected void UseIfOwned()
    {
        if (lockedObj is { ActiveSelf: true } || EngineObject.Live(ChestManager.Inst) is not { } inventory || _ID.Length == 0)
        {
            return;
        }

        Use(inventory._data, _ID);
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
        lockedObj?.SetActive(!ShopRows.Owns(Owned(data), _ID));
        usingObj?.SetActive(CurrentId(data) == _ID);
    }
}
