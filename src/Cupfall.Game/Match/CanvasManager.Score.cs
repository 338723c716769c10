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

            // A bot seat taken by a real player's fetched round says so, in their tags' green.
            var real = p.ISBot && GS.Inst is { } session && session.RealRounds.ContainsKey(p.ID);
            if (row.Cellimg is { } background)
            {
                background.Sprite = p.ISBot ? row.Botsprite : row.Playersprite;
                background.Color = real ? row.RealColor : p.ISBot ? row.BotColor : row.PlayerColor;
            }

            row.RealTag?.SetActive(real);
            if (row.playernametxt is { } shown && row.NameWidth > 0)
            {
                var rect = Ui.RectOf(shown);
                rect.SizeDelta = rect.SizeDelta with { X = real ? row.NameWidthBesideTag : row.NameWidth };
            }

            if (!p.ISBot && MyRanktxt is { } rank)
            {
                rank.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            row.Winicn?.SetActive(score.WinCounter == stage);
        }
    }

    /// <summary>
    /// The board's and the banners' animations made before play, so a ball holed makes no garbage: each row may
    /// slide and scale, a slide cut short waits a frame to be taken back, and a banner scales and fades.
    /// </summary>
    private void PrewarmAnimations()
    {
        Loop.Tweens.Prewarm<float>(scorecelllist.Count * 3 + 2);
        Loop.Tweens.Prewarm<Vector3>(2);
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
            Loop.Tweens.Play(rect, rect, s_rowY, s_setRowY, rest, RankSlideSeconds, Lerps.Float, Ease.InOutCubic);
        }

        _shownOrder.Clear();
        _shownOrder.AddRange(players);
    }

    private static readonly Func<object, float> s_rowY = static o => ((RectTransform)o).AnchoredPosition.Y;
    private static readonly Action<object, float> s_setRowY = static (o, y) => ((RectTransform)o).AnchoredPosition = ((RectTransform)o).AnchoredPosition with { Y = y };
    private static readonly Func<object, float> s_scaleX = static o => ((Transform)o).LocalScale.X;
    private static readonly Action<object, float> s_setScaleX = static (o, x) => ((Transform)o).LocalScale = ((Transform)o).LocalScale with { X = x };

    /// <summary>The ranking rule alone: a stable order by courses holed (most first), then strokes (fewest first).</summary>
    public static void Rank(List<PlayerDetail> players)
    {
        // An insertion sort in place: stable, as the rule needs, and six seats make no garbage for it.
        for (var i = 1; i < players.Count; i++)
        {
            var p = players[i];
            var j = i - 1;
            while (j >= 0 && RanksBefore(p, players[j]))
            {
                players[j + 1] = players[j];
                j--;
            }

            players[j + 1] = p;
        }
    }

    private static bool RanksBefore(PlayerDetail a, PlayerDetail b)
    {
        int winsA = a.ScoreData?.WinCounter ?? 0, winsB = b.ScoreData?.WinCounter ?? 0;
        return winsA != winsB ? winsA > winsB : (a.ScoreData?.HitCounter ?? 0) < (b.ScoreData?.HitCounter ?? 0);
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
        Loop.Tweens.Play(row.GameObject, row.Transform, s_scaleX, s_setScaleX, to, RowSeconds, Lerps.Float, Easing.Default, Delay);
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
