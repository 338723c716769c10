namespace Cupfall.Game.Economy;

/// <summary>The stored inventory: chests waiting in slot order, owned balls and clubs, and the two in use.</summary>
[Serializable]
public sealed class ChestDATA
{
    public const string StartingBallId = "1000";
    public const string StartingClubId = "2000";

    /// <summary>Chests waiting, in slot order; never more than <see cref="ChestManager.SlotCount"/>.</summary>
    public List<ChestSlotData> _slots = [];

    public List<ChestSlotData> myBalls = [];
    public List<ChestSlotData> myClubs = [];
    public string currentBallId = StartingBallId;
    public string currentClubId = StartingClubId;
}
