using ZelkEngine;

namespace ZelkUtils.Tests.Sound;

/// <summary>Clips made in code (the null device only needs their length) and a frame counter.</summary>
internal static class SoundKit
{
    public static AudioClip Clip(string name, double seconds) => new(name, (int)Math.Round(seconds * 1000), 1, 1000);

    /// <summary>Frames run until <paramref name="done"/> holds, or -1 if it did not within ten seconds.</summary>
    public static int FramesTaken(this Fixture f, Func<bool> done, int max = 600)
    {
        for (int i = 0; i <= max; i++)
        {
            if (done()) return i;
            f.Frames();
        }
        return -1;
    }
}
