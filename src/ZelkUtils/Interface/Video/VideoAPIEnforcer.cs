using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;

namespace ZelkUtils.Interface.Video;

/// <summary>Applies the decoding interface the settings ask for to a platform player.</summary>
public static class VideoAPIEnforcer
{
    public const WindowsVideoAPI DEFAULT_WINDOWS_VIDEO_API = WindowsVideoAPI.FORCE_MF_HW;

    public static void EnforceAPI(VideoPlayer? player)
    {
        if (player is null) return;
        EnforceAndroidAPI(player);
    }

    /// <exception cref="ArgumentException">The settings hold no known <see cref="AndroidVideoAPI"/>.</exception>
    public static void EnforceAndroidAPI(VideoPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var api = (SettingsFactory.Settings ?? SaveDataManager.getInstance()).AndroidVideoAPI;
        player.DecodingInterface = api switch
        {
            AndroidVideoAPI.MEDIA_PLAYER => VideoDecodingInterface.MediaPlayer,
            AndroidVideoAPI.EXO_PLAYER => VideoDecodingInterface.ExoPlayer,
            _ => throw new ArgumentException("Invalid AndroidVideoAPI"),
        };
    }

    /// <summary>The desktop decodes every movie the same way; there is nothing to choose.</summary>
    public static void EnforceWindowsAPI(VideoPlayer player) => ArgumentNullException.ThrowIfNull(player);

    public static bool TryGetCommandLineWindowsVideoAPI(out WindowsVideoAPI api)
    {
        api = WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW;
        return false;
    }
}
