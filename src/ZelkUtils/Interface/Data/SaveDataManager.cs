/*
 * Keeps the player's settings and free-form custom values in one save file, behind a single lazily
 * created manager. The constructor opens the file, fills a new one with initial values and
 * upgrades an old one, so callers of getInstance find a current format. A property setter goes
 * through Store, which updates the node, flushes the file and raises the event; the sound volumes
 * are then passed on to their sound layers. Custom values share the file's key space with the
 * settings but are flushed without an event.
 */
using System.Globalization;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Data;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface.Data;

/// <summary>
/// Owns the settings file: every setting as a typed property, range checks, a write of the whole file after
/// every stored change followed by one <see cref="SettingsChanged"/> event, and the upgrade of older files.
/// </summary>
public sealed class SaveDataManager : ISettings
{
    /// <summary>The format version this code writes.</summary>
    public const int SETTINGS_FILE_VERSION = 11;

    /// <summary>Used when no product configuration names the settings file (a scene started on its own).</summary>
    public const string FallbackSettingsFileName = "settings";

    public const string VolumeRangeError = "Invalid value, must be between 0f and 1f!";

    /// <summary>The key under which files of version 10 and older kept the mobile load mode.</summary>
    public const string OldMobileVideoPlaybackModeKey = "MOBILE_VIDEO_PLAYBACK_MODE";

    /// <summary>
    /// Reserved keys: SetCustom refuses these names so that a custom value cannot overwrite a
    /// setting in the shared file.
    /// </summary>
    private static readonly string[] s_settingNames = Enum.GetNames<SettingsType>();

    public static SaveDataManager? instance;
    /// <summary>
    /// The initializer matters for its call, which hands ResetForTests to ProcessState under this
    /// type.
    /// </summary>
    private static readonly bool s_registered = ProcessState.Register(typeof(SaveDataManager), ResetForTests);

    public SaveFile saveFile;

    public bool _isFullScreen;

    public event SettingsTypeDelegate? SettingsChanged;

    private SaveDataManager()
    {
        _isFullScreen = true;
        // Set before the remaining work so that a getInstance call made during construction
        // returns this object and does not build a second one. Until the SaveFile is created
        // below, saveFile is still null.
        instance = this;
        var config = ProductConfig.getInstance();
        string folder = config?.SAVEFILE_FOLDER_NAME ?? "", name = config?.SETTINGS_FILE_NAME ?? FallbackSettingsFileName;
        if (config is null) ZelkEngine.Console.LogWarning("No product configuration; the settings file is named \"" + name + "\".");
        saveFile = new SaveFile(folder, name, AppInfo.IsMobile, forceNew: false, defaultValues: null, debug: false);
        // Must come before the version check: the initial values include the current VERSION, so a
        // new file skips the upgrade.
        if (saveFile.IsNewSaveFile) StoreInitialValues();
        // The literal is one below SETTINGS_FILE_VERSION. Raise both together, or files of the
        // version just replaced will never be upgraded.
        if (saveFile[nameof(SettingsType.VERSION)].AsInt <= 10) updateSaveFile();
    }

    /// <summary>
    /// No assignment is needed here because the constructor stores itself in instance.
    /// </summary>
    public static SaveDataManager getInstance() => instance ?? new SaveDataManager();

    // Settings ----------------------------------------------------------------------------

    public Resolution resolution
    {
        get => StringUtils.stringToResolution(Read(SettingsType.RESOLUTION).Value);
        set => Store(SettingsType.RESOLUTION, StringUtils.resolutionToString(value));
    }

    public float backgroundVolume
    {
        get => Read(SettingsType.BACKGROUND_VOLUME).AsFloat;
        set
        {
            // Checks the range before anything changes, so a rejected value reaches neither the
            // file nor the sound layer. SettingsChanged is raised inside this call, so subscribers
            // run while the layer still has its old volume.
            StoreVolume(SettingsType.BACKGROUND_VOLUME, value);
            PushVolume(SoundManager.BACKGROUND, value);
        }
    }

