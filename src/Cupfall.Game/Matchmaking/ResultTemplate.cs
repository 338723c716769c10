/*
 * Builds the object tree of the result screen and wires it to the two components that run it,
 * ResultUI and ResultReveal, both put on the root. Create lays out the dimmed background and
 * panel, then calls PodiumPlace or RowPlace for each of six places; each call returns the cell
 * that ResultUI fills with a player and registers a Place that ResultReveal animates. Names, place
 * numbers and prizes start empty here, because ResultUI writes them when it starts, just before it
 * begins the reveal.
 */
using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Matchmaking;

/// <summary>
/// The result screen's content: a podium for the first three places (picture, name, prize over a step that
/// rises), rows for places 4 to 6, the player's prize, the video's offer and the lobby button.
/// </summary>
public static class ResultTemplate
{
    public const string LobbyButtonName = "lobby";
    public const string SkipButtonName = "result-skip";
    public const string WatchReplayButtonName = "watch-replay";

    /// <summary>The podium's steps: where each of the first three places stands and how tall its step is.</summary>
    private static readonly (float X, float Height)[] Steps = [(0, 130), (-250, 95), (250, 70)];

    /// <summary>
    /// Distance from the panel's top to the ground line the steps stand on, with y growing
    /// downwards. It is also the height of each podium column, and the rows start 10 below it, so
    /// changing it moves both groups together.
    /// </summary>
    private const float PodiumFloor = 380;

    public static ObjectTemplate Create() => new("ResultUI", root =>
    {
        var loop = root.Loop;
        var body = Theme.Body(loop);
        var display = Theme.Display(loop);
        var coin = loop.Services.Get<AssetLibrary>().LoadSprite("ui/coin.png");
        var dim = MatchScreenParts.Root(root, 320);
        var screen = root.AddComponent<ResultUI>();
        // Must sit on the same object as ResultUI, which looks it up with GetComponent; without it
        // the screen skips the reveal and offers the video at once.
        var reveal = root.AddComponent<ResultReveal>();
        screen.BGAlpha = dim;
        var panel = MatchScreenParts.Panel(dim, new Vector2(900, 700));
        screen.Popup = panel.Transform;
        var title = MatchScreenParts.Title(panel, "MATCH RESULTS", loop);
        Ui.RectOf(title).AnchoredPosition = new Vector2(0, 14);

        Color[] medals = [MatchScreenParts.Gold, MatchScreenParts.Silver, MatchScreenParts.Bronze];
        // The order counts: ResultUI writes player k into AllCells[k], so cell k has to be place k
        // + 1. Steps and medals hold three entries each, hence the switch to rows from k = 3.
        for (var k = 0; k < 6; k++)
        {
            var cell = k < 3 ? PodiumPlace(panel, k, medals[k], coin, body, display, reveal) : RowPlace(panel, k, body, display, reveal);
            screen.AllCells.Add(cell);
        }

        var prize = Ui.CreateRect("PlayerPrize", panel).Place(new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(700, 38));
        var prizeCaption = Ui.CreateLabel("PlayerPrizeCaption", prize, "YOUR PRIZE", 22, Color.White.WithAlpha(0.8f), body).At(new Vector2(0.5f, 0.5f), new Vector2(-120, 0), new Vector2(200, 38));
        prizeCaption.Alignment = TextAnchor.MiddleRight;
        var prizeCoin = Ui.CreateImage("PlayerPrizeCoin", prize, Color.White, coin).At(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(36, 36));
        prizeCoin.PreserveAspect = true;
        reveal.PrizeText = Ui.CreateLabel("PlayerPrizeText", prize, "0", 34, Theme.Gold, display).At(new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(180, 38));
        reveal.PrizeText.Alignment = TextAnchor.MiddleLeft;
        reveal.PrizeText.OutlineColor = Theme.TitleOutline;
        reveal.PrizeText.OutlineWidth = 2;
        // The group sits on the parent of caption, coin and number, so the reveal fades all three
        // in together when the count starts.
        reveal.Prize = prize.AddComponent<CanvasGroup>();

        // Stays empty until the reveal is over and ResultUI offers the video.
        screen.RewardOfferText = Ui.CreateLabel("RewardOffer", panel, "", 24, Color.White.WithAlpha(0.85f), body).At(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(700, 34));
        Ui.CreateButton(LobbyButtonName, panel, "LOBBY", Theme.Confirm, screen.BackToLoby, 30, display).At(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(260, 64));
        // Kept as a game object because ResultUI switches the whole button on or off at start,
        // depending on a recorded match and a replay watcher.
        screen.WatchReplayButton = Ui.CreateButton(WatchReplayButtonName, panel, "WATCH REPLAY", Theme.Info, screen.WatchReplay, 22, display)
            .At(new Vector2(0.5f, 1), new Vector2(300, -26), new Vector2(230, 56)).GameObject;

        // While the places are revealed a click anywhere (or Enter) shows them all at once.
        var skip = Ui.CreateImage(SkipButtonName, dim, Color.FromBytes(0, 0, 0, 0)).Fill();
        var skipButton = skip.AddComponent<Button>();
        skipButton.TargetGraphic = skip;
        // White tints leave the transparent image unchanged, so hovering or pressing shows nothing
        // over the screen.
        skipButton.HoverTint = Color.White;
        skipButton.PressedTint = Color.White;
        skipButton.AddListener(reveal.Skip);
        // Handed over so that the reveal can destroy the catcher when it ends. It fills the screen
        // and is added after the panel, so the lobby and replay buttons depend on that removal to
        // get their clicks.
        reveal.SkipCatcher = skip.GameObject;
    });

