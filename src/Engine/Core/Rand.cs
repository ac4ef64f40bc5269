namespace Digtown.Engine.Core;

/// <summary>
/// The one random source of engine and game. A small xoshiro128** generator, so the same
/// seed gives the same sequence on every runtime version; replays depend on that.
/// </summary>
public static class Rand
{
    static uint _s0, _s1, _s2, _s3;

    static Rand() => Seed(Environment.TickCount);

    public static void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static uint Mix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public static uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>An integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;
}
