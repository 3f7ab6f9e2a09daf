using System.Buffers.Binary;
using NLayer;

namespace ZelkEngine;

/// <summary>The format and length of a WAV, OGG Vorbis or MP3 file, read without an audio device.</summary>
public readonly record struct AudioFileInfo(int Channels, int Frequency, int Samples)
{
    public static readonly string[] Extensions = [".ogg", ".wav", ".mp3"];

    /// <exception cref="InvalidDataException">The file is not a readable audio file of its kind.</exception>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static AudioFileInfo Read(string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        return ext switch
        {
            ".wav" => ReadWav(file),
            ".ogg" => ReadOgg(file),
            ".mp3" => ReadMp3(file),
            _ => throw new InvalidDataException($"\"{ext}\" is not an audio format the engine reads (.ogg, .wav, .mp3)."),
        };
    }

    /// <summary>Walks the RIFF chunks for "fmt " and "data"; the data size gives the length.</summary>
    public static AudioFileInfo ReadWav(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, blockAlign = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var id = chunk[..4];
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.Read(fmt) != 16) throw new InvalidDataException("truncated format chunk");
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                // 1 PCM, 3 IEEE float, 0xFFFE extensible (PCM or float inside).
                if (tag is not (1 or 3 or 0xFFFE)) throw new InvalidDataException($"unsupported WAV encoding {tag}");
                if (channels < 1 || rate < 1 || blockAlign < 1) throw new InvalidDataException("invalid format chunk");
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (blockAlign == 0) throw new InvalidDataException("data chunk before the format chunk");
                // Writers that stream leave the size unset; the file's end bounds it.
                var available = s.Length - s.Position;
                var bytes = size == uint.MaxValue || size > available ? available : size;
                return new AudioFileInfo(channels, rate, (int)(bytes / blockAlign));
            }
            else s.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new InvalidDataException(blockAlign == 0 ? "no format chunk" : "no data chunk");
    }

    /// <summary>
    /// Reads the Vorbis identification header of the first Ogg page (channels, rate) and the granule position of the
    /// stream's last page (its length in samples): two small reads, nothing decoded.
    /// </summary>
    public static AudioFileInfo ReadOgg(string file)
    {
        using var s = File.OpenRead(file);
        Span<byte> first = stackalloc byte[OggHeaderBytes + 255 + 30];
        int got = s.ReadAtLeast(first, OggHeaderBytes, throwOnEndOfStream: false);
        if (got < OggHeaderBytes || !first[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg stream");
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(first[14..]);
        int body = OggHeaderBytes + first[26];
        if (got < body + 16) throw new InvalidDataException("truncated Ogg page");
        var id = first[body..];
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8)) throw new InvalidDataException("the Ogg stream is not Vorbis");
        int channels = id[11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(id[12..]);
        if (channels < 1 || rate < 1) throw new InvalidDataException("invalid Vorbis identification header");
        long samples = LastGranule(s, serial);
        if (samples < 0 || samples > int.MaxValue) throw new InvalidDataException("the stream's length is unknown");
        return new AudioFileInfo(channels, rate, (int)samples);
    }

    private const int OggHeaderBytes = 27;

    /// <summary>The granule position of the last page of <paramref name="serial"/> that has one, looking back from the end.</summary>
    private static long LastGranule(Stream s, uint serial)
    {
        // An Ogg page is at most 65,307 bytes, so the last one starts within that of the end.
        int window = (int)Math.Min(s.Length, 65307 + OggHeaderBytes);
        var tail = new byte[window];
        s.Seek(-window, SeekOrigin.End);
        s.ReadExactly(tail);
        for (int i = window - OggHeaderBytes; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            var page = tail.AsSpan(i);
            long granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            if (BinaryPrimitives.ReadUInt32LittleEndian(page[14..]) == serial && granule >= 0) return granule;
        }
        return -1;
    }

    public static AudioFileInfo ReadMp3(string file)
    {
        try
        {
            using var mp3 = new MpegFile(file);
            if (mp3.SampleRate <= 0 || mp3.Channels <= 0) throw new InvalidDataException("no MPEG audio frames");
            // Length counts decoded float samples over all channels.
            var frames = mp3.Length / sizeof(float) / mp3.Channels;
            if (frames <= 0) throw new InvalidDataException("no MPEG audio frames");
            return new AudioFileInfo(mp3.Channels, mp3.SampleRate, (int)frames);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException("not an MP3 stream (" + e.Message + ")", e);
        }
    }
}
