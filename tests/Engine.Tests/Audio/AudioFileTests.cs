/*
 * Tests reading the format and length of sound files from their bytes, and finding clips by name
 * under the content root. Each test gets its own temporary content root with a clip folder, into
 * which Put writes files; WAV data is built in memory by Wav, while Ogg and MP3 samples come from
 * a folder beside this source file. Damaged Ogg files are made by altering the good sample. The
 * root and the clip cache are process-wide, so they are set up and restored around each test.
 */
using System.Runtime.CompilerServices;
using ZelkEngine;

namespace Engine.Tests.Audio;

public sealed class AudioFileTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "audio-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldContent = AppFolders.ContentRoot;

    public AudioFileTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, AudioClips.Folder, "Sfx"));
        AppFolders.ContentRoot = _root;
        // Clips cached under an earlier root could otherwise answer for the files written here.
        AudioClips.ClearCache();
    }

    public void Dispose()
    {
        // The old root is restored and the cache emptied before the folder goes, so later tests
        // don't resolve clips against a deleted directory.
        AppFolders.ContentRoot = _oldContent;
        AudioClips.ClearCache();
        _f.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the samples are found whatever the
    /// working directory is.
    /// </summary>
    private static string Fixtures([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Files");

    /// <summary>A PCM WAV file with an extra chunk before the data, as many editors write.</summary>
    internal static byte[] Wav(int channels, int rate, int bits, int frames, bool listChunk = true)
    {
        // A block is one sample for every channel: 2 channels of 24 bits take 6 bytes, so 48000
        // frames give 288000 bytes of data.
        int block = channels * bits / 8, data = frames * block;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and filled in at the end, when the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        if (listChunk)
        {
            // The chunk declares 5 bytes but takes 6, since RIFF chunks are padded to an even
            // length. A reader that skips only the declared size misses the start of the data
            // chunk.
            w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0); // odd size: padded
        }
        w.Write("data"u8); w.Write(data); w.Write(new byte[data]);
        w.Flush();
        var bytes = ms.ToArray();
        // The size field at offset 4 doesn't count itself or the "RIFF" tag before it, hence the
        // 8.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    private string Put(string relative, byte[] bytes)
    {
        var p = Path.Combine(_root, AudioClips.Folder, relative);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    [Theory]
    [InlineData(1, 22050, 16, 44100, 2.0)]
    [InlineData(2, 44100, 16, 11025, 0.25)]
    [InlineData(1, 8000, 8, 0, 0.0)]
    [InlineData(2, 48000, 24, 48000, 1.0)]
    public void Wav_header_gives_format_and_length(int channels, int rate, int bits, int frames, double seconds)
    {
        var info = AudioFileInfo.ReadWav(Put("Sfx/t.wav", Wav(channels, rate, bits, frames)));
        // Samples are counted per channel, so 11025 stereo frames at 44100 Hz are 0.25 seconds,
        // not 0.5.
        Assert.Equal(new AudioFileInfo(channels, rate, frames), info);
        Assert.Equal(seconds, (double)info.Samples / info.Frequency, 6);
    }

    [Fact]
    public void Ogg_and_mp3_lengths_are_read_without_a_device()
    {
        var ogg = AudioFileInfo.Read(Path.Combine(Fixtures(), "tone_1.5s_22050_mono.ogg"));
        Assert.Equal((1, 22050), (ogg.Channels, ogg.Frequency));
        Assert.Equal(1.5, (double)ogg.Samples / ogg.Frequency, 2);
        var mp3 = AudioFileInfo.Read(Path.Combine(Fixtures(), "tone_2s_44100_stereo.mp3"));
        Assert.Equal((2, 44100), (mp3.Channels, mp3.Frequency));
        // The encoder adds up to a few frames of delay and padding.
        Assert.InRange((double)mp3.Samples / mp3.Frequency, 1.99, 2.1);
    }

    [Theory]
    [InlineData("garbage", "not an Ogg stream")]
    [InlineData("opus", "not Vorbis")]
    [InlineData("no length", "length is unknown")]
    public void An_ogg_file_that_is_not_a_readable_vorbis_stream_is_refused(string kind, string reason)
    {
        var real = File.ReadAllBytes(Path.Combine(Fixtures(), "tone_1.5s_22050_mono.ogg"));
        byte[] bytes = kind switch
        {
            "garbage" => "this is no sound at all, just words"u8.ToArray(),
            // The identification packet of another codec on a well-formed first page.
            "opus" => [.. real[..28], .. "OpusHead"u8.ToArray(), .. new byte[24]],
            // Every granule position set to "none": the stream never says where it ends.
            _ => WithoutGranules(real),
        };
        var e = Assert.Throws<InvalidDataException>(() => AudioFileInfo.ReadOgg(Put("Sfx/bad.ogg", bytes)));
        Assert.Contains(reason, e.Message);
    }

    private static byte[] WithoutGranules(byte[] ogg)
    {
        var copy = (byte[])ogg.Clone();
        // The granule position fills bytes 6 to 13 of an Ogg page header, so the loop stops where
        // fewer than 14 bytes remain. Eight 0xFF bytes make -1, which in Ogg means that no packet
        // ends on the page.
        for (int i = 0; i + 14 <= copy.Length; i++)
            if (copy.AsSpan(i, 4).SequenceEqual("OggS"u8)) copy.AsSpan(i + 6, 8).Fill(0xFF);
        return copy;
    }

    [Fact]
    public void Load_finds_the_file_without_extension_and_shares_the_clip()
    {
        Put("Sfx/ding.wav", Wav(1, 22050, 16, 22050));
        var clip = AudioClips.Load("Sfx/ding");
        Assert.NotNull(clip);
        Assert.Equal("ding", clip.Name);
        Assert.Equal(1f, clip.Length, 4);
        // Both spellings must lead to one cached object, not to two equal ones.
        Assert.Same(clip, AudioClips.Load("Sfx/ding.wav"));
        Assert.Empty(_f.Logs);
    }

    [Theory]
    [InlineData("Sfx/missing", "not found")]
    [InlineData("../outside", "not found")]
    [InlineData("Sfx/broken", "cannot be read")]
    [InlineData("Sfx/fake", "cannot be read")]
    public void A_missing_or_unreadable_file_logs_an_error_naming_it(string path, string why)
    {
        Put("Sfx/broken.wav", "RIFF...."u8.ToArray());
        Put("Sfx/fake.ogg", "this is not vorbis at all"u8.ToArray());
        // This is a valid WAV outside the clip folder, so "../outside" fails because of where it
        // points and not because the file is bad.
        File.WriteAllBytes(Path.Combine(_root, "outside.wav"), Wav(1, 8000, 8, 10));
        Assert.Null(AudioClips.Load(path));
        var e = Assert.Single(_f.Logs);
        Assert.Equal(LogKind.Error, e.Kind);
        Assert.Contains($"\"{path}\"", e.Text);
        Assert.Contains(why, e.Text);
    }
}
