using Cupfall.Engine.Core;
using Cupfall.Engine.UI;
using Cupfall.Game.Session;

namespace Cupfall.Game.Screens.Common;

/// <summary>
/// A balance on screen that can hold back part of a payment while its coins are still flying to it: it shows
/// the balance less what is held, and each landing coin releases its share, so the figure counts up as they
/// land and ends on the balance itself.
/// </summary>
public sealed class BalanceCounter : Component
{
    public Label? Text;

    /// <summary>The balance the counter ends on.</summary>
    public double Target { get; private set; }

    /// <summary>What is still in flight, not yet shown.</summary>
    public double Held { get; private set; }

    /// <summary>What the counter shows now.</summary>
    public double Shown => Target - Held;

    /// <summary>The balance changed (the screen's redraw); what is held stays held.</summary>
    public void Set(double balance)
    {
        Target = balance;
        Held = Math.Clamp(Held, 0, Math.Max(0, balance));
        Write();
    }

    /// <summary>Holds back <paramref name="amount"/> that has just been paid and is about to fly in.</summary>
    public void Hold(double amount)
    {
        Held = Math.Clamp(Held + amount, 0, Math.Max(0, Target));
        Write();
    }

    /// <summary>A coin landed: shows <paramref name="amount"/> more.</summary>
    public void Release(double amount)
    {
        Held = Math.Max(0, Held - amount);
        Write();
    }

    private void Write() => Text?.Text = GS.FormatNumber(Shown);
}
