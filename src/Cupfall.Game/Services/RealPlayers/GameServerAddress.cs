namespace Cupfall.Game.Services.RealPlayers;

/// <summary>Where the game server answers: its players, rounds and board under one base address
/// (the settings' "UrlGameServer", or --game-server-url).</summary>
public sealed record GameServerAddress(string BaseUrl)
{
    private string Base => BaseUrl.TrimEnd('/');

    public string Players => Base + "/players";

    public string Rounds => Base + "/rounds";

    public string RoundsNear(int course, int strokes) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Base}/rounds?course={course}&near={strokes}");

    public string Leaderboard => Base + "/leaderboard";
}
