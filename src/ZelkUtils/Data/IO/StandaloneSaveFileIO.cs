using System.Text;
using ZelkEngine;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data.IO;

/// <summary>
/// The documents-folder layer for desktop systems: <c>&lt;documents&gt;/&lt;folder&gt;/&lt;fileName&gt;.sav</c>,
/// written in the background, with up to <see cref="MAX_RETRIES"/> attempts. <see cref="FileWriteCompelte"/> is raised
/// once per write, on the worker that finished it.
/// </summary>
public sealed class StandaloneSaveFileIO : AbstractSaveFileIO<Crypto>, ISaveFileIO
{
    public const int MAX_RETRIES = 5;

    /// <summary>Pause between two attempts of one write.</summary>
    internal static TimeSpan RetryPause { get; set; } = TimeSpan.FromMilliseconds(200);

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private Task _lastWrite = Task.CompletedTask;

    public readonly string baseFolder = AppFolders.Documents;

    public event ISaveFileIO.FileWriteHandler? FileWriteCompelte;

    /// <summary>The most recent background write (finished once it completes).</summary>
    public Task LastWrite
    {
        get
        {
            lock (_gate) return _lastWrite;
        }
    }

    public string PathOf(string folderName, string fileName) => baseFolder + "/" + folderName + "/" + fileName + AndroidSaveFileIO.Extension;

    public bool SaveFileExists(string folderName, string fileName) => File.Exists(PathOf(folderName, fileName));

    public string ReadFile(string folderName, string fileName, bool encrypted)
    {
        var text = ReadCopyFile(PathOf(folderName, fileName));
        return encrypted ? DecryptStored(text, "Cpuld not parse data") : text;
    }

    public void WriteFile(string folderName, string fileName, string data, bool encrypted)
    {
        try
        {
            Directory.CreateDirectory(baseFolder + "/" + folderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            FileWriteCompelte?.Invoke(false);
            return;
        }
        if (encrypted) data = crypto.Encrypt(data);
        var path = PathOf(folderName, fileName);
        lock (_gate)
        {
            // Writes of one layer follow each other, so an older text never lands after a newer one.
            var previous = _lastWrite;
            _lastWrite = Task.Run(async () =>
            {
                await previous.ConfigureAwait(false);
                await WriteInBackground(path, data).ConfigureAwait(false);
            });
        }
    }

    private async Task WriteInBackground(string path, string data)
    {
        ZelkEngine.Console.Log("Writing to " + path);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await WriteReplacing(path, data).ConfigureAwait(false);
                FileWriteCompelte?.Invoke(true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= MAX_RETRIES)
                {
                    FileWriteCompelte?.Invoke(false);
                    return;
                }
            }
            await Task.Delay(RetryPause).ConfigureAwait(false);
        }
    }

    /// <summary>Writes beside the target, flushes to disk and renames over it: the old copy stays whole until the new one is.</summary>
    private static async Task WriteReplacing(string path, string data)
    {
        var temporary = AtomicFile.TemporaryPathFor(path);
        try
        {
            await using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await using (var writer = new StreamWriter(stream, s_utf8, leaveOpen: true))
                    await writer.WriteAsync(data).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
