namespace Cupfall.Game.Practice;

/// <summary>The practice course's scene names. "MainMenu" shows the totals; "Menu" is the level list.</summary>
public static class PracticeScenes
{
    public const string MainMenu = "MainMenu";
    public const string Menu = "Menu";
    public const string LevelPrefix = "Level ";
    public const int LevelCount = 10;

    public static string Level(int number) => LevelPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