    public float sfxVolume
    {
        get => Read(SettingsType.SFX_VOLUME).AsFloat;
        set
        {
            StoreVolume(SettingsType.SFX_VOLUME, value);
            PushVolume(SoundManager.SFX, value);
        }
    }

    public float voiceVolume
    {
        get => Read(SettingsType.VOICE_VOLUME).AsFloat;
        set
        {
            StoreVolume(SettingsType.VOICE_VOLUME, value);
            PushVolume(SoundManager.VOICE, value);
        }
    }

    public float MovieVolume
    {
        get => Read(SettingsType.MOVIE_VOLUME).AsFloat;
        // Stored and announced only; unlike the three volumes above, no sound layer is updated
        // here.
        set => StoreVolume(SettingsType.MOVIE_VOLUME, value);
    }

    /// <summary>An index into the engine's quality levels.</summary>
    public int QualityLevel
    {
        get => Read(SettingsType.QUALITY).AsInt;
        set
        {
            // Valid indexes end one below the count: with 6 levels, 5 is stored and 6 throws. The
            // setter records the choice and raises the event but does not itself switch the
            // engine's quality.
            var levels = AppInfo.QualityNames.Count;
            if (value < 0 || value >= levels)
                throw new ArgumentException("Invalid value, must be between 0 and " + levels.ToString(CultureInfo.InvariantCulture) + "!");
            Store(SettingsType.QUALITY, value);
        }
    }

    public string QualityLevelName => AppInfo.QualityNames[QualityLevel];

    public bool playedIntro
    {
        get => Read(SettingsType.PLAYED_INTRO).AsBool;
        set => Store(SettingsType.PLAYED_INTRO, value);
    }

    public bool OfflineVideoStorage
    {
        get => Read(SettingsType.OFFLINE_VIDEO).AsBool;
        set => Store(SettingsType.OFFLINE_VIDEO, value);
    }

    public bool GGSAskState
    {
        get => Read(SettingsType.GGS_ASK_STATE).AsBool;
        set => Store(SettingsType.GGS_ASK_STATE, value);
    }

    public bool GGSAutoLogin
    {
        get => Read(SettingsType.GGS_AUTO_LOGIN).AsBool;
        set => Store(SettingsType.GGS_AUTO_LOGIN, value);
    }

    public bool AcceptedPrivacyPolicy
    {
        get => Read(SettingsType.ACCEPTED_PRIVACY_POLICY).AsBool;
        set => Store(SettingsType.ACCEPTED_PRIVACY_POLICY, value);
    }

    public MobileVideoPlaybackMode MobileVideoLoadMode
    {
        get => (MobileVideoPlaybackMode)Read(SettingsType.MOBILE_VIDEO_LOAD_MODE).AsInt;
        set => Store(SettingsType.MOBILE_VIDEO_LOAD_MODE, (int)value);
    }

    public AndroidVideoAPI AndroidVideoAPI
    {
        // updateSaveFile does not add this key, so an upgraded file may lack it and then reads as
        // EXO_PLAYER.
        get => saveFile.HasFlag(nameof(SettingsType.ANDROID_VIDEO_API))
            ? (AndroidVideoAPI)Read(SettingsType.ANDROID_VIDEO_API).AsInt
            : AndroidVideoAPI.EXO_PLAYER;
        set
        {
            // Compares with the getter, fallback included: choosing EXO_PLAYER while the key is
            // absent writes nothing and raises no event.
            if (value == AndroidVideoAPI) return;
            Store(SettingsType.ANDROID_VIDEO_API, (int)value);
        }
    }

    public WindowsVideoAPI WindowsVideoAPI
    {
        get => saveFile.HasFlag(nameof(SettingsType.WINDOWS_VIDEO_API))
            ? ParseWindowsVideoApi(Read(SettingsType.WINDOWS_VIDEO_API).Value)
            : WindowsVideoAPI.FORCE_MF_HW;
        // Stored by member name, unlike the Android choice, which is stored as a number; renaming
        // a member would make the getter throw on files holding the old name.
        set => Store(SettingsType.WINDOWS_VIDEO_API, value.ToString());
    }

