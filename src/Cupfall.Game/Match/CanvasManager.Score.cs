using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Match;

public sealed partial class CanvasManager
{
    public const float RowSeconds = 0.32f;
    public const float RowStagger = 0.03f;
    public const float ArrowSeconds = 0.5f;

    /// <summary>How long a row takes to slide from its old place on the board to its new one.</summary>
    public const float RankSlideSeconds = 0.45f;

    // Who each row showed at the last redraw, and where each row rests, so a re-ranking can slide them.
    private readonly List<PlayerDetail> _shownOrder = [];
    private float[]? _rowRestY;

    /// <summary>
    /// Ranks <paramref name="Players"/> in place, most courses holed first, then fewest strokes, seats equal in
    /// both keeping their order, and redraws the board. The order left by the last call is the final ranking.
    /// </summary>
    public void SetScore(List<PlayerDetail> Players)
    {
        Rank(Players);
        SlideChangedRows(Players);
        var stage = GS.Inst?.Counter ?? 0;
        for (var i = 0; i < scorecelllist.Count; i++)
        {
            var row = scorecelllist[i];
            if (i >= Players.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }

            var p = Players[i];
            var score = p.ScoreData ?? new PlayerScoringData();
            row.GameObject.SetActive(true);
            if (row.playernametxt is { } name)
            {
                name.Text = p.Username;
            }

            if (row.playerHit is { } hits)
            {
                hits.Text = score.HitCounter.ToString(CultureInfo.InvariantCulture);
            }

            if (row.Cellimg is { } background)
            {
                background.Sprite = p.ISBot ? row.Botsprite : row.Playersprite;
                background.Color = p.ISBot ? row.BotColor : row.PlayerColor;
            }

            if (!p.ISBot && MyRanktxt is { } rank)
            {
                rank.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            row.Winicn?.SetActive(score.WinCounter == stage);
        }
    }

    /// <summary>Where row <paramref name="index"/> rests on the board (its anchored height).</summary>
    public float RowRestY(int index) => _rowRestY is { } rest && index < rest.Length ? rest[index] : Ui.RectOf(scorecelllist[index]).AnchoredPosition.Y;

    /// <summary>
    /// Each row shows the seat of its rank; a seat that changed rank has its new row start where its old row
    /// stands and slide into place, so the eye follows the seat up or down the board.
    /// </summary>
    private void SlideChangedRows(List<PlayerDetail> players)
    {
        _rowRestY ??= scorecelllist.Select(r => Ui.RectOf(r).AnchoredPosition.Y).ToArray();
        for (var i = 0; i < scorecelllist.Count && i < players.Count && i < _rowRestY.Length; i++)
        {
            var from = _shownOrder.IndexOf(players[i]);
            if (from < 0 || from == i || from >= _rowRestY.Length)
            {
                continue;
            }

            var rect = Ui.RectOf(scorecelllist[i]);
            var rest = _rowRestY[i];
            Loop.Tweens.Kill(rect);
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = _rowRestY[from] };
            Loop.Tweens.To(rect, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, rest, RankSlideSeconds, Lerps.Float)
                .SetEase(Ease.InOutCubic);
        }

        _shownOrder.Clear();
        _shownOrder.AddRange(players);
    }

    /// <summary>The ranking rule alone: a stable order by courses holed (most first), then strokes (fewest first).</summary>
    public static void Rank(List<PlayerDetail> players)
    {
        if (players.Count < 2)
        {
            return;
        }

        var ordered = players
            .OrderByDescending(p => p.ScoreData?.WinCounter ?? 0)
            .ThenBy(p => p.ScoreData?.HitCounter ?? 0)
            .ToArray();
        for (var i = 0; i < ordered.Length; i++)
        {
            players[i] = ordered[i];
        }
    }

    /// <summary>Ripples the rows in from the top, or out from the bottom.</summary>
    public void ShowScore(bool IsShow)
    {
        Delay = 0;
        if (IsShow)
        {
            for (var i = 0; i < scorecelllist.Count; i++)
            {
                ScaleRow(scorecelllist[i], 1);
            }
        }
        else
        {
            for (var i = scorecelllist.Count - 1; i >= 0; i--)
            {
                ScaleRow(scorecelllist[i], 0);
            }
        }
    }

    private void ScaleRow(ScoreCell row, float to)
    {
        var t = row.Transform;
        Loop.Tweens.To(row.GameObject, () => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, to, RowSeconds, Lerps.Float)
            .SetDelay(Delay);
        Delay += RowStagger;
    }

    private void ToggleScore()
    {
        if (temp)
        {
            return;
        }

        temp = true;
        IsShowScore = !IsShowScore;
        var arrowAngle = IsShowScore ? 0f : 180f;
        if (Arrow is { } arrow)
        {
            arrow.Transform.TweenRotation(Rotations.FromEuler(new Vector3(0, 0, arrowAngle)), ArrowSeconds)
                .OnComplete(() => temp = false);
        }
        else
        {
            Invoke(() => temp = false, ArrowSeconds);
        }

        ShowScore(IsShowScore);
    }
}
