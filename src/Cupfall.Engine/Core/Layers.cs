namespace Cupfall.Engine.Core;

/// <summary>Names of the 32 object layers, used by ray casts and the collision matrix.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    private static readonly string?[] s_names = new string?[32];

    static Layers()
    {
        s_names[Default] = "Default";
        s_names[IgnoreRaycast] = "Ignore Raycast";
        s_names[UI] = "UI";
    }

    /// <summary>Gives a free layer index a name; the game names its own layers at start-up.</summary>
    public static void Define(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, 32);
        lock (s_names)
        {
            if (s_names[index] is { } existing && existing != name)
            {
                throw new InvalidOperationException($"Layer {index} is already '{existing}'.");
            }

            s_names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or −1.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_names)
        {
            return Array.IndexOf(s_names, name);
        }
    }

    public static string LayerToName(int index) => index is >= 0 and < 32 ? s_names[index] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }
}