    /// <summary>Kept in memory only: nothing is stored and no event is raised.</summary>
    public bool isFullScreen
    {
        get => _isFullScreen;
        set => _isFullScreen = value;
    }

    public Resolution getActualCurrentResolution() => new(Screen.Width, Screen.Height, 0);

    // Custom values ------------------------------------------------------------------------

    public void SetCustom<T>(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The comparison is case-sensitive: "VERSION" is refused, while "version" is a separate
        // custom key.
        if (s_settingNames.Contains(name, StringComparer.Ordinal))
            throw new ArgumentException("Invalid custom flag name, cannot be the same as a flag name defined in SettingsType!");
        // Signs and surrounding spaces count as part of a number, so "-3" and " 7 " are refused,
        // while "3a" is accepted.
        if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new ArgumentException("Custom flag name cannot be number.");
        CheckCustomType<T>();
        // CheckCustomType has already limited T, so the last arm is reached by a null string
        // alone. It throws before the assignment, leaving the stored value untouched.
        saveFile[name] = value switch
        {
            string s => s,
            int i => i,
            bool b => b,
            float f => f,
            _ => throw new ArgumentNullException(nameof(value), "A custom text value cannot be null."),
        };
        // Flushes directly and not through applySettingsChange, because SettingsChanged carries a
        // SettingsType and a custom name has none.
        saveFile.Flush();
    }

