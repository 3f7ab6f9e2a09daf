using System.Globalization;
using ZelkEngine;

namespace ZelkUtils.Data.IO;

/// <summary>Temporary files in the persistent data folder, free space, and copies of shipped assets.</summary>
public static class IOUtility
{
    public const string TempFilePrefix = "zelk_tmp";
    public const int MaxTempNameAttempts = 50;
    public const int CopyChunkSize = 1_048_576;

    /// <summary>How long the copy of one shipped asset may take.</summary>
    public static readonly TimeSpan ExtractionTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Replaces the file-system statistics (free bytes, or null for "cannot be measured"); for tests.</summary>
    internal static Func<string, long?>? FreeSpaceProbe { get; set; }

    /// <summary>The temporary folder (the persistent data folder) with a trailing separator; created if missing.</summary>
    public static string GetTempFolder()
    {
        var folder = AppFolders.PersistentData;
        Directory.CreateDirectory(folder);
        return folder + "/";
    }

    /// <summary>A free temporary path with <paramref name="extension"/>; null when no candidate could be freed.</summary>
    public static string? GetTempFile(string extension)
    {
        extension = (extension ?? "").TrimStart('.');
        var folder = GetTempFolder();
        var candidate = folder + TempFilePrefix + "." + extension;
        for (int failures = 0; Path.Exists(candidate);)
        {
            try
            {
                File.Delete(candidate);
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ZelkEngine.Console.LogError("Could not delete old temp....");
            }
            if (++failures >= MaxTempNameAttempts) return null;
            candidate = folder + string.Format(CultureInfo.InvariantCulture, TempFilePrefix + "{0}+.{1}", failures - 1, extension);
        }
        return candidate;
    }

    public static string WriteToTempFile(byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var source = new MemoryStream(data, writable: false);
        return WriteToTempFile(source, data.Length, extension);
    }

    /// <summary>Copies the stream into a new temporary file and returns its path.</summary>
    /// <exception cref="IOException">Not enough free space, or no usable temporary name.</exception>
    public static string WriteToTempFile(Stream source, long sourceLength, string extension)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.CanSeek)
        {
            if (sourceLength <= 0) sourceLength = Math.Max(0, source.Length - source.Position);
            source.Position = 0;
        }
        var folder = GetTempFolder();
        var free = GetAvailableSpace(folder);
        if (free != long.MaxValue && sourceLength > 0 && free < sourceLength) throw new IOException("Not enough space on device!");
        var path = GetTempFile(extension) ?? throw new IOException("Could not delete old temp file or use new one withing reason!");
        using (var target = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Small copies need no megabyte of buffer.
            var buffer = new byte[(int)Math.Clamp(sourceLength > 0 ? sourceLength : CopyChunkSize, 1, CopyChunkSize)];
            int read;
            while ((read = source.Read(buffer, 0, buffer.Length)) > 0) target.Write(buffer, 0, read);
            target.Flush();
        }
        return path;
    }

    /// <summary>Deletes every temporary file; true when all of them could be deleted (or <paramref name="canClean"/> is false).</summary>
    public static bool CleanTempFiles(bool canClean)
    {
        if (!canClean) return true;
        var folder = AppFolders.PersistentData;
        if (!Directory.Exists(folder)) return true;
        bool all = true;
        foreach (var file in Directory.EnumerateFiles(folder, TempFilePrefix + "*.*", SearchOption.TopDirectoryOnly).ToList())
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                all = false;
            }
        }
        return all;
    }

    /// <summary>Free bytes at <paramref name="path"/> (the persistent data folder for null); the largest value when unknown.</summary>
    public static long GetAvailableSpace(string? path)
    {
        path ??= AppFolders.PersistentData;
        return TryGetSpaceAndroid(path, out var free) ? free : long.MaxValue;
    }

    /// <summary>Asks the file system how much room is left at <paramref name="path"/>.</summary>
    public static bool TryGetSpaceAndroid(string path, out long free)
    {
        free = 0;
        try
        {
            if (FreeSpaceProbe is { } probe)
            {
                if (probe(path) is not { } measured || measured < 0) return false;
                free = measured;
                return true;
            }
            var drive = new DriveInfo(Path.GetFullPath(path));
            if (drive.TotalSize <= 0 || drive.AvailableFreeSpace < 0) return false;
            free = drive.AvailableFreeSpace;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ZelkEngine.Console.LogError("StatFs failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Copies the shipped asset <paramref name="assetName"/> into a temporary file with its extension. The desktop
    /// reads the streaming-assets folder straight from the file system.
    /// </summary>
    public static async Task<StreamingAssetsLoadResult> GetRawFileFromStreamingAsset(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        var result = new StreamingAssetsLoadResult();
        var source = StreamingAssets.PathOf(assetName);
        var temp = GetTempFile(Path.GetExtension(assetName));
        if (temp is null) return result;
        try
        {
            if (source is null) throw new FileNotFoundException("The asset is outside the streaming-assets folder.", assetName);
            using var timeout = new CancellationTokenSource(ExtractionTimeout);
            await using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, CopyChunkSize, useAsync: true))
            await using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, CopyChunkSize, useAsync: true))
                await input.CopyToAsync(output, CopyChunkSize, timeout.Token).ConfigureAwait(false);
            ZelkEngine.Console.Log("Extracted " + assetName + " to " + temp);
            result.Success = true;
            result.FileName = temp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            CleanTempFiles(true);
        }
        return result;
    }
}
