namespace Cupfall.Game.Practice;

/// <summary>The practice course's scene names. "MainMenu" shows the totals; "Menu" is the level list.</summary>
public static class PracticeScenes
{
    public const string MainMenu = "MainMenu";
    public const string Menu = "Menu";
    public const string LevelPrefix = "Level ";
    public const int LevelCount = 10;

    public static string Level(int number) => LevelPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The built-in bundle holding every practice course, one scene file a course.</summary>
    public const string BundleName = "practice";

    /// <summary>The scene file of course <paramref name="number"/> inside <see cref="BundleName"/>.</summary>
    public static string ScenePath(int number) => "Assets/Practice/" + Level(number) + ".scene";
}
