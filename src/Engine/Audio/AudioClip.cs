namespace ZelkEngine;

/// <summary>
/// A sound loaded by resource path: its name, format and length. The samples stay in the file; the
/// audio device decodes them once, on first play, and keeps what it decoded.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int samples, int channels, int frequency, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "A clip cannot have a negative number of samples.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        FilePath = filePath;
    }

    /// <summary>The file name without folder and extension ("good_answer").</summary>
    public string Name { get; set; }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample rate in hertz.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthAsDouble;

    public double LengthAsDouble => (double)Samples / Frequency;

    /// <summary>The file the clip was loaded from; null for a clip made in code, which plays as silence.</summary>
    public string? FilePath { get; }

    public override string ToString() => Name;
}
