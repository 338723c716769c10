namespace Cupfall.Game.Economy.Shop;

/// <summary>What the shop's rows ask of the inventory.</summary>
internal static class ShopRows
{
    /// <summary>Whether some owned record bears the identifier; a row without a picture is never owned.</summary>
    public static bool Owns(List<ChestSlotData> owned, string id)
    {
        if (id.Length == 0)
        {
            return false;
        }

        foreach (var item in owned)
        {
            if (item.chestID == id)
            {
                return true;
            }
        }

        return false;
    }
}
