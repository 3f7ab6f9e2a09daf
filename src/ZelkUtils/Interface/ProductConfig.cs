using System.Reflection;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.UI;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>
/// The running product's identity, file names and chapters, set in the first scene's data. Kept
/// across scene loads and reachable through <see cref="getInstance"/>.
/// </summary>
public sealed class ProductConfig : Component
{
    public const string Undefined = "UNDEFINED";

    /// <summary>A configuration on an object of this name is not checked for missing values.</summary>
    public const string DebugObjectName = "CONFIG_DEBUG";

    private static readonly FieldInfo[] s_identityFields = typeof(ProductConfig)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType == typeof(string))
        .ToArray();

    public static ProductConfig? instance { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(ProductConfig), ResetForTests);

    public string PRODUCT_NAME = Undefined;
    public string PACKAGE_NAME = Undefined;
    public string PRODUCT_ID = Undefined;
    public string VERSION_STRING = Undefined;
    public string SAVEFILE_FOLDER_NAME = Undefined;
    public string SETTINGS_FILE_NAME = Undefined;
    public string STREAMING_URL_BASE = Undefined;
    public string DOWNLOAD_URL_BASE = Undefined;
    public string CRASH_REPORTING_UUID = Undefined;
    public bool _isDebugConfig;
    public string UPDATER_PACKAGE_SUFFIX = Undefined;

    /// <summary>The chapters' action lists, chapter 1 first.</summary>
    public List<CapitolList> chapters = new();

    /// <summary>The output group every sound goes to unless it names its own.</summary>
    public AudioMixerGroup? defaultAudioMixer;

    /// <summary>Whether the main interface shows the version number.</summary>
    public bool showVersionText = true;

    public VersionDisplayAlignment versionDisplayAlignment = VersionDisplayAlignment.BottomRight;

    public bool isDebugConfig => _isDebugConfig;

    /// <summary>The configuration of the running product; null before the first scene has created it.</summary>
    public static ProductConfig? getInstance() => instance;

    protected override void Awake()
    {
        ZelkEngine.Console.Log("VERSION:" + VERSION_STRING);
        KeepAcrossLoads(SceneObject);
        instance = this;
        CheckCompleteness();
        RegisterChapters();
        SoundManager.OnSoundManagerCreated += SoundManagerCreated;
        SoundManager.setMixer(defaultAudioMixer);
    }

    protected override void OnDestroy() => SoundManager.OnSoundManagerCreated -= SoundManagerCreated;

    /// <summary>
    /// The movie player leaves a forced copy (the logo's) behind when its scene goes, so the process's copies go
    /// with the process, whichever scene it quits in.
    /// </summary>
    protected override void OnApplicationQuit() => IOUtility.CleanTempFiles(true);

    /// <summary>Each scene makes its own sound manager, whose layers start at full volume: the stored volumes go on them at once.</summary>
    public void SoundManagerCreated(SoundManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ZelkEngine.Console.Log("Sound Manager recreated aplying volume!");
        var settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        SetLayer(manager, SoundManager.SFX, settings.sfxVolume);
        SetLayer(manager, SoundManager.VOICE, settings.voiceVolume);
        SetLayer(manager, SoundManager.BACKGROUND, settings.backgroundVolume);
    }

    private static void SetLayer(SoundManager manager, string layer, float volume)
    {
        if (manager.getLayerByName(layer) is { } l) l.Volume = volume;
    }

    /// <summary>Each chapter's actions, in order, become the process-wide action lists, once per process.</summary>
    private void RegisterChapters()
    {
        if (chapters is null || ActionList.chapters.Count > 0) return;
        foreach (var chapter in chapters)
            if (chapter is not null) ActionList.AddCapitol(chapter.elements.Where(a => a is not null).ToList());
    }

    private void CheckCompleteness()
    {
        var missing = s_identityFields.Where(f => (string?)f.GetValue(this) == Undefined).Select(f => f.Name).ToList();
        if (chapters is null || chapters.Count == 0) missing.Add(nameof(chapters));
        if (missing.Count > 0 && SceneObject.Name != DebugObjectName)
            ZelkEngine.Console.LogWarning("The following are/is UNDEFINED: " + string.Join(",", missing));
    }

    public string? GetUpdatePackageSuffix() => GetUpdatePackageSuffix(UPDATER_PACKAGE_SUFFIX);

    /// <summary>The suffix without surrounding blanks; null when blank or "undefined" in any letter case.</summary>
    public static string? GetUpdatePackageSuffix(string? suffix)
    {
        if (string.IsNullOrWhiteSpace(suffix)) return null;
        var trimmed = suffix.Trim();
        return string.Equals(trimmed, Undefined, StringComparison.OrdinalIgnoreCase) ? null : trimmed;
    }

    internal static void ResetForTests() => instance = null;
}
