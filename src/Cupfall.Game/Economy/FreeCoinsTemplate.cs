/*
 * Builds the free-coin pop-up's object tree in code and wires it to a FreeCoinsUI component.
 * Create makes the frame, then the free card and four ladder cards, each storing its labels and
 * buttons in the component's fields and arrays. Amounts and states start as empty texts, which
 * FreeCoinsUI.Refresh fills from the current offer. Every button reports to FreeCoinsUI.OnUIClick
 * with a command string, so those strings and the array positions must agree with that class.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Economy;

/// <summary>The free-coin pop-up's template: the free reward on top, the ladder of four video rewards below.
/// It has no canvas of its own: it fills the container it is made in.</summary>
public static class FreeCoinsTemplate
{
    public static readonly Vector2 OffscreenPosition = new(0, 860);
    private static readonly Vector2 PanelSize = new(1040, 620);

    public static ObjectTemplate Create() => new("FreeCoinsUI", root =>
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        // Added before the cards because the builders write into its arrays and bind its click
        // handler.
        var ui = root.AddComponent<FreeCoinsUI>();
        var popup = Widgets.Popup(rect, OffscreenPosition, new Vector2(0, 20), PanelSize, Theme.PopupPanel, "FREE COINS");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnUIClick);

        BuildFreeCard(ui, panel.Face);
        var coin = Widgets.Picture(panel.Face, "ui/coin.png");
        var diamond = Widgets.Picture(panel.Face, "ui/diamond.png");
        for (var i = 0; i < 4; i++)
        {
            // Cards 0 and 1 pay coins, 2 and 3 diamonds, the same order in which Refresh lists the
            // amounts.
            BuildLadderCard(ui, panel.Face, i, i < 2 ? coin : diamond);
        }

        ui._restTimeTxt = Widgets.Text(panel.Face, "RestTime", "", Theme.Sizes.Small, Theme.InkSoft).At(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(700, 34));
    });

    private static void BuildFreeCard(FreeCoinsUI ui, Image face)
    {
        var card = Ui.CreateImage("FreeCard", face, Theme.PanelInset).At(new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(960, 150));
        card.CornerRadius = 26;
        card.RaycastTarget = false;
        var coin = Ui.CreateImage("FreeIcon", card, Color.White, Widgets.Picture(face, "ui/coin.png")).At(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(104, 104));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;

        ui.freeCoinTxt = Widgets.Text(card, "FreeCoins", "", Theme.Sizes.Title, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(156, -24), new Vector2(380, 62));
        ui.freeCoinTxt.Font = Theme.Display(face.Loop);
        ui.freeCoinColelctTxt = Widgets.Text(card, "FreeState", "", Theme.Sizes.Body, Theme.InkSoft, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(156, 32), new Vector2(420, 40));

        var button = Widgets.Button(card, "free", "Collect", Theme.PrimaryButton, new Vector2(250, 86), ui.OnUIClick);
        Ui.RectOf(button).Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(250, 86));
        // Slot 0 belongs to the free reward. Its optionButtons entry stays null, so Refresh
        // switches this button's interactability but never restyles it.
        ui.optionsBg[0] = button.AddComponent<CanvasGroup>();
    }

    private static void BuildLadderCard(FreeCoinsUI ui, Image face, int i, Sprite? icon)
    {
        // Cards are 225 wide with a gap of 20, hence the step of 245: they start at 40, 285, 530
        // and 775, and the last ends at 1000, leaving 40 of the panel's 1040.
        var card = Ui.CreateImage("Video" + (i + 1) + "Card", face, Theme.PanelInset).At(new Vector2(0f, 0f), new Vector2(40 + i * 245, 236), new Vector2(225, 318));
        card.CornerRadius = 24;
        card.RaycastTarget = false;
        Widgets.Text(card, "Step", "Video " + (i + 1), Theme.Sizes.Small, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(200, 32));
        var picture = Ui.CreateImage("Icon", card, Color.White, icon).At(new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(86, 86));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var amount = Widgets.Text(card, "Amount", "", Theme.Sizes.Heading, Theme.Ink).At(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(210, 50));
        amount.Font = Theme.Display(face.Loop);
        ui.optionsTxts[i] = amount;

        // OnUIClick reads the option number from the third character, so i = 2 gives "ad3", which
        // collects option 3, the first diamonds. The number must stay a single digit in that
        // place.
        var command = "ad" + (i + 1);
        var button = Widgets.Button(card, command, "Watch", i < 2 ? Theme.SecondaryButton : Theme.WarningButton, new Vector2(190, 72), ui.OnUIClick, "ui/icon_video.png");
        Ui.RectOf(button).Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(190, 72));
        // Buttons sit at i + 1 because slot 0 is the free reward's, while the amount and state
        // labels use i itself.
        ui.optionsBg[i + 1] = button.AddComponent<CanvasGroup>();
        // Keeps the style the button was made with, so that SetInteractable can put it back after
        // the locked look. Both style choices must match.
        ui.optionButtons[i + 1] = (button, i < 2 ? Theme.SecondaryButton : Theme.WarningButton);
        ui.optionStates[i] = Widgets.Text(card, "State", "", Theme.Sizes.Small, Theme.InkSoft).At(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(200, 30));
    }
}
