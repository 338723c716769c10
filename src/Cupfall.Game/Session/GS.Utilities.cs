using System.Globalization;
using System.Text.Json;
using Cupfall.Engine.Core;
using Cupfall.Engine.Rendering;

namespace Cupfall.Game.Session;

// Small helpers that many screens share. None of them reads or changes the session's state.
public sealed partial class GS
{
    public const string HexParseWarning = "Something Wrong with parse string to Hex !!";

    private const string EscapedHttpScheme = @"http:\/\/";
    private const string HttpScheme = "http://";

    /// <summary>The short display of an amount in the device's number format: 2.5M, 3B, 999,999.</summary>
    public static string FormatNumber(double num) => FormatNumber(num, CultureInfo.CurrentCulture);

    /// <summary>Above this amount (a thousand T), <see cref="FormatNumber(double)"/> shows <see cref="CappedShortForm"/>.</summary>
    public const double ShortFormCap = 1e15;

    /// <summary>"More than a thousand T": the largest short form, with a plus.</summary>
    public const string CappedShortForm = "1000T+";

    /// <summary>The short display of an amount with the separators of <paramref name="culture"/>.</summary>
    public static string FormatNumber(double num, IFormatProvider culture)
    {
        // The letter forms only apply from their threshold up, so negative amounts always get the full form.
        // Past a thousand T the short form would grow without end (1e308 has 297 digits before its T).
        if (num > ShortFormCap)
        {
            return CappedShortForm;
        }

        if (num >= 1e12)
        {
            return (num / 1e12).ToString("0.##T", culture);
        }

        if (num >= 1e9)
        {
            return (num / 1e9).ToString("0.##B", culture);
        }

        if (num >= 1e6)
        {
            return (num / 1e6).ToString("0.##M", culture);
        }

        return num.ToString("#,0", culture);
    }

    /// <summary>
    /// A colour from "RRGGBBAA" (hexadecimal, either case). Anything else gives opaque white and a warning,
    /// so a bad value in a configuration shows up in the log instead of stopping the screen.
    /// </summary>
    public static Color HexToColor(string? hex)
    {
        if (hex is { Length: >= 8 }
            && TryParseHexByte(hex.AsSpan(0, 2), out var r)
            && TryParseHexByte(hex.AsSpan(2, 2), out var g)
            && TryParseHexByte(hex.AsSpan(4, 2), out var b)
            && TryParseHexByte(hex.AsSpan(6, 2), out var a))
        {
            return Color.FromBytes(r, g, b, a);
        }

        GameLoop.CurrentOrNull?.Log.Warning(HexParseWarning);
        return Color.White;
    }

    // Hex digits only: no sign, no white space, no "0x".
    private static bool TryParseHexByte(ReadOnlySpan<char> pair, out byte value) =>
        byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Makes an address read from JSON usable: drops the escaped scheme and every backslash, encodes spaces and
    /// puts "http://" in front when the result has no such scheme.
    /// </summary>
    public static string getStringifyURl(string url)
    {
        var cleaned = url
            .Replace(EscapedHttpScheme, "", StringComparison.Ordinal)
            .Replace("\\", "", StringComparison.Ordinal)
            .Replace(" ", "%20", StringComparison.Ordinal);
        return cleaned.Contains(HttpScheme, StringComparison.Ordinal) ? cleaned : HttpScheme + cleaned;
    }

    /// <summary>
    /// The member <paramref name="key"/> of a JSON object as its JSON text without surrounding double quotes, so
    /// the number 8 and the string "8" both give 8 (escapes stay as written); <paramref name="default_value"/>
    /// when the member is missing or <paramref name="obj"/> is not an object.
    /// </summary>
    public static string getParseString(JsonElement obj, string key, string default_value) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var member)
            ? member.GetRawText().Trim('"')
            : default_value;

    /// <summary>A picture of the whole texture, pivot at its centre, 100 texture pixels per world unit.</summary>
    public static Sprite getSprite(Texture ti) => Sprite.FromTexture(ti, 100f);

    /// <summary>Shuffles <paramref name="array"/> in place with the session's random source.</summary>
    public static void ShuffleArray<T>(T[] array) => ShuffleArray(array, SessionRandom);

    /// <summary>Forward Fisher–Yates: position i swaps with a position drawn from i to the last.</summary>
    public static void ShuffleArray<T>(T[] array, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(array);
        ArgumentNullException.ThrowIfNull(random);
        var n = array.Length;
        for (var i = 0; i < n; i++)
        {
            var j = random.Range(i, n);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
