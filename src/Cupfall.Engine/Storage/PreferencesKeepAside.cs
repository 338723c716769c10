using System.Globalization;

namespace Cupfall.Engine.Storage;

public static class PreferencesKeepAside
{
    /// <summary>
    /// Stores <paramref name="text"/> (a stored value that could not be read) under <paramref name="key"/>, or
    /// under <c>KEY-2</c>, <c>KEY-3</c>… when that key already keeps a different text, so an earlier damaged
    /// copy is never overwritten by a later one. The same text is kept once. Returns the key used.
    /// </summary>
    public static string KeepAside(this IPreferences prefs, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        var candidate = key;
        for (var n = 2; prefs.HasKey(candidate) && prefs.GetString(candidate, "\0") != text; n++)
        {
            candidate = key + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        prefs.SetString(candidate, text);
        return candidate;
    }
}
