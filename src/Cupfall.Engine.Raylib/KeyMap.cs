/*
 * Two lookup tables are built once, when the class is first used, and only read afterwards. Lookup
 * pairs one engine key with its raylib keys, Build stores those answers in an array indexed by the
 * key's number, and BuildReverse turns that array round for TryGetKey. Only Lookup needs editing
 * to change a binding; both directions follow from it.
 */
using Cupfall.Engine.Input;
using Raylib_cs;

namespace Cupfall.Engine.Raylib;

/// <summary>The raylib keys behind each engine key; a key may have more than one (both Enter keys are Enter).</summary>
internal static class KeyMap
{
    /// <summary>Every engine key but <see cref="Key.None"/>.</summary>
    public static readonly Key[] MappedKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    // Declared after MappedKeys, which the reverse table is built from.
    private static readonly KeyboardKey[][] ByKey = Build();
    /// <summary>
    /// Must stay below ByKey: static initialisers run in textual order, and BuildReverse would
    /// otherwise read a null table.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = BuildReverse();

    /// <summary>
    /// The cast to uint turns a negative value into a huge one, so a single comparison rejects both
    /// ends of the range.
    /// </summary>
    public static ReadOnlySpan<KeyboardKey> For(Key key) =>
        (uint)key < (uint)ByKey.Length ? ByKey[(int)key] : [];

    /// <summary>The engine key a raylib key stands for, if the game reads it.</summary>
    public static bool TryGetKey(KeyboardKey raylibKey, out Key key) => ByRaylibKey.TryGetValue(raylibKey, out key);

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        foreach (var key in MappedKeys)
        {
            foreach (var rk in ByKey[(int)key])
            {
                // Add throws on a repeat, so a raylib key listed under two engine keys fails the
                // class's initialisation instead of silently picking one.
                reverse.Add(rk, key);
            }
        }

        return reverse;
    }

    private static KeyboardKey[][] Build()
    {
        var keys = Enum.GetValues<Key>();
        // Sized by the highest enum value, not the count; gaps in the numbering stay null rows,
        // which For returns as empty spans.
        var table = new KeyboardKey[keys.Max(k => (int)k) + 1][];
        foreach (var key in keys)
        {
            table[(int)key] = key == Key.None ? [] : Lookup(key);
        }

        return table;
    }

    /// <summary>
    /// The range arms need both enums to run in the same unbroken order: Key.C is KeyboardKey.A +
    /// 2.
    /// </summary>
    private static KeyboardKey[] Lookup(Key key) => key switch
    {
        >= Key.A and <= Key.Z => [KeyboardKey.A + (key - Key.A)],
        >= Key.Digit0 and <= Key.Digit9 => [KeyboardKey.Zero + (key - Key.Digit0)],
        >= Key.F1 and <= Key.F12 => [KeyboardKey.F1 + (key - Key.F1)],
        Key.Space => [KeyboardKey.Space],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Escape => [KeyboardKey.Escape],
        Key.Backspace => [KeyboardKey.Backspace],
        Key.Tab => [KeyboardKey.Tab],
        Key.Delete => [KeyboardKey.Delete],
        Key.Home => [KeyboardKey.Home],
        Key.End => [KeyboardKey.End],
        Key.Left => [KeyboardKey.Left],
        Key.Right => [KeyboardKey.Right],
        Key.Up => [KeyboardKey.Up],
        Key.Down => [KeyboardKey.Down],
        Key.LeftShift => [KeyboardKey.LeftShift],
        Key.RightShift => [KeyboardKey.RightShift],
        Key.LeftControl => [KeyboardKey.LeftControl],
        Key.RightControl => [KeyboardKey.RightControl],
        Key.LeftAlt => [KeyboardKey.LeftAlt],
        Key.RightAlt => [KeyboardKey.RightAlt],
        _ => [],
    };
}
