using System.Globalization;
using System.Numerics;
using Cupfall.Engine.Core;
using Cupfall.Engine.Tweening;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Match;

public sealed partial class CanvasManager
{
    /// <summary>How long the hole-out banner stays up before it shrinks away.</summary>
    public const float HoleOutSeconds = 2.4f;

    /// <summary>The banner that praises the player's ball dropping, with its text.</summary>
    public CanvasGroup? Holed;
    public Label? Holedtxt;

    private ScheduledCall? _hideHoled;
    private Action? _hideHoleOut;

    /// <summary>What the banner says for a ball that dropped after <paramref name="strokes"/> strokes.</summary>
    public static string HoleOutText(int strokes) =>
        strokes >= 0 && strokes < s_holeOutTexts.Length ? s_holeOutTexts[strokes] ??= MakeHoleOutText(strokes) : MakeHoleOutText(strokes);

    // Each count's text is made once, so a ball holed makes no new string the next time.
    private static readonly string?[] s_holeOutTexts = new string?[100];

    private static string MakeHoleOutText(int strokes) =>
        strokes == 1 ? "Hole in one!" : "Holed in " + strokes.ToString(CultureInfo.InvariantCulture);

    /// <summary>Pops the hole-out banner up with the player's strokes; it hides itself a moment later.</summary>
    public void ShowHoleOut(int strokes)
    {
        if (Holed is not { } banner)
        {
            return;
        }

        if (Holedtxt is { } text)
        {
            text.Text = HoleOutText(strokes);
        }

        banner.Transform.PlayScale(Vector3.One, BannerSeconds, Ease.OutBack);
        banner.PlayAlpha(1, 0.25f);
        _hideHoled?.Cancel();
        _hideHoled = Invoke(_hideHoleOut ??= HideHoleOut, HoleOutSeconds);
    }

    private void HideHoleOut()
    {
        if (Holed is { } banner && banner.IsAlive)
        {
            banner.Transform.PlayScale(Vector3.Zero, BannerSeconds, Ease.InBack);
            banner.PlayAlpha(0, BannerSeconds);
        }
    }
}
