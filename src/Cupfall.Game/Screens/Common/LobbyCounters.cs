using System.Numerics;
using Cupfall.Engine.Rendering;
using Cupfall.Engine.UI;

namespace Cupfall.Game.Screens.Common;

/// <summary>The balance pills of the lobby's top bars: an icon and an amount (a <see cref="BalanceCounter"/>) on a dark pill, anchored at the bar's right.</summary>
public static class LobbyCounters
{
    public static Label Counter(Image bar, string name, string icon, float right)
    {
        var pill = Ui.CreateImage(name + "Pill", bar, Color.FromBytes(0, 0, 0, 90)).At(new Vector2(1f, 0.5f), new Vector2(right, 0), new Vector2(240, 60));
        pill.CornerRadius = 30;
        pill.RaycastTarget = false;
        var glyph = Widgets.Icon(pill, name + "Icon", icon, size: 52);
        Ui.RectOf(glyph).Place(new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(52, 52));
        var amount = Ui.CreateLabel(name + "Text", pill, "", 32, Color.White, Theme.Display(bar.Loop)).At(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(160, 50));
        amount.Alignment = TextAnchor.MiddleRight;
        // Coins flying in are held back from the figure until they land.
        amount.AddComponent<BalanceCounter>().Text = amount;
        return amount;
    }
}
