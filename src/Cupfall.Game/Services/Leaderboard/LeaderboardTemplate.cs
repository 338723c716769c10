/*
 * Builds the object tree of the leaderboard pop-up and hands its parts to the LeaderboardUI and
 * LeaderboardRow components. Create lays out the canvas, panel and column, then calls Row once per
 * place and appends each result to ui.Rows. No scores are known here: LeaderboardUI.Show and its
 * Load routine fill the labels later and hide the rows that have no entry. Both components reach
 * their labels through null checks, so one left unassigned here stays blank without an error.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Engine.UI.Layout;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>The leaderboard screen's template: its own canvas above the lobby and its pop-ups.</summary>
public static class LeaderboardTemplate
{
    public const int SortOrder = 600;
    /// <summary>
    /// Also sets how many entries the screen can show, as LeaderboardUI reads Rows.Count for its
    /// limit and for pinning. Rows 52 high with gaps of 6 need 8 × 52 + 7 × 6 = 458 units, so a
    /// larger count needs a taller pop-up.
    /// </summary>
    public const int RowCount = 8;
    public static readonly Vector2 OffscreenPosition = new(0, 820);

    public static ObjectTemplate Create() => new("LeaderboardUI", root =>
    {
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        // Awake passes the four pop-up fields to PopupTransition.Attach, so they must be assigned
        // before it runs.
        var ui = root.AddComponent<LeaderboardUI>();
        var popup = Widgets.Popup(rect, OffscreenPosition, new Vector2(0, 26), new Vector2(760, 620), Theme.PopupPanel with { Header = Theme.Gold, HeaderText = Theme.Ink }, "LEADERBOARD");
        (ui.BGAlpha, ui.PopupInstref, ui.Popupdestref, ui.Popup) = (popup.Dim, popup.Offscreen, popup.Onscreen, popup.Panel.Root);
        var panel = popup.Panel;
        Widgets.CloseButton(panel.Face, ui.OnUIClick);
        ui.SubtitleTxt = Widgets.Text(panel.Face, "Subtitle", LeaderboardUI.LocalSubtitle, Theme.Sizes.Small, Theme.InkSoft).At(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(680, 34));

        var column = Ui.CreateRect("Rows", panel.Face).Fill(40, 88, 40, 56);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        // List order is place order: Fill puts entries[i] in Rows[i]. With 15 entries and the
        // player ranked 12th, index 7 shows the player instead of the 8th entry.
        for (var i = 0; i < RowCount; i++)
        {
            ui.Rows.Add(Row(column, i));
        }

        ui.StatusTxt = Widgets.Text(panel.Face, "Status", LeaderboardUI.LoadingText, Theme.Sizes.Body, Theme.InkSoft).Fill(40, 200, 40, 200);
        // Stays empty until Fill finds that the player has no entry on the board.
        ui.HintTxt = Widgets.Text(panel.Face, "Hint", "", Theme.Sizes.Small, Theme.Info).At(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(680, 34));
        ui.HintTxt.Font = Theme.Display(rect.Loop);
    });

    private static LeaderboardRow Row(RectTransform column, int index)
    {
        var background = Ui.CreateImage("Row" + index, column, Theme.PanelInset);
        background.CornerRadius = 16;
        background.RaycastTarget = false;
        background.AddComponent<LayoutElement>().PreferredHeight = 52;
        var row = background.AddComponent<LeaderboardRow>();
        row.Background = background;
        row.RankTxt = Widgets.Text(background, "Rank", "", Theme.Sizes.Heading - 4).At(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(70, 50));
        row.RankTxt.Font = Theme.Display(column.Loop);
        row.NameTxt = Widgets.Text(background, "Name", "", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).At(new Vector2(0f, 0.5f), new Vector2(96, 0), new Vector2(270, 50));
        row.NameTxt.Ellipsis = true;
        // Both tags take the same spot; LeaderboardRow.Show switches each by its own flag of the
        // entry.
        var tag = Ui.CreateImage("HouseTag", background, Theme.Neutral).At(new Vector2(1f, 0.5f), new Vector2(-256, 0), new Vector2(96, 30));
        tag.CornerRadius = 15;
        tag.RaycastTarget = false;
        var tagText = Ui.CreateLabel("HouseTagText", tag, LeaderboardRow.HouseTagText, Theme.Sizes.Badge - 4, Theme.TextLight, Theme.Display(column.Loop));
        tagText.Alignment = TextAnchor.MiddleCenter;
        row.HouseTag = tag.GameObject;
        var real = Ui.CreateImage("RealTag", background, Theme.Confirm).At(new Vector2(1f, 0.5f), new Vector2(-256, 0), new Vector2(96, 30));
        real.CornerRadius = 15;
        real.RaycastTarget = false;
        var realText = Ui.CreateLabel("RealTagText", real, LeaderboardRow.RealTagText, Theme.Sizes.Badge - 4, Theme.TextLight, Theme.Display(column.Loop));
        realText.Alignment = TextAnchor.MiddleCenter;
        row.RealTag = real.GameObject;
        var coin = Widgets.Icon(background, "CoinIcon", "ui/coin.png", size: 34);
        Ui.RectOf(coin).Place(new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(34, 34));
        row.CoinIcon = coin.GameObject;
        row.ScoreTxt = Widgets.Text(background, "Score", "", Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleRight).At(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(160, 50));
        row.ScoreTxt.Font = Theme.Display(column.Loop);
        return row;
    }
}
