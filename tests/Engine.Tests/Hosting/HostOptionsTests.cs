using ZelkEngine;

namespace Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void Every_documented_option_is_understood()
    {
        var o = HostOptions.Parse(
            ["--headless", "--automation", "--data-root", "/tmp/x", "--seed", "-5", "--scene", "cap1game1", "--window", "800x600", "--fullscreen", "--fps", "0", "--offline"],
            out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless && o.Automation && o.FullScreen);
        Assert.Equal("/tmp/x", o.DataRoot);
        Assert.Equal(-5, o.Seed);
        Assert.Equal("cap1game1", o.Scene);
        Assert.Equal((800, 600), (o.WindowWidth!.Value, o.WindowHeight!.Value));
        Assert.Equal(0, o.FrameCap);
        Assert.True(o.Offline);
        Assert.Contains("--offline", o.Arguments);
    }

    [Theory]
    [InlineData(true, "--offline")]
    [InlineData(true, "disable_connectivity", "--headless")]
    [InlineData(false, "--headless")]
    public void The_offline_option_has_its_older_bare_word_beside_it(bool offline, params string[] args) =>
        Assert.Equal(offline, HostOptions.Parse(args, out _)!.Offline);

    [Theory]
    [InlineData("unknown option \"--nope\"", "--nope")]
    [InlineData("unknown option \"stray\"", "stray")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "800by600")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("--fps needs a whole number of frames a second from 0 (uncapped) to 1000, not \"-1\"", "--fps", "-1")]
    [InlineData("--fps needs a whole number", "--fps", "2000")]
    [InlineData("--fps needs a whole number", "--fps", "59.9")]
    [InlineData("option --data-root needs a value", "--data-root", "--headless")]
    [InlineData("--data-root needs a folder, not an empty value", "--data-root", "")]
    [InlineData("--data-root needs a folder, not an empty value", "--data-root", "  ")]
    [InlineData("cannot be used together", "--automation", "--script", "a.jsonl")]
    [InlineData("--redraw takes \"always\", not \"never\"", "--redraw", "never")]
    [InlineData("option --redraw needs a value", "--redraw")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        // Only part of the message is compared, so the rest of its wording may change.
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_frame_cap_is_60_unless_asked_and_the_usage_names_it()
    {
        Assert.Equal(60, HostOptions.Parse([], out _)!.FrameCap);
        Assert.Equal(144, HostOptions.Parse(["--fps", "144"], out _)!.FrameCap);
        Assert.Contains("--fps N", HostOptions.Usage);
    }

    [Fact]
    public void Frames_that_did_not_change_are_skipped_unless_redraw_always_is_asked_and_the_usage_names_it()
    {
        Assert.False(HostOptions.Parse([], out _)!.RedrawAlways);
        Assert.True(HostOptions.Parse(["--redraw", "always"], out _)!.RedrawAlways);
        Assert.Contains("--redraw always", HostOptions.Usage);
        using var host = new HeadlessHost(HostOptions.Parse(["--headless", "--redraw", "always"], out _)!);
        Assert.True(host.World.GetSystem<RenderSystem>()!.RedrawAlways);
    }

    [Fact]
    public void Data_root_puts_every_folder_under_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "zelk-root-" + Guid.NewGuid().ToString("N"));
        try
        {
            AppFolders.Configure(root);
            foreach (var folder in new[] { AppFolders.PersistentData, AppFolders.Documents, AppFolders.ApplicationData, AppFolders.Temporary })
            {
                // Checks both that the path lies below the root and that the folder really exists
                // once its path has been read.
                Assert.StartsWith(root, folder);
                Assert.True(Directory.Exists(folder));
            }
        }
        finally
        {
            // The root is released before its folder is deleted, so later tests do not inherit a
            // path that is gone.
            AppFolders.Configure(null);
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
