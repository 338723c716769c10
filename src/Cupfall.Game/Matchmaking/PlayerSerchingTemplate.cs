/*
 * Builds the matchmaking screen's object tree in code and wires it to a PlayerSerchingUI
 * component. Create wraps the build in a template delegate, which lays out the dimmed root, the
 * panel and the fee pills, then calls Seat once per seat and hands the returned cells to the
 * screen. The component is added before the widgets because its fields receive them and the Back
 * button binds to its handler. Amounts, names, seat numbers and the status line start as empty
 * text.
 */
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;

namespace Cupfall.Game.Matchmaking;

/// <summary>The matchmaking screen's content: six seat cards in two rows, the fee and pool, a status line and Back.</summary>
public static class PlayerSerchingTemplate
{
    public const string BackButtonName = "back";

    public static ObjectTemplate Create() => new("PlayerSerchingUI", root =>
    {
        var loop = root.Loop;
        var body = Theme.Body(loop);
        var dim = MatchScreenParts.Root(root, 300);
        var screen = root.AddComponent<PlayerSerchingUI>();
        screen.BGAlpha = dim;
        // The panel starts at zero x scale and the dim at zero alpha, so the content stays unseen
        // until both are animated open, as MatchScreenParts.Open does.
        var panel = MatchScreenParts.Panel(dim, new Vector2(1000, 620));
        screen.Popup = panel.Transform;
        MatchScreenParts.Title(panel, "FINDING PLAYERS", loop);
        screen.Entryfeestxt = MatchScreenParts.AmountPill(panel, "EntryFee", "ENTRY FEE", new Vector2(-170, 100), loop);
        screen.TotalFeesText = MatchScreenParts.AmountPill(panel, "PrizePool", "PRIZE POOL", new Vector2(170, 100), loop);

        for (var k = 0; k < PlayerSerchingUI.SeatCount; k++)
        {
            // Integer division picks the row and the remainder the column: k = 4 gives (0, 355),
            // the middle of the second row. Steps of 310 and 170 leave 20 between the 290 by 150
            // cards.
            var position = new Vector2((k % 3 - 1) * 310, 185 + (k / 3 * 170));
            var cell = Seat(panel, k, position, loop, filled: k == 0);
            screen.AllCells.Add(cell);
            // Seat 0 is built filled and stays out of BotCells, so BotCells[i] is the same cell as
            // AllCells[i + 1].
            if (k > 0)
            {
                screen.BotCells.Add(cell);
            }
        }

        screen.LabelTxt = Ui.CreateLabel("LabelTxt", panel, "", 30, Color.White, body).At(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(800, 44));
        screen.Back = Ui.CreateButton(BackButtonName, panel, "Back", Theme.Neutral, screen.Backbtnclick, 26, body).At(new Vector2(0, 0), new Vector2(24, 24), new Vector2(130, 56));
    });

    private static PlayerSerchingCell Seat(Image panel, int index, Vector2 position, GameLoop loop, bool filled)
    {
        var card = Ui.CreateImage($"Seat{index + 1}", panel, Color.White.WithAlpha(0.08f)).At(new Vector2(0.5f, 0), position, new Vector2(290, 150));
        card.CornerRadius = 24;
        card.OutlineColor = Color.White.WithAlpha(0.18f);
        var cell = card.AddComponent<PlayerSerchingCell>();

        var profile = Ui.CreateRect("profileobj", card);
        cell.profileobj = profile.GameObject;
        cell.Profilepic = MatchScreenParts.Avatar(profile, "Profilepic", 96, new Vector2(0.5f, 0), new Vector2(0, 12));

        var badge = Ui.CreateImage("RankBadge", card, Theme.Gold).At(new Vector2(0, 0), new Vector2(14, 12), new Vector2(40, 40));
        badge.CornerRadius = 20;
        // Must stay a direct child of the badge: ShowFilled reveals the badge through this label's
        // parent.
        cell.RankingText = Ui.CreateLabel("RankingText", badge, "", 22, Theme.Ink, Theme.Display(loop));
        cell.PlayerNametxt = Ui.CreateLabel("PlayerNametxt", card, "", 24, Color.White, Theme.Body(loop)).At(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(270, 32));
        cell.PlayerNametxt.Ellipsis = true;

        var searching = Ui.CreateLabel("PlayerSerching", card, "Searching…", 24, Color.White.WithAlpha(0.8f), Theme.Body(loop)).At(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(270, 32));
        cell.PlayerSerching = searching.GameObject;
        var spinner = Ui.CreateRect("preloader", card);
        cell.preloader = spinner.GameObject;
        var dots = new Image[3];
        for (var i = 0; i < dots.Length; i++)
        {
            // Offsets of -30, 0 and 30 centre the three dots; a radius of half the size makes them
            // round.
            dots[i] = Ui.CreateImage($"Dot{i + 1}", spinner, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 30, -18), new Vector2(18, 18));
            dots[i].CornerRadius = 9;
        }

        spinner.AddComponent<PulsingDots>().Dots = dots;
        // A waiting seat hides its picture, badge and name, leaving the search text and spinner
        // active, which is the state ShowFilled later reverses.
        if (!filled)
        {
            profile.GameObject.SetActive(false);
            badge.GameObject.SetActive(false);
            cell.PlayerNametxt.GameObject.SetActive(false);
        }
        else
        {
            cell.ShowFilled();
        }

        return cell;
    }
}
