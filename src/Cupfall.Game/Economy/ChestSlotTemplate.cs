using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Economy;

/// <summary>
/// The chest slot element's template: it fills its place with a card showing the chest picture of the
/// place, a lock and the whole unlock time while the chest waits, the countdown and the price in diamonds
/// while it runs. A tap anywhere on the card is the slot's tap.
/// </summary>
public static class ChestSlotTemplate
{
    public const int Pictures = 4;

    public static string PicturePath(int place) => "chests/chest_" + place.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public static ObjectTemplate Create() => new("ChestSlots", root =>
    {
        root.Layer = Layers.UI;
        var loop = root.Loop;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var card = root.AddComponent<Image>();
        card.Color = Color.FromBytes(255, 255, 255, 235);
        card.CornerRadius = 24;
        card.OutlineColor = Color.FromBytes(255, 255, 255);
        card.OutlineThickness = 3;
        var slot = root.AddComponent<ChestSlots>();
        var button = root.AddComponent<Button>();
        button.TargetGraphic = card;
        button.PressedScale = 0.95f;
        button.AddListener(slot.onChestClick);

        slot.slotsSprits = new Sprite?[Pictures];
        for (var i = 0; i < Pictures; i++)
        {
            slot.slotsSprits[i] = Widgets.Picture(rect, PicturePath(i));
        }

        slot.slotImg = Ui.CreateImage("slotImg", rect, Color.White).At(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(140, 106));
        slot.slotImg.PreserveAspect = true;
        slot.slotImg.RaycastTarget = false;

        // Waiting: a lock over the chest and the whole unlock time below it.
        var locked = Ui.CreateImage("lockedObj", rect, Theme.Neutral).At(new Vector2(0f, 0f), new Vector2(10, 10), new Vector2(44, 44));
        locked.CornerRadius = 22;
        locked.OutlineColor = Color.White;
        locked.OutlineThickness = 3;
        locked.RaycastTarget = false;
        Widgets.Icon(locked, "LockIcon", "ui/icon_lock.png", size: 30);
        slot.lockedObj = locked.GameObject;

        slot.totalTimeTxt = Ui.CreateLabel("totalTimeTxt", rect, "", 24, Theme.Ink, Theme.Display(loop)).At(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(200, 32));

        // Running: the countdown on a dark strip, and the price to open at once.
        var timerPanel = Ui.CreateImage("TimerPanel", rect, Color.FromBytes(24, 40, 72, 230)).At(new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(190, 38));
        timerPanel.CornerRadius = 20;
        timerPanel.RaycastTarget = false;
        slot.timerTxt = Ui.CreateLabel("timerTxt", timerPanel, "", 24, Color.White, Theme.Display(loop));

        var price = Ui.CreateImage("PricePill", rect, Theme.Diamond).At(new Vector2(1f, 0f), new Vector2(-8, 8), new Vector2(92, 40));
        price.CornerRadius = 20;
        price.OutlineColor = Color.White;
        price.OutlineThickness = 2;
        price.RaycastTarget = false;
        var gem = Widgets.Icon(price, "DiamondIcon", "ui/diamond.png", size: 30);
        Ui.RectOf(gem).Place(new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(30, 30));
        slot.diamondsTxt = Ui.CreateLabel("diamondsTxt", price, "", 22, Color.White, Theme.Display(loop)).Fill(34, 0, 8, 0);
        slot.priceObj = price.GameObject;
    });
}

