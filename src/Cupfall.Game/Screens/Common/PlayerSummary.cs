using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Common;

/// <summary>How the screens show the local player: picture, name and balances, each where a screen has it.</summary>
public static class PlayerSummary
{
    /// <summary>Writes the session's player into the given parts; nothing without a live session.</summary>
    public static void Show(Image? picture, Label? name, Label? coins, Label? diamonds)
    {
        if (GS.Inst is not { IsAlive: true } gs)
        {
            return;
        }

        var profile = gs._Playerinfo;
        picture?.Sprite = EngineObject.Live(profile.profilePic);
        name?.Text = profile.Username;
        Write(coins, profile.Coins);
        Write(diamonds, profile.Diamonds);
    }

    // A counter that coins are flying to keeps showing what has landed so far.
    private static void Write(Label? label, double balance)
    {
        if (label?.GetComponent<BalanceCounter>() is { } counter)
        {
            counter.Set(balance);
        }
        else
        {
            label?.Text = GS.FormatNumber(balance);
        }
    }
}
