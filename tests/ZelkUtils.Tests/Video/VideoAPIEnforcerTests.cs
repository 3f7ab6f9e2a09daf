/*
 * Carries a stored Android setting onto a VideoPlayer through EnforceAPI and checks the decoding
 * interface that results. The constructor starts the engine fixture and then binds SettingsFactory
 * to the save data, because the tests write their choice through SettingsFactory.Settings. An
 * unknown value, a null player and the Windows lookup are covered too.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Video;

public sealed class VideoAPIEnforcerTests : IDisposable
{
    private readonly Fixture _f = new();

    public VideoAPIEnforcerTests()
    {
        _f.Start();
        SettingsFactory.SetSettingsReference(SaveDataManager.getInstance());
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(AndroidVideoAPI.MEDIA_PLAYER, VideoDecodingInterface.MediaPlayer)]
    [InlineData(AndroidVideoAPI.EXO_PLAYER, VideoDecodingInterface.ExoPlayer)]
    public void The_settings_choose_the_decoding_interface(AndroidVideoAPI api, VideoDecodingInterface expected)
    {
        SettingsFactory.Settings!.AndroidVideoAPI = api;
        var player = new SceneObject("P").AddComponent<VideoPlayer>();
        // The player starts on the opposite interface, so the assertion can't pass unless
        // EnforceAPI changes it.
        player.DecodingInterface = expected == VideoDecodingInterface.MediaPlayer ? VideoDecodingInterface.ExoPlayer : VideoDecodingInterface.MediaPlayer;
        VideoAPIEnforcer.EnforceAPI(player);
        Assert.Equal(expected, player.DecodingInterface);
    }

    [Fact]
    public void An_unknown_settings_value_stops_the_player_with_an_error()
    {
        SettingsFactory.Settings!.AndroidVideoAPI = (AndroidVideoAPI)7;
        var player = new SceneObject("P").AddComponent<VideoPlayer>();
        var e = Assert.Throws<ArgumentException>(() => VideoAPIEnforcer.EnforceAPI(player));
        // The exact match also rules out a parameter name, which .NET would append to the message.
        Assert.Equal("Invalid AndroidVideoAPI", e.Message);
    }

    [Fact]
    public void No_player_is_left_alone_and_the_command_line_names_no_windows_interface()
    {
        VideoAPIEnforcer.EnforceAPI(null);
        // A failed lookup still fills the out value, and not with DEFAULT_WINDOWS_VIDEO_API, so
        // check the result before using api.
        Assert.False(VideoAPIEnforcer.TryGetCommandLineWindowsVideoAPI(out var api));
        Assert.Equal(WindowsVideoAPI.FORCE_DIRECTSHOW_NO_HW, api);
        Assert.Equal(WindowsVideoAPI.FORCE_MF_HW, VideoAPIEnforcer.DEFAULT_WINDOWS_VIDEO_API);
    }
}
