/*
 * Each test starts its own session on the Cantec scene, sends clicks and waits, and judges the
 * player from outside: by which button is shown, by slider values and by log lines. The song
 * starts by itself when the scene opens, so a test clicks Pause before it checks a paused song.
 * The seek bar counts in seconds, which is why its value can be compared with the time waited.
 */
using App.Tests.Games;

namespace App.Tests.Book;

/// <summary>The song scene driven headless through the protocol: the buttons, the seek bar and the volume.</summary>
public sealed class CantecTests
{
    private const string Player = "/AudioPlayer", Type = "AudioPlayer";

    private static float Value(GameSession s, string slider) => s.Values("/Canvas/Controls/" + slider, "Slider")["Value"]!.GetValue<float>();

    /// <summary>
    /// Both buttons are checked, so a state that shows both of them or neither counts as not
    /// playing.
    /// </summary>
    private static bool Playing(GameSession s) => s.Active("/Canvas/Controls/Pause") && !s.Active("/Canvas/Controls/Play");

    [Fact]
    public void Play_pause_stop_and_play_again_from_the_start()
    {
        using var s = GameSession.Start(CantecScene);
        Assert.True(Playing(s));
        Assert.InRange(Value(s, "SeekBar"), 0f, 0.5f);
        Assert.InRange(s.Values("/Canvas/Controls/SeekBar", "Slider")["MaxValue"]!.GetValue<float>(), 45f, 90f);
        s.Wait(3);
        s.Click("/Canvas/Controls/Pause");
        Assert.False(Playing(s));
        var paused = Value(s, "SeekBar");
        Assert.InRange(paused, 2.5f, 3.5f);
        s.Wait(2);
        Assert.Equal(paused, Value(s, "SeekBar"), 0.05f);

        s.Click("/Canvas/Controls/Play");
        Assert.True(Playing(s));
        s.Wait(1);
        // One second of play with half a second of slack either way: paused at 3.0, the bar must
        // read 3.5 to 4.5. A restart from zero would read about 1 and fail.
        Assert.InRange(Value(s, "SeekBar"), paused + 0.5f, paused + 1.5f);

        s.Click("/Canvas/Controls/Stop");
        Assert.False(Playing(s));
        Assert.Equal(0f, Value(s, "SeekBar"));
        s.Click("/Canvas/Controls/Play");
        Assert.True(Playing(s));
        Assert.InRange(Value(s, "SeekBar"), 0f, 0.2f);
    }

    [Fact]
    public void A_song_paused_and_left_alone_longer_than_it_lasts_goes_on_from_its_place_and_opened_again_starts_over()
    {
        using var s = GameSession.Start(CantecScene);
        s.Wait(3);
        s.Click("/Canvas/Controls/Pause");
        var paused = Value(s, "SeekBar");
        // Longer than the 90 seconds the first test allows for the bar's maximum, so a song that
        // ran on unseen would have ended by now.
        s.Wait(120);
        Assert.False(Playing(s));
        Assert.Equal(paused, Value(s, "SeekBar"), 0.05f);
        s.Click("/Canvas/Controls/Play");
        s.Wait(1);
        Assert.InRange(Value(s, "SeekBar"), paused + 0.5f, paused + 1.5f);

        s.Click("/Canvas/Controls/Pause");
        s.Send("""{"cmd":"load","scene":"Interface"}""");
        // Without waiting for the scene to change, the next wait for Cantec could be met at once
        // by the old scene.
        s.WaitUntil(() => s.Scene != CantecScene, "the song left");
        s.Send($$"""{"cmd":"load","scene":"{{CantecScene}}"}""");
        s.WaitUntil(() => s.Scene == CantecScene, "the song again");
        s.Step(3);
        Assert.True(Playing(s));
        Assert.InRange(Value(s, "SeekBar"), 0f, 0.5f);
    }

    [Fact]
    public void Seeking_while_paused_moves_the_song_and_it_stays_paused()
    {
        using var s = GameSession.Start(CantecScene);
        s.Click("/Canvas/Controls/Pause");
        s.PressAlong("/Canvas/Controls/SeekBar", 0.5);
        var logs = s.Logs();
        Assert.Contains("should start seeking!", logs);
        Assert.Contains("should stop seeking!", logs);
        var at = Value(s, "SeekBar");
        // Half of a song that lasts 72 to 90 seconds.
        Assert.InRange(at, 36f, 45f);
        s.Wait(1);
        Assert.Equal(at, Value(s, "SeekBar"), 0.05f);
        Assert.False(Playing(s));
        Assert.False(s.Bool(Player, Type, "seeking"));
    }

    [Fact]
    public void The_volume_is_stored_as_the_movie_volume_and_the_next_run_starts_with_it()
    {
        using var data = new TempDir();
        float set;
        using (var first = GameSession.Start(CantecScene, data.Path))
        {
            Assert.Equal(1f, Value(first, "Volume"), 0.01f);
            first.PressAlong("/Canvas/Controls/Volume", 0.25);
            // The value reached is kept, not the 0.25 aimed at, because the press may land
            // slightly off.
            set = Value(first, "Volume");
            Assert.InRange(set, 0.15f, 0.35f);
            first.Send("""{"cmd":"quit"}""");
            // The first process must be gone before the second starts on the same data root.
            first.Process.WaitForExit();
        }
        using var second = GameSession.Start(CantecScene, data.Path);
        Assert.Equal(set, Value(second, "Volume"), 0.01f);
    }

    [Fact]
    public void The_back_button_of_a_song_opened_on_its_own_goes_once_to_the_main_interface()
    {
        using var s = GameSession.Start(CantecScene);
        // Counting the lines so far keeps the loads of the start-up out of the check below.
        int before = s.Logs().Count;
        // Down, up and click reach the button; only the click goes back.
        s.Click("/Back");
        s.Step(2);
        var loads = s.Logs().Skip(before).Where(t => t.StartsWith("Loading:", StringComparison.Ordinal)).ToList();
        // The main interface then plays a fresh profile's intro by itself.
        Assert.Equal("Loading:Interface", loads[0]);
        Assert.Single(loads, t => t.StartsWith("Loading:Interface", StringComparison.Ordinal));
    }

    private const string CantecScene = "Cantec";
}
