using System.Numerics;

namespace ZelkEngine;

/// <summary>The engine's random generator. Seeded with --seed, a run repeats exactly.</summary>
public static class PlatformRandom
{
    private static readonly object s_lock = new();
    private static Random s_random = new();

    public static int? Seed { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(PlatformRandom), () => { lock (s_lock) { Seed = null; s_random = new Random(); } });

    public static void InitState(int seed)
    {
        lock (s_lock)
        {
            Seed = seed;
            s_random = new Random(seed);
        }
    }

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        lock (s_lock) return s_random.Next(min, maxExclusive);
    }

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max)
    {
        lock (s_lock) return min + (float)s_random.NextDouble() * (max - min);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float Value
    {
        get { lock (s_lock) return (float)s_random.NextDouble(); }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            lock (s_lock)
            {
                var angle = s_random.NextDouble() * Math.PI * 2;
                var r = Math.Sqrt(s_random.NextDouble());
                return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
            }
        }
    }
}
