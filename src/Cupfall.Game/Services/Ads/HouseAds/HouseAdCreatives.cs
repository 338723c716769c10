using Cupfall.Engine.Rendering;
using Cupfall.Game.Economy;

namespace Cupfall.Game.Services.Ads.HouseAds;

/// <summary>The house ads: each ball of the catalogue, shown big, with a line that sends the player to win it.</summary>
public static class HouseAdCreatives
{
    private static readonly string[] s_lines =
    [
        "Finish in the top three and a chest could hold it.",
        "Win chests, unlock them, roll in style.",
        "Six players. Three courses. One shiny new ball.",
        "Climb the tables and make it yours.",
    ];

    public static List<HouseAdCreative> FromBalls(IReadOnlyList<ChestSlotData> balls, IReadOnlyList<Sprite> pictures)
    {
        var creatives = new List<HouseAdCreative>();
        for (var i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var picture = pictures.FirstOrDefault(p => p.Name == ball.chestID);
            creatives.Add(new HouseAdCreative("ball-" + ball.chestID, picture, ball.chestName.ToUpperInvariant(), s_lines[i % s_lines.Length]));
        }

        return creatives;
    }
}
