using System.Text.RegularExpressions;

namespace Cupfall.Game.Screens.Profile;

/// <summary>What a player name may hold: Latin letters, digits, spaces and hyphens.</summary>
public static partial class NameFilter
{
    [GeneratedRegex("[^a-zA-Z0-9 -]")]
    private static partial Regex Forbidden();

    public static string Clean(string text) => Forbidden().Replace(text, "");

    /// <summary>The name an edit ends with, or null when only white space is left (the old name stays).</summary>
    public static string? Finish(string text)
    {
        var trimmed = text.Trim();
        return trimmed.Length > 0 ? trimmed : null;
    }
}
