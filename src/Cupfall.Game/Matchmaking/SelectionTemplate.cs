/*
 * Builds the table selection pop-up in code and wires its widgets into the fields of SelectionUI
 * and the SelectionCell components. Create lays out the panel, the balances and the real-players
 * switch, then adds one card per fee, and Balance and Card build the repeated pieces. Amounts and
 * prizes start as empty text: SelectionUI.Start later refreshes the player data and passes
 * entryAmounts[i] to selectionCells[i]. The two lists are therefore paired by index and must keep
 * the same order and the same cap.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The table selection pop-up's template: a wide panel with the player's picture and balances and the
/// tables as cards, four to a row, coloured from green (cheap) to gold (dear). The play button of card i is
/// named "table-" + i. It fills the container it is made in.
/// </summary>
public static class SelectionTemplate
{
    public const int Columns = 4;
    /// <summary>
    /// Two full rows of Columns. Both the fee list and the card count are cut to this, so a ninth
    /// fee gets neither an entry nor a card.
    /// </summary>
    public const int MaxTables = 8;
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    /// <summary>
    /// Indexed by card position, not by the fee's size, so the cheap-to-dear colouring holds only
    /// while the fees arrive in ascending order.
    /// </summary>
    private static readonly Color[] s_tiers =
    [
        Color.FromBytes(76, 187, 82), Color.FromBytes(40, 170, 160), Color.FromBytes(52, 142, 240), Color.FromBytes(90, 100, 230),
        Color.FromBytes(150, 90, 230), Color.FromBytes(220, 80, 150), Color.FromBytes(240, 110, 50), Color.FromBytes(230, 170, 20),
    ];

    /// <summary>
    /// The invariant culture keeps the name the same on every locale, for example "table-0" for the
    /// first card.
    /// </summary>
    public static string PlayButtonName(int index) => "table-" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The fees are read when the lambda runs, not when Create is called. An empty list gives a
    /// panel without cards.
    /// </summary>
    public static ObjectTemplate Create(IReadOnlyList<double> fees) => new("SelectionUI", root =>
    {
        root.Layer = Layers.UI;
        var loop = root.Loop;
        var rect = root.AddComponent<RectTransform>().Stretch();
        var ui = root.AddComponent<SelectionUI>();
        ui.entryAmounts = [.. fees.Take(MaxTables)];
        var popup = Widgets.Popup(rect, OffscreenPosition, new Vector2(0, 14), new Vector2(1120, 600), Theme.PopupPanel, "CHOOSE A TABLE");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnUIClick);

        // The player's picture and balances in a row at the top right, under the close button.
        var frame = Ui.CreateImage("ProfileFrame", panel.Face, Color.White).At(new Vector2(1f, 0f), new Vector2(-470, 24), new Vector2(56, 56));
        // Half of the 56 side, which makes the frame a circle. The picture is inset by 4 all
        // round, leaving 48, so its radius of 24 makes it round as well.
        frame.CornerRadius = 28;
        frame.OutlineColor = Theme.Info;
        frame.OutlineThickness = 3;
        ui.profilePic = Ui.CreateImage("profilePic", frame, Color.White).Fill(4, 4, 4, 4);
        ui.profilePic.PreserveAspect = true;
        ui.profilePic.CornerRadius = 24;
        // Offsets run from the panel's right edge: diamonds cover 76 to 256, coins 270 to 450, and
        // the picture starts at 470. Widening a pill means moving everything to its left.
        ui.userCoins = Balance(panel.Face, "Coins", "ui/coin.png", new Vector2(-270, 26));
        ui.userDiamonds = Balance(panel.Face, "Diamonds", "ui/diamond.png", new Vector2(-76, 26));

        // Who sits at the table: real players' verified rounds (bots filling the seats they leave), or bots only.
        var realPill = Ui.CreateImage("RealPlayersPill", panel.Face, Theme.PanelInset).At(new Vector2(0f, 0f), new Vector2(24, 24), new Vector2(330, 56));
        realPill.CornerRadius = 28;
        realPill.RaycastTarget = false;
        var realLabel = Widgets.Text(realPill, "RealPlayersLabel", SelectionUI.RealPlayersCaption, Theme.Sizes.Small, Theme.Ink, TextAnchor.MiddleLeft).Fill(20, 0, 140, 0);
        realLabel.Font = Theme.Display(loop);
        // The off state is only a starting look; SelectionUI.Start calls ShowRealPlayers, which
        // sets the picture from the session's setting.
        var (realSwitch, realPicture) = Widgets.Switch(realPill, SelectionUI.RealPlayersCommand, on: false, ui.OnUIClick);
        Ui.RectOf(realSwitch).Place(new Vector2(1f, 0.5f), new Vector2(-8, 0), Theme.Switches.Size * 0.72f);
        ui.realPlayersSwitch = realPicture;
        // The order matters: ShowRealPlayers takes index 0 for on and 1 for off. If the chosen
        // picture is null it tints the switch instead.
        ui.switchSprites = [Widgets.Picture(rect, Theme.Switches.OnPicture), Widgets.Picture(rect, Theme.Switches.OffPicture)];

        var count = Math.Min(fees.Count, MaxTables);
        // Division rounded up: 4 fees give 7 / 4 = 1 row, 5 give 8 / 4 = 2, and none give 3 / 4 =
        // 0.
        var rows = (count + Columns - 1) / Columns;
        // Two rows need the shorter card: 104 + 220 + 14 + 220 = 558 fits the panel's height of
        // 600, while two of 280 would not.
        var cardSize = new Vector2(250, rows > 1 ? 220 : 280);
        for (var i = 0; i < count; i++)
        {
            var column = i % Columns;
            var row = i / Columns;
            // Columns are centred on the panel at -399, -133, 133 and 399. Card 5 of a two-row
            // layout has column 1, row 1 and lands at (-133, 338). A row that is not full keeps
            // these places and is not re-centred.
            var position = new Vector2((column - (Columns - 1) / 2f) * (cardSize.X + 16), 104 + row * (cardSize.Y + 14));
            ui.selectionCells.Add(Card(panel.Face, i, position, cardSize, s_tiers[i % s_tiers.Length], loop));
        }
    });

    private static Label Balance(Image face, string name, string icon, Vector2 position)
    {
        var pill = Ui.CreateImage(name + "Pill", face, Theme.PanelInset).At(new Vector2(1f, 0f), position, new Vector2(180, 52));
        pill.OutlineColor = Color.FromBytes(200, 212, 232);
        pill.OutlineThickness = 2;
        pill.CornerRadius = 26;
        pill.RaycastTarget = false;
        var glyph = Widgets.Icon(pill, name + "Icon", icon, size: 46);
        Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(46, 46));
        // The left inset of 54 clears the icon, which ends at 4 + 46 = 50.
        var amount = Widgets.Text(pill, "user" + name, "", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleRight).Fill(54, 0, 16, 0);
        amount.Font = Theme.Display(face.Loop);
        return amount;
    }

    private static SelectionCell Card(Image face, int index, Vector2 position, Vector2 size, Color tier, GameLoop loop)
    {
        var card = Ui.CreateImage("Table" + index, face, tier * SelectionCell.LipShade).At(new Vector2(0.5f, 0f), position, size);
        card.CornerRadius = 24;
        card.RaycastTarget = false;
        // Stops 6 short of the card's bottom edge, so a strip of the shaded card behind it shows
        // as a lip.
        var top = Ui.CreateImage("Face", card, tier).Fill(0, 0, 0, 6);
        top.CornerRadius = 24;
        top.RaycastTarget = false;
        var cell = card.AddComponent<SelectionCell>();

        var win = Widgets.Text(top, "WinLabel", "WIN", Theme.Sizes.Small, Color.White.WithAlpha(0.85f)).At(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(200, 28));
        win.Font = Theme.Display(loop);
        var pot = Ui.CreateRect("Pool", top).Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(230, 56));
        var coin = Widgets.Icon(pot, "PoolCoin", "ui/coin.png", size: 48);
        Ui.RectOf(coin).Place(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(48, 48));
        cell.prizeTxt = Ui.CreateLabel("prizeTxt", pot, "", 44, Color.White, Theme.Display(loop)).Fill(58, 0, 0, 0);
        cell.prizeTxt.OutlineColor = Color.FromBytes(0, 0, 0, 90);
        cell.prizeTxt.OutlineWidth = 2;

        var entry = Ui.CreateImage("EntryPill", top, Color.FromBytes(0, 0, 0, 60)).At(new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(210, 36));
        entry.CornerRadius = 18;
        entry.RaycastTarget = false;
        Widgets.Text(entry, "EntryLabel", "ENTRY", Theme.Sizes.Small - 4, Color.White.WithAlpha(0.8f), TextAnchor.MiddleLeft).Fill(14, 0, 0, 0);
        cell.entryTxt = Widgets.Text(entry, "entryTxt", "", Theme.Sizes.Small, Color.White, TextAnchor.MiddleRight).Fill(0, 0, 14, 0);
        cell.entryTxt.Font = Theme.Display(loop);

        var online = Ui.CreateRect("Online", top).Place(new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(210, 26));
        var dot = Ui.CreateImage("OnlineDot", online, Color.FromBytes(120, 255, 140)).At(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(12, 12));
        dot.CornerRadius = 6;
        dot.OutlineColor = Color.White;
        dot.OutlineThickness = 2;
        cell.onlinePlayerTxt = Widgets.Text(online, "onlinePlayerTxt", "", Theme.Sizes.Small - 4, Color.White, TextAnchor.MiddleLeft).Fill(44, 0, 0, 0);
        // The whole row is handed over, so hiding it takes the dot and the text away together.
        cell.onlineRow = online.GameObject;

        // In place of the online line when the fee is more than the player has.
        cell.shortTxt = Widgets.Text(top, "ShortOfCoins", "", Theme.Sizes.Small - 4, Color.White).At(new Vector2(0.5f, 0f), new Vector2(0, 128), new Vector2(220, 26));
        cell.shortTxt.Font = Theme.Display(loop);
        // It shares its place with the online row, so only one of the two may be active at a time.
        cell.shortTxt.GameObject.SetActive(false);

        var play = Widgets.Button(top, PlayButtonName(index), "PLAY", SelectionCell.PlayStyle, new Vector2(200, 50), _ => cell.onPlayClick());
        // On a 220 card the face is 214 high, so the button starts at 214 - 10 - 50 = 154, exactly
        // where the online row ends (128 + 26). A shorter card would make them overlap.
        Ui.RectOf(play).Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(200, 50));
        (cell.playButton, cell.face, cell.faceColor) = (play, top, tier);
        return cell;
    }
}