    /// <summary>One of the first three places: picture, name and prize standing on a step with the place number.</summary>
    private static ResultCell PodiumPlace(Image panel, int k, Color medal, Sprite? coin, Font? body, Font? display, ResultReveal reveal)
    {
        var (x, height) = Steps[k];
        // Top edge of the step, measured down the column; coin, prize, name and picture are
        // stacked upwards from it. First place: 380 - 130 = 250, so the prize is at 210, the name
        // at 176 and the 88 high picture at 82.
        var top = PodiumFloor - height;
        var column = Ui.CreateRect($"Place{k + 1}", panel).Place(new Vector2(0.5f, 0), new Vector2(x, 0), new Vector2(230, PodiumFloor));
        var cell = column.AddComponent<ResultCell>();
        var group = column.AddComponent<CanvasGroup>();

        var step = Ui.CreateImage("Step", column, medal).At(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(210, height));
        step.GradientBottom = Color.Lerp(medal, Color.FromBytes(18, 32, 66), 0.45f);
        step.CornerRadius = 16;
        step.OutlineColor = Color.White.WithAlpha(0.5f);
        step.OutlineThickness = 2;
        // The column has no image of its own for ResultUI to fall back on, so the step is named as
        // the part outlined for the local player.
        cell.Highlight = step;
        // A child of the step, so the number grows with it as it rises. Steps of 130 and 95 take
        // size 64, the 70 high one 48.
        cell.RankingText = Ui.CreateLabel("RankingText", step, "", height > 90 ? 64 : 48, Color.White, display).At(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(120, 70));
        cell.RankingText.OutlineColor = Theme.TitleOutline;
        cell.RankingText.OutlineWidth = 3;

        cell.Playerwincointxt = Ui.CreateLabel("Playerwincointxt", column, "", 28, Theme.Gold, display).At(new Vector2(0.5f, 0), new Vector2(37, top - 40), new Vector2(150, 34));
        cell.Playerwincointxt.Alignment = TextAnchor.MiddleLeft;
        var prizeCoin = Ui.CreateImage("PrizeCoin", column, Color.White, coin).At(new Vector2(0.5f, 0), new Vector2(-60, top - 40), new Vector2(32, 32));
        prizeCoin.PreserveAspect = true;
        cell.PlayerNametxt = Ui.CreateLabel("PlayerNametxt", column, "", 24, Color.White, body).At(new Vector2(0.5f, 0), new Vector2(0, top - 74), new Vector2(220, 32));
        cell.PlayerNametxt.Ellipsis = true;
        cell.PlayerNametxt.Wrap = false;
        var size = k == 0 ? 88f : 76f;
        cell.Profilepic = MatchScreenParts.Avatar(column, "Profilepic", size, new Vector2(0.5f, 0), new Vector2(0, top - 80 - size));
        // The group covers the whole column but only the step moves: its vertical scale goes from
        // 0 to 1 while picture, name and prize just fade in where they stand.
        reveal.Places.Add(new ResultReveal.Place(k + 1, group, Ui.RectOf(step), true));
        return cell;
    }

    /// <summary>Places 4 to 6: a row with the place number, picture and name.</summary>
    private static ResultCell RowPlace(Image panel, int k, Font? body, Font? display, ResultReveal reveal)
    {
        // Rows are 40 high at a pitch of 46, leaving gaps of 6: places 4, 5 and 6 start at 390,
        // 436 and 482. The x offset has to be 0, since the reveal overwrites x and ends its slide
        // there.
        var row = Ui.CreateImage($"Place{k + 1}", panel, Color.White.WithAlpha(0.07f))
            .At(new Vector2(0.5f, 0), new Vector2(0, PodiumFloor + 10 + ((k - 3) * 46)), new Vector2(820, 40));
        row.CornerRadius = 20;
        var cell = row.AddComponent<ResultCell>();
        var badge = Ui.CreateImage("RankBadge", row, Theme.Neutral).At(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(34, 34));
        badge.CornerRadius = 17;
        cell.RankingText = Ui.CreateLabel("RankingText", badge, "", 20, Theme.Ink, display);
        cell.Profilepic = MatchScreenParts.Avatar(row, "Profilepic", 34, new Vector2(0, 0.5f), new Vector2(48, 0));
        cell.PlayerNametxt = Ui.CreateLabel("PlayerNametxt", row, "", 22, Color.White, body).At(new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(420, 34));
        cell.PlayerNametxt.Ellipsis = true;
        cell.PlayerNametxt.Alignment = TextAnchor.MiddleLeft;
        // Here the row both fades and slides. Highlight and the prize label stay unset: ResultUI
        // then outlines the row's own image and skips the prize text.
        reveal.Places.Add(new ResultReveal.Place(k + 1, row.AddComponent<CanvasGroup>(), Ui.RectOf(row), false));
        return cell;
    }
}
