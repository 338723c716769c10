namespace Cupfall.Tools.ArtGen;

/// <summary>A seeded xorshift generator: the pictures come out the same on every run.</summary>
public sealed class Xorshift(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    public float Range(float min, float max) => min + ((max - min) * Next());
}

/// <summary>A hash of integer coordinates to [0, 1): per-cell variation without tables or state.</summary>
public static class Noise
{
    public static float Hash(int x, int y, uint seed)
    {
        uint h = seed * 0x27D4EB2Du;
        h ^= (uint)x * 0x85EBCA6Bu;
        h ^= (uint)y * 0xC2B2AE35u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }
}
