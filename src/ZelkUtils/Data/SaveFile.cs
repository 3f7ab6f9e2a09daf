using System.Globalization;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Data.IO;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data;

/// <summary>
/// A named JSON object kept twice on the device (a file in the private folder and a key-value-store entry),
/// encrypted. Read once when opened, from the layer with the newest copy; every <see cref="Flush"/> rewrites
/// all layers, and a flush that a layer could not take is retried (<see cref="PendingSaves"/>). Members are
/// read and written through the string indexer.
/// </summary>
/// <remarks>
/// Each copy carries the time it was written in the member <see cref="WrittenAtKey"/>, which never shows in
/// the contents; copies written before there was one count as the oldest.
/// </remarks>
public class SaveFile : JNode
{
    public readonly List<ISaveFileIO> IOLayers;
    public readonly JNode ImplicitDefaultValues = new JObject();
    public readonly JNode DefaultValues;
    public JNode? CurSaveFile;
    public readonly string Folder;
    public bool IsDebug;

    /// <summary>The member of a stored copy holding when it was written, in milliseconds since 1970 (UTC).</summary>
    public const string WrittenAtKey = "_writtenAt";

    private volatile bool _fileWriteDone;
    private volatile bool _writeFailed;
    private bool _flushing;
    private long _lastWrittenAt;

    public SaveFile(string folderName, string fName, bool encrypted, bool forceNew, JNode? defaultValues, bool debug)
        : this(folderName, fName, forceNew, defaultValues, debug, [new AndroidSaveFileIO(), new FallbackSaveFileIO()])
    {
    }

    /// <summary>A save file on the given layers, in reading order.</summary>
    internal SaveFile(string folderName, string fName, bool forceNew, JNode? defaultValues, bool debug, List<ISaveFileIO> layers)
    {
        ArgumentNullException.ThrowIfNull(fName);
        _fileWriteDone = true;
        IsDebug = debug;
        IOLayers = layers;
        foreach (var layer in IOLayers) layer.FileWriteCompelte += OnFileWriteComplete;
        DefaultValues = defaultValues ?? ImplicitDefaultValues;
        Name = fName;
        Folder = folderName;
        Encrypted = true;
        ReadOrCreate(forceNew);
    }

    public override JNodeKind Kind => JNodeKind.Object;

    /// <summary>True when nothing could be read and the contents started from the defaults.</summary>
    public bool IsNewSaveFile { get; private set; }

    /// <summary>Every save file is encrypted, whatever the caller asked for.</summary>
    public bool Encrypted { get; }

    public string Name { get; }

    /// <summary>False from the start of a <see cref="Flush"/> until a layer reports the end of its write.</summary>
    public bool FileWriteDone => _fileWriteDone;

    /// <summary>The keys of the current contents, or null when there are none.</summary>
    public IEnumerable<string>? Flags => CurSaveFile?.Keys;

    public bool HasFlag(string name) => CurSaveFile?.HasKey(name) ?? false;

    public override bool HasKey(string key) => HasFlag(key);

    public override int Count => CurSaveFile?.Count ?? 0;

    public override IEnumerable<string> Keys => CurSaveFile?.Keys ?? [];

    public override IEnumerable<KeyValuePair<string, JNode>> Members => CurSaveFile?.Members ?? [];

    public override IEnumerable<JNode> Children => CurSaveFile?.Children ?? [];

