using Cupfall.Engine.Rendering;
using Cupfall.Game.Session;

namespace Cupfall.Game.Economy;

/// <summary>
/// One item record: an entry of a catalogue, a chest waiting in a slot, or an owned ball or club. Stored as
/// part of the inventory text, so its public fields and their order are the stored form.
/// </summary>
[Serializable]
public sealed class ChestSlotData
{
    public const string BallType = "ball";
    public const string ClubType = "clubs";
    public const string ClubsDisplayName = "Golf Clubs";

    public bool isRunning;
    public bool isCompleted;

    /// <summary>The item identifier in plain decimal ("1000" up for balls, "2000" up for clubs), also the name of its picture.</summary>
    public string chestID = "";

    public string chestName = "";

    /// <summary>Seconds left on the timer; in a catalogue entry, the whole unlock time.</summary>
    public double remainingSecond;

    public int diamondsToUnlock;
    public int extraCoinsBonus;
    public int extraDiamondBonus;

    /// <summary><see cref="BallType"/> or <see cref="ClubType"/>.</summary>
    public string type = "";

    /// <summary>The time left; a value no time span can hold reads as zero or the longest span.</summary>
    public TimeSpan getTimeSpan =>
        double.IsNaN(remainingSecond) ? TimeSpan.Zero
        : remainingSecond >= TimeSpan.MaxValue.TotalSeconds ? TimeSpan.MaxValue
        : remainingSecond <= TimeSpan.MinValue.TotalSeconds ? TimeSpan.MinValue
        : TimeSpan.FromSeconds(remainingSecond);

    /// <summary>The timer text of a slot: "OPEN", the whole unlock time in one unit, or the running countdown.</summary>
    public string getTimer => ChestTimerText.For(this);

    public string getName => type == BallType ? chestName : ClubsDisplayName;

    /// <summary>The item's picture among the session's ball or club pictures; null when none bears its identifier.</summary>
    public Sprite? getSprites
    {
        get
        {
            if (GS.Inst is not { IsAlive: true } gs)
            {
                return null;
            }

            var pictures = type == BallType ? gs.ballsSprites : gs.clubsSprites;
            return pictures.FirstOrDefault(s => s.Name == chestID);
        }
    }

    /// <summary>A copy, so a chest taken from a catalogue never shares its record with the catalogue.</summary>
    public ChestSlotData Clone() => (ChestSlotData)MemberwiseClone();
}
