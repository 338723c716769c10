using Cupfall.Engine.Rendering;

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

    /// <param name="balls">Each ball's item identifier (its picture's name) and shown name.</param>
    public static List<HouseAdCreative> FromBalls(IReadOnlyList<(string Id, string Name)> balls, IReadOnlyList<Sprite> pictures)
    {
        var creatives = new List<HouseAdCreative>();
        for (var i = 0; i < balls.Count; i++)
        {
            var (id, name) = balls[i];
            var picture = pictures.FirstOrDefault(p => p.Name == id);
            creatives.Add(new HouseAdCreative("ball-" + id, picture, name.ToUpperInvariant(), s_lines[i % s_lines.Length]));
        }

        return creatives;
    }
}
