using Plantas.Platform.Loop;
namespace Plantas.Platform.Services;

/// <summary>
/// The game's one random source: xoshiro128** seeded through SplitMix64, so a seed gives the same
/// numbers on every machine and runtime.
/// </summary>
public sealed class RandomSource
{
    uint _a, _b, _c, _d;

    public RandomSource(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed)
    {
        ulong s = seed;
        _a = (uint)Split(ref s); _b = (uint)Split(ref s); _c = (uint)Split(ref s); _d = (uint)Split(ref s);
        if ((_a | _b | _c | _d) == 0) _a = 1;
    }

    static ulong Split(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = RotL(_b * 5, 7) * 9;
        uint t = _b << 9;
        _c ^= _a; _d ^= _b; _b ^= _c; _a ^= _d;
        _c ^= t;
        _d = RotL(_d, 11);
        return result;
    }

    static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;
}

/// <summary>Random numbers as game code sees them.</summary>
public static class Rng
{
    static RandomSource R => Engine.Current!.Random;

    /// <summary>Integer in [min, max): the upper bound is excluded.</summary>
    public static int Range(int min, int max) => R.Range(min, max);

    /// <summary>Float in [min, max]: both bounds included.</summary>
    public static float Range(float min, float max) => R.Range(min, max);

    /// <summary>Float in [0, 1], both ends included.</summary>
    public static float Value => R.Value();
}
