using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Screens.Common;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

/// <summary>
/// A plain result screen: the final order of the match with each seat's courses holed and strokes, and a
/// button back to the lobby. It reads the seats in the order the last re-ranking left them.
/// </summary>
public static class ResultPanelTemplate
{
    public static ObjectTemplate Create() => new("ResultUI", root =>
    {
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Dim;
        var panel = Widgets.Panel(Ui.RectOf(dim), "Popup", new Vector2(640, 560), Theme.PopupPanel, "RESULTS");
        root.AddComponent<ResultPanel>().Rows = Ui.CreateRect("Rows", panel.Face).Stretch(40, 70, 40, 120);
        var home = Widgets.Button(panel.Face, "home", "LOBBY", Theme.PrimaryButton, new Vector2(240, 76), _ => ResultPanel.BackToLobby(root.Loop));
        Ui.RectOf(home).Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(240, 76));
    });
}

/// <summary>Fills the plain result screen's rows when it first runs.</summary>
public sealed class ResultPanel : Component
{
    public RectTransform? Rows;

    protected override void Start()
    {
        if (Rows is null || GS.Inst is not { } session)
        {
            return;
        }

        for (var i = 0; i < session.Players.Count; i++)
        {
            var p = session.Players[i];
            var score = p.ScoreData ?? new PlayerScoringData();
            var row = Ui.CreateImage($"Result{i + 1}", Rows, p.ISBot ? Theme.Neutral.WithAlpha(0.25f) : Theme.Gold.WithAlpha(0.5f))
                .At(new Vector2(0.5f, 0), new Vector2(0, i * 56), new Vector2(540, 50));
            row.CornerRadius = 14;
            var text = string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {p.Username}");
            Widgets.Text(row, "Name", text, Theme.Sizes.Body, Theme.Ink, TextAnchor.MiddleLeft).Fill(16, 0, 200, 0);
            var holed = string.Create(CultureInfo.InvariantCulture, $"{score.WinCounter} holed, {score.HitCounter} strokes");
            Widgets.Text(row, "Score", holed, Theme.Sizes.Small, Theme.Ink, TextAnchor.MiddleRight).Fill(200, 0, 16, 0);
        }
    }

    public static void BackToLobby(GameLoop loop) => loop.Scenes.LoadScene(CupfallGame.LobbySceneIndex);
}
