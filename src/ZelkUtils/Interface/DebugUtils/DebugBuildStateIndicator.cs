using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface.DebugUtils;

/// <summary>
/// Shows on the debug scene list how the last game ended (green well, red badly); on its first start in the
/// process it makes the stored settings current and applies their volumes.
/// </summary>
public sealed class DebugBuildStateIndicator : Component
{
    public static readonly Color Good = Color.FromBytes(0x2f, 0xbf, 0x71);
    public static readonly Color Bad = Color.FromBytes(0xe5, 0x39, 0x35);

    private static bool s_started;
    private static readonly bool s_registered = ProcessState.Register(typeof(DebugBuildStateIndicator), ResetForTests);

    protected override void Start()
    {
        if (s_started) return;
        s_started = true;
        var settings = SaveDataManager.getInstance();
        if (SettingsFactory.Settings is null) SettingsFactory.SetSettingsReference(settings);
        var sound = SoundManager.getInstance();
        if (sound.getLayerByName(SoundManager.BACKGROUND) is { } background) background.Volume = settings.backgroundVolume;
        if (sound.getLayerByName(SoundManager.SFX) is { } sfx) sfx.Volume = settings.sfxVolume;
        if (sound.getLayerByName(SoundManager.VOICE) is { } voice) voice.Volume = settings.voiceVolume;
    }

    protected override void Update()
    {
        var state = DebugBuildGameEndState.lastState;
        if (state == -1) return;
        var tint = state == 1 ? Good : Bad;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = tint;
        else if (GetComponent<Image>() is { } image) image.Color = tint;
    }

    internal static void ResetForTests() => s_started = false;
}