    public bool GetCustom<T>(string name, out T result)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckCustomType<T>();
        if (saveFile.HasFlag(name))
        {
            var node = saveFile[name];
            // Each branch must be boxed as its own type for the cast to T to work. Keep int and
            // float from being the two direct branches of one conditional: C# would widen the int
            // to float, and casting that box back to int would throw.
            object value = typeof(T) == typeof(string) ? node.Value
                : typeof(T) == typeof(int) ? node.AsInt
                : typeof(T) == typeof(bool) ? node.AsBool
                : node.AsFloat;
            result = (T)value;
            return true;
        }
        result = default!;
        ZelkEngine.Console.LogWarning("Custom flag was not defined, returning null/0/false");
        return false;
    }

    // Writing --------------------------------------------------------------------------------

    /// <summary>Writes the file, then tells the subscribers which setting changed.</summary>
    public void applySettingsChange(SettingsType type)
    {
        // Flushing first means subscribers are called after the write, and a failed write that
        // throws raises no event. The event carries only the type, so subscribers read the new
        // value from the property.
        saveFile.Flush();
        SettingsChanged?.Invoke(type);
    }

    public void resetSettingsChangedEvent() => SettingsChanged = null;

    /// <summary>Brings a file written by an older version up to <see cref="SETTINGS_FILE_VERSION"/>, then writes it once.</summary>
    public void updateSaveFile()
    {
        // Steps are cumulative and each rereads the stored version, which is why VERSION is
        // written last; writing it earlier would switch off the steps after it. A version 6 file
        // skips the first four steps and runs the rest.
        if (StoredVersion <= 1) saveFile[nameof(SettingsType.OFFLINE_VIDEO)] = false;
        if (StoredVersion <= 2) saveFile[nameof(SettingsType.GGS_ASK_STATE)] = true;
        if (StoredVersion <= 3) saveFile[nameof(SettingsType.GGS_AUTO_LOGIN)] = true;
        if (StoredVersion <= 5) saveFile[nameof(SettingsType.PROMPT_FOR_UPDATE)] = true;
        if (StoredVersion <= 7) saveFile[nameof(SettingsType.ACCEPTED_PRIVACY_POLICY)] = false;
        if (StoredVersion <= 8) saveFile[nameof(SettingsType.MOBILE_VIDEO_LOAD_MODE)] = 0;
        // Must follow the version 8 step, which sets the mode to 0: a file of version 8 or older
        // that has the old key gets its former choice back here. The old key itself stays in the
        // file.
        if (StoredVersion <= 10 && saveFile.HasFlag(OldMobileVideoPlaybackModeKey))
            saveFile[nameof(SettingsType.MOBILE_VIDEO_LOAD_MODE)] = saveFile[OldMobileVideoPlaybackModeKey].AsInt;
        saveFile[nameof(SettingsType.VERSION)] = SETTINGS_FILE_VERSION;
        saveFile.Flush();
        ZelkEngine.Console.Log("Performed SaveFileUpdate");
    }

    private int StoredVersion => saveFile[nameof(SettingsType.VERSION)].AsInt;

    /// <summary>
    /// Writes the nodes directly and not through the properties, which would flush and raise an
    /// event for each value and push volumes to the sound layers. One flush at the end covers them
    /// all.
    /// </summary>
    private void StoreInitialValues()
    {
        saveFile[nameof(SettingsType.RESOLUTION)] = StringUtils.resolutionToString(getActualCurrentResolution());
        saveFile[nameof(SettingsType.BACKGROUND_VOLUME)] = 0.126f;
        saveFile[nameof(SettingsType.SFX_VOLUME)] = 0.7f;
        saveFile[nameof(SettingsType.VOICE_VOLUME)] = 1f;
        saveFile[nameof(SettingsType.MOVIE_VOLUME)] = 1f;
        saveFile[nameof(SettingsType.QUALITY)] = AppInfo.QualityLevel;
        saveFile[nameof(SettingsType.PLAYED_INTRO)] = false;
        saveFile[nameof(SettingsType.GGS_ASK_STATE)] = true;
        saveFile[nameof(SettingsType.GGS_AUTO_LOGIN)] = true;
        saveFile[nameof(SettingsType.VERSION)] = SETTINGS_FILE_VERSION;
        saveFile[nameof(SettingsType.PROMPT_FOR_UPDATE)] = true;
        saveFile[nameof(SettingsType.ACCEPTED_PRIVACY_POLICY)] = false;
        saveFile[nameof(SettingsType.OFFLINE_VIDEO)] = false;
        saveFile[nameof(SettingsType.MOBILE_VIDEO_LOAD_MODE)] = 0;
        saveFile[nameof(SettingsType.ANDROID_VIDEO_API)] = 0;
        saveFile[nameof(SettingsType.WINDOWS_VIDEO_API)] = nameof(WindowsVideoAPI.FORCE_MF_HW);
        saveFile.Flush();
    }

    /// <summary>
    /// Keys are the enum member names, so renaming a SettingsType member cuts it off from values
    /// already saved.
    /// </summary>
    private JNode Read(SettingsType type) => saveFile[type.ToString()];

    private void Store(SettingsType type, JNode value)
    {
        saveFile[type.ToString()] = value;
        applySettingsChange(type);
    }

    private void StoreVolume(SettingsType type, float value)
    {
        // Both ends are allowed: 0 and 1 are stored, 1.01 throws.
        if (value < 0 || value > 1) throw new ArgumentException(VolumeRangeError);
        Store(type, value);
    }

    /// <summary>The sound layer follows its stored volume at once.</summary>
    private static void PushVolume(string layerName, float value)
    {
        // With no layer of that name, only the stored value changes.
        if (SoundManager.getInstance().getLayerByName(layerName) is { } layer) layer.Volume = value;
    }

    private static void CheckCustomType<T>()
    {
        // Tests the exact type argument at run time, so object, long and int? are refused even
        // when the value itself would fit.
        if (typeof(T) != typeof(string) && typeof(T) != typeof(int) && typeof(T) != typeof(bool) && typeof(T) != typeof(float))
            throw new ArgumentException("Invalid type for custom flag, it can be string, int, bool or float!");
    }

    private static WindowsVideoAPI ParseWindowsVideoApi(string text) =>
        Enum.TryParse<WindowsVideoAPI>(text, ignoreCase: false, out var api) && Enum.IsDefined(api) && !int.TryParse(text, out _)
            ? api
            : throw new FormatException("\"" + text + "\" names no WindowsVideoAPI member.");

    internal static void ResetForTests() => instance = null;
}
