using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Session;

/// <summary>
/// A player record: the local player's stored profile, and every seat of a match, bots included. Stored as
/// JSON of its public fields in this order, so the order is part of the saved format.
/// </summary>
[Serializable]
public sealed class PlayerDetail
{
    /// <summary>Seat number in the current match: 1 for the local player, 2 to 6 for the bots.</summary>
    public int ID;

    public string Username = "Guest123";

    public double Coins;

    public double Diamonds;

    /// <summary>Path of the picture file the player chose, if any.</summary>
    public string? profileUrl;

    /// <summary>The picture shown for this player; not owned, and not restored from the stored text.</summary>
    public Sprite? profilePic;

    public bool ISBot;

    public PlayerScoringData? ScoreData;
}
