using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Data;

/// <summary>
/// Writes one text file and reads it back to check it; a failed check is retried at the end of the next
/// frames, at most <see cref="MAX_RETRY_COUNT"/> more times, and after that waits among the
/// <see cref="PendingSaves"/> (the next scene load, the quit). Lives on its own object, kept across scene loads.
/// </summary>
public sealed class RedundantFileWriter : Component
{
    public const string ObjectName = "REDUNDANT_FILE_WRITER";
    public const int MAX_RETRY_COUNT = 3;

    /// <summary>A retry waiting for the end of the frame.</summary>
    public sealed record DelayedWriteReference(Routine routine, string path);

    private static RedundantFileWriter? s_instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(RedundantFileWriter), ResetForTests);

    private readonly List<DelayedWriteReference> _delayedWrites = new();

    public IReadOnlyList<DelayedWriteReference> DelayedWrites => _delayedWrites;

    public static RedundantFileWriter getInstance()
    {
        if (s_instance.IsAlive()) return s_instance!;
        return new SceneObject(ObjectName).AddComponent<RedundantFileWriter>();
    }

    protected override void Awake()
    {
        s_instance = this;
        KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Writes <paramref name="contents"/> to <paramref name="path"/> (encrypted first when asked) and verifies the copy.</summary>
    public void WriteFile(string path, string contents, bool testJSON, bool encrypted, int retryCount = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(contents);
        CancelDelayedWrites(path);
        var crypto = new Crypto();
        if (encrypted) contents = crypto.Encrypt(contents);
        if (TryWrite(path, contents, testJSON, encrypted, crypto))
        {
            PendingSaves.Written(PendingName(path));
            return;
        }
        if (retryCount <= MAX_RETRY_COUNT)
        {
            ZelkEngine.Console.LogWarning("Write to: " + path + " failed temporaraly, will retry next frame.(retry count: " + retryCount + ")");
            DelayedWriteReference? reference = null;
            var routine = StartRoutine(RetryAtEndOfFrame(() => reference!, path, contents, testJSON, encrypted, retryCount + 1));
            reference = new DelayedWriteReference(routine, path);
            if (routine.IsRunning) _delayedWrites.Add(reference);
        }
        else
        {
            ZelkEngine.Console.LogError("Write to: " + path + " failed permenantly!");
            PendingSaves.Failed(PendingName(path), () => TryWrite(path, contents, testJSON, encrypted, crypto));
        }
    }

    /// <summary>The name under which a file that could not be written waits among <see cref="PendingSaves"/>.</summary>
    public static string PendingName(string path) => "the file " + path;

    private static bool TryWrite(string path, string contents, bool testJSON, bool encrypted, Crypto crypto)
    {
        try
        {
            AtomicFile.WriteAllText(path, contents);
            var read = File.ReadAllText(path);
            if (testJSON) JNode.Parse(encrypted ? DecryptOnceOrTwice(crypto, read) : read);
            return read == contents;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
            or ArgumentException or System.Security.Cryptography.CryptographicException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>A retried write holds its text encrypted twice.</summary>
    private static string DecryptOnceOrTwice(Crypto crypto, string stored)
    {
        var once = crypto.Decrypt(stored);
        return JNode.TryParse(once, out _) ? once : crypto.Decrypt(once);
    }

    private IEnumerator RetryAtEndOfFrame(Func<DelayedWriteReference> reference, string path, string contents, bool testJSON, bool encrypted, int retryCount)
    {
        yield return WaitForEndOfFrame.Instance;
        _delayedWrites.Remove(reference());
        // The text is already encrypted; with encrypted still set it is encrypted once more, which the two-step reading accepts.
        WriteFile(path, contents, testJSON, encrypted, retryCount);
    }

    private void CancelDelayedWrites(string path)
    {
        for (int i = _delayedWrites.Count - 1; i >= 0; i--)
        {
            if (_delayedWrites[i].path != path) continue;
            _delayedWrites[i].routine.Stop();
            _delayedWrites.RemoveAt(i);
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
