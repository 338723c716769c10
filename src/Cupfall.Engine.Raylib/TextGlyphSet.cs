namespace Cupfall.Engine.Raylib;

/// <summary>
/// The characters rasterised into every font atlas: ASCII, Latin-1, Latin Extended-A and the punctuation and
/// symbols game text uses. A character outside the set draws as '?'; one the font lacks draws as the font's blank.
/// </summary>
internal static class TextGlyphSet
{
    public const string Symbols =
        "•·–—…‘’‚“”„†‡‰′″‹›€£¥™←↑→↓↔★☆✓✔✕✗×÷±−≤≥≠≈∞°●○■□▲▼◀▶♥♦♣♠";

    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        AddRange(set, 0x20, 0x7E);
        AddRange(set, 0xA0, 0xFF);
        AddRange(set, 0x100, 0x17F);
        foreach (var rune in Symbols.EnumerateRunes())
        {
            set.Add(rune.Value);
        }

        return [.. set];
    }

    private static void AddRange(SortedSet<int> set, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            set.Add(c);
        }
    }
}