    /// <summary>
    /// Reading takes the member, else the default (which then joins the contents, shared with the defaults),
    /// else a placeholder that adds the member once a value is assigned. Neither reading nor writing flushes.
    /// </summary>
    public override JNode this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            var contents = Contents;
            if (contents.HasKey(key)) return contents[key];
            if (DefaultValues.HasKey(key))
            {
                var node = DefaultValues[key];
                contents[key] = node;
                return node;
            }
            return new JLazy(contents, key);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            Contents[key] = value;
        }
    }

    /// <summary>The name under which a failed write of this file waits among <see cref="PendingSaves"/>.</summary>
    public string PendingName => "the save file " + Name;

    /// <summary>
    /// Writes the current contents to every layer. When a layer fails, the contents stay waiting and are
    /// written again at the next flush, the next scene load and at quit.
    /// </summary>
    public void Flush()
    {
        Log("Flushing save file " + Name, false);
        _fileWriteDone = false;
        _writeFailed = false;
        var text = StampedText();
        _flushing = true;
        try
        {
            foreach (var layer in IOLayers)
            {
                try
                {
                    layer.WriteFile(Folder, Name, text, Encrypted);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    _writeFailed = true;
                    Log("Failed to write SaveFile " + Name + " using " + layer.GetType().Name + ".", true);
                }
            }
        }
        finally
        {
            _flushing = false;
        }
        if (_writeFailed) PendingSaves.Failed(PendingName, Retry);
        else PendingSaves.Written(PendingName);
    }

    /// <summary>True when the last flush reached every layer.</summary>
    public bool LastFlushWritten => !_writeFailed;

    private bool Retry()
    {
        Flush();
        return !_writeFailed;
    }

    /// <summary>The contents with the write time in front; later than any copy this file has read or written.</summary>
    private string StampedText()
    {
        _lastWrittenAt = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), _lastWrittenAt + 1);
        var stamped = new JObject { [WrittenAtKey] = new JNumber(_lastWrittenAt) };
        foreach (var (key, value) in Contents.Members)
            if (key != WrittenAtKey) stamped[key] = value;
        return stamped.ToString();
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} - {1}", Name, CurSaveFile is null ? "null" : CurSaveFile.ToString());

    private JNode Contents => CurSaveFile ?? throw new InvalidOperationException($"The save file {Name} has no contents.");

    /// <summary>
    /// Takes the newest readable copy (the first layer's on a tie), so a copy whose last write failed never
    /// comes back as the truth; the next flush brings every layer up to date.
    /// </summary>
    private void ReadOrCreate(bool forceNew)
    {
        if (!forceNew)
        {
            bool held = false;
            JNode? newest = null;
            long newestAt = long.MinValue;
            foreach (var layer in IOLayers)
            {
                if (!layer.SaveFileExists(Folder, Name)) continue;
                held = true;
                try
                {
                    var parsed = JNode.Parse(layer.ReadFile(Folder, Name, Encrypted));
                    // A copy that is JSON but not an object is as unusable as one that does not decrypt.
                    if (parsed.Kind != JNodeKind.Object) throw new InvalidDataException("The save file is not a JSON object.");
                    var writtenAt = WrittenAt(parsed);
                    if (newest is null || writtenAt > newestAt) (newest, newestAt) = (parsed, writtenAt);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log("Failed to read SaveFile " + Name + " using " + layer.GetType().Name + ".", true);
                }
            }
            if (newest is not null)
            {
                newest.Remove(WrittenAtKey);
                CurSaveFile = newest;
                _lastWrittenAt = newestAt;
                IsNewSaveFile = false;
                return;
            }
            if (held) Log("Failed to read SaveFile " + Name + " using any available method. Will create new file!", true);
        }
        CurSaveFile = DefaultValues;
        IsNewSaveFile = true;
        Flush();
    }

    // Copies from before the write time was kept count as older than any that has one.
    private static long WrittenAt(JNode copy) =>
        copy.HasKey(WrittenAtKey) && long.TryParse(copy[WrittenAtKey].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var at) ? at : long.MinValue + 1;

    private void OnFileWriteComplete(bool success)
    {
        if (!success)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "Failed to write data: {0}", ToString()), true);
            _writeFailed = true;
            // A layer that writes in the background reports after the flush has returned.
            if (!_flushing) PendingSaves.Failed(PendingName, Retry);
        }
        _fileWriteDone = true;
    }

    private void Log(string message, bool isWarning)
    {
        if (IsDebug)
        {
            if (isWarning) ZELKLogger.LogWarning(message, CommonTags.FILE_TAG);
            else ZELKLogger.Log(message, CommonTags.FILE_TAG);
        }
        else if (isWarning) ZelkEngine.Console.LogWarning(message);
        else ZelkEngine.Console.Log(message);
    }
}
