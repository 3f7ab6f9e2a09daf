using ZelkEngine;

namespace ZelkUtils.GameUtil;

/// <summary>Uniform draws from the engine's seeded generator, so a run with a seed repeats.</summary>
internal static class RandomDraw
{
    /// <summary>A whole number in [min, max], both inclusive; the caller ensures min ≤ max.</summary>
    public static int Inclusive(int min, int max)
    {
        if (max < int.MaxValue) return PlatformRandom.Range(min, max + 1);
        if (min > int.MinValue) return PlatformRandom.Range(min - 1, max) + 1;
        // The whole 32-bit range: two 16-bit halves.
        return (PlatformRandom.Range(0, 1 << 16) << 16) | PlatformRandom.Range(0, 1 << 16);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float Unit() => PlatformRandom.Value;
}
