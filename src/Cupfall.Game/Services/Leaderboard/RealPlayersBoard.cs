using Cupfall.Game.Services.RealPlayers;

namespace Cupfall.Game.Services.Leaderboard;

/// <summary>The board as shown when the game server answers: its real players first, in its order, then the
/// house's players of the local board to fill the rows that are left (never the player's own local row, which
/// the real board already holds or does not yet earn).</summary>
public static class RealPlayersBoard
{
    public static IReadOnlyList<LeaderboardEntry> Merge(RealPlayersWire.BoardAnswer board, IReadOnlyList<LeaderboardEntry> local, int rows)
    {
        var merged = new List<LeaderboardEntry>();
        foreach (var row in board.rows)
        {
            merged.Add(Entry(row, merged.Count));
        }

        var rank = merged.Count == 0 ? 0 : merged[^1].Rank;
        foreach (var house in local.Where(e => e.IsHouse))
        {
            if (merged.Count >= rows)
            {
                break;
            }

            merged.Add(house with { Rank = ++rank });
        }

        // The player's own row, when outside the rows the server sent, so the screen can pin it at the foot.
        if (board.me is { } me && !board.rows.Any(r => r.you))
        {
            merged.Add(Entry(me, merged.Count));
        }

        return merged;
    }

    private static LeaderboardEntry Entry(RealPlayersWire.BoardEntry row, int index) =>
        new(row.rank, row.you ? LeaderboardUI.RealPlayerSelf : "real-" + index, row.name, row.points, IsRealPlayer: true);
}
