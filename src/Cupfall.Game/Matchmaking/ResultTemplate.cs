using System.Numerics;
using Cupfall.Engine.Content;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Matchmaking;

/// <summary>The result screen's content: six places, the prizes of the first three and the lobby button.</summary>
public static class ResultTemplate
{
    public const string LobbyButtonName = "lobby";

    public static ObjectTemplate Create() => new("ResultUI", root =>
    {
        var loop = root.Loop;
        var body = Theme.Body(loop);
        var display = Theme.Display(loop);
        var coin = loop.Services.Get<AssetLibrary>().LoadSprite("ui/coin.png");
        var dim = MatchScreenParts.Root(root, 320);
        var screen = root.AddComponent<ResultUI>();
        screen.BGAlpha = dim;
        var panel = MatchScreenParts.Panel(dim, new Vector2(900, 660));
        screen.Popup = panel.Transform;
        MatchScreenParts.Title(panel, "MATCH RESULTS", loop);

        Color[] medals = [MatchScreenParts.Gold, MatchScreenParts.Silver, MatchScreenParts.Bronze];
        for (var k = 0; k < 6; k++)
        {
            var row = Ui.CreateImage($"Place{k + 1}", panel, k < 3 ? medals[k].WithAlpha(0.22f) : Color.White.WithAlpha(0.07f))
                .At(new Vector2(0.5f, 0), new Vector2(0, 100 + (k * 72)), new Vector2(820, 62));
            row.CornerRadius = 31;
            var cell = row.AddComponent<ResultCell>();
            var badge = Ui.CreateImage("RankBadge", row, k < 3 ? medals[k] : Theme.Neutral).At(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(48, 48));
            badge.CornerRadius = 24;
            cell.RankingText = Ui.CreateLabel("RankingText", badge, "", 24, Theme.Ink, display);
            cell.Profilepic = MatchScreenParts.Avatar(row, "Profilepic", 50, new Vector2(0, 0.5f), new Vector2(66, 0));
            cell.PlayerNametxt = Ui.CreateLabel("PlayerNametxt", row, "", 26, Color.White, body).At(new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(400, 40));
            cell.PlayerNametxt.Ellipsis = true;
            cell.PlayerNametxt.Alignment = TextAnchor.MiddleLeft;
            if (k < 3)
            {
                var prizeCoin = Ui.CreateImage("PrizeCoin", row, Color.White, coin).At(new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(40, 40));
                prizeCoin.PreserveAspect = true;
                cell.Playerwincointxt = Ui.CreateLabel("Playerwincointxt", row, "", 28, Theme.Gold, display).At(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(170, 40));
                cell.Playerwincointxt.Alignment = TextAnchor.MiddleRight;
            }

            screen.AllCells.Add(cell);
        }

        screen.RewardOfferText = Ui.CreateLabel("RewardOffer", panel, "", 24, Color.White.WithAlpha(0.85f), body).At(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(700, 34));
        Ui.CreateButton(LobbyButtonName, panel, "LOBBY", Theme.Confirm, screen.BackToLoby, 30, display).At(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(260, 64));
    });
}
