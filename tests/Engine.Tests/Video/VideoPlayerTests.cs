/*
 * Plays movies made for the tests through a VideoPlayer, decoded by ffmpeg, and checks its events,
 * clock, pictures, errors and leftover processes. The constructor starts the engine and hooks the
 * player's events into a shared list of names, so tests can compare both which events came and in
 * what order. A test typically opens a movie, lets RunUntil step simulated frames until something
 * holds, and then reads the player's state. Pictures are recognised by their average brightness:
 * ShownLuma measures it, Record collects it with the frame's time, and AssertFrame compares it
 * with the shade that Movies assigns to that frame number.
 */
using System.Diagnostics;
using ZelkEngine;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the engine, the player and
    /// the event list start fresh and nothing has to be cleared between cases.
    /// </summary>
    private readonly Fixture _f = new();
    private readonly VideoPlayer _player;
    /// <summary>
    /// Holds "ready", "first", "finished" and "error " plus the code name, in the order raised.
    /// Comparing the whole list therefore also catches an event that comes twice or too early.
    /// </summary>
    private readonly List<string> _events = new();

    public VideoPlayerTests()
    {
        _f.Start();
        _player = new SceneObject("Movie").AddComponent<VideoPlayer>();
        // These tests read the pictures, which the headless host does not keep unless asked.
        Assert.False(_player.KeepsPictures);
        _player.KeepsPictures = true;
        // The handlers are attached before any test calls Open, so an event raised early in the
        // opening is recorded too.
        _player.ReadyToPlay += () => _events.Add("ready");
        _player.FirstFrameReady += () => _events.Add("first");
        _player.FinishedPlaying += () => _events.Add("finished");
        _player.Error += (code, _) => _events.Add("error " + code);
    }

    public void Dispose()
    {
        // The folder is static and one test points it at a place without ffmpeg. Left like that,
        // it would break tests that run later in the same process.
        VideoTools.BinaryFolder = "";
        _f.Dispose();
    }

    /// <summary>
    /// Runs simulated frames until the condition holds. Decoding happens in real time on other threads, and
    /// the fixed-step clock holds each frame until the picture it shows is decoded; the bound only keeps a
    /// broken player from running the test for ever.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what, Action? eachFrame = null)
    {
        // The condition is checked before the first frame, so one that already holds runs no
        // frame. The callback runs after each frame and before the next check, so it also sees the
        // frame that ends the loop.
        for (int frames = 0; !condition(); frames++)
        {
            Assert.True(frames < 60 * 60, $"a simulated minute passed waiting for {what}; events: {string.Join(", ", _events)}");
            _f.Frames();
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Averages the brightness of the picture. The planes start with one luma byte per pixel, so
    /// the first Width * Height bytes are enough and the colour planes behind them are not read. A
    /// movie with its sides swapped has the same product and works too. It needs a texture, so call
    /// it once a picture is shown.
    /// </summary>
    private int ShownLuma()
    {
        var planes = _player.Texture!.YuvPlanes.Span;
        long sum = 0;
        int n = Movies.Width * Movies.Height;
        for (int i = 0; i < n; i++) sum += planes[i];
        return (int)Math.Round(sum / (double)n);
    }

    /// <summary>
    /// Opened without autostart and run just until ready, so everything checked here, the texture
    /// and its size included, has to be there as soon as the player says it is ready.
    /// </summary>
    [Theory]
    [InlineData("tone", true)]
    [InlineData("silent", false)]
    public void Probe_reads_duration_size_rate_and_sound(string movie, bool hasAudio)
    {
        _player.Open(movie == "tone" ? Movies.Tone : Movies.Silent, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.IsReady, "ready");

        var info = _player.Info!;
        Assert.InRange(_player.Duration, Movies.Seconds - 0.05, Movies.Seconds + 0.05);
        Assert.Equal((Movies.Width, Movies.Height), (info.Width, info.Height));
        // The last argument is a number of decimals: the rate must agree when rounded to three
        // places.
        Assert.Equal(Movies.Fps, info.FrameRate, 3);
        Assert.Equal(hasAudio, info.HasAudio);
        Assert.Equal((Movies.Width, Movies.Height, TextureSource.Yuv420), (_player.Texture!.Width, _player.Texture.Height, _player.Texture.Source));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_movie_plays_its_frames_in_order_and_finishes_once(bool withSound)
    {
        _player.Open(withSound ? Movies.Tone : Movies.Silent, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        var seen = new List<(double Time, int Luma)>();
        RunUntil(() => _player.IsFinished, "the end", () => Record(seen));
        // Two more simulated seconds, in which a second "finished" would be raised if the end were
        // reported again.
        _f.Frames(120);

        Assert.Equal(["ready", "first", "finished"], _events);
        Assert.False(_player.IsPlaying);
        Assert.InRange(_player.CurrentTime, Movies.Seconds - 0.15, Movies.Seconds + 0.05);
        // A frame that comes too late is dropped rather than shown, so it is the sum of both
        // counts that must match the length of the movie.
        Assert.Equal(Movies.Seconds * Movies.Fps, _player.FramesShown + _player.FramesDropped);
        Assert.True(seen.Count >= 2, "at least two different frames were shown");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i].Time > seen[i - 1].Time, "frames go forward");
        foreach (var (time, luma) in seen) AssertFrame(time, luma);
        // The last frame begins one frame length before the end: at 25 frames a second, for
        // instance, a 2 s movie would end on the frame that starts at 1.96 s.
        Assert.Equal(Movies.Seconds - 1.0 / Movies.Fps, _player.FrameTime, 3);
    }

    [Theory]
    [InlineData("tone")]
    [InlineData("sideways")]
    public void Without_pictures_every_frame_still_comes_at_its_time_upright_and_black(string movie)
    {
        _player.KeepsPictures = false;
        _player.Open(movie == "tone" ? Movies.Tone : Movies.Sideways, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        var seen = new List<(double Time, int Luma)>();
        var versions = new HashSet<int>();
        // Stopping on an error as well lets a failed movie show up in the event list below at
        // once, instead of after a simulated minute. Several other tests wait the same way.
        RunUntil(() => _player.IsFinished || _player.LastError != VideoErrorCode.None, "the end", () =>
        {
            Record(seen);
            if (_player.Texture is { } t) versions.Add(t.Version);
        });

        Assert.Equal(["ready", "first", "finished"], _events);
        // The sideways movie is one second long, and its stored width and height change places
        // because it is shown upright.
        var (width, height, seconds) = movie == "tone" ? (Movies.Width, Movies.Height, Movies.Seconds) : (Movies.Height, Movies.Width, 1);
        Assert.Equal((width, height, width, height), (_player.Info!.Width, _player.Info.Height, _player.Texture!.Width, _player.Texture.Height));
        Assert.Equal(seconds * Movies.Fps, _player.FramesShown + _player.FramesDropped);
        Assert.Equal(seconds - 1.0 / Movies.Fps, _player.FrameTime, 3);
        for (int i = 0; i < seen.Count; i++)
        {
            // The position in the list must be the frame number, so the third entry has to be
            // frame 2 at 2 / Fps seconds. A frame missing in the middle shifts the later ones and
            // fails here, although the sum above would allow it.
            Assert.Equal(i / (double)Movies.Fps, seen[i].Time, 3);
            // 16 is black in limited-range video, so the texture holds a real black picture even
            // though the decoded one is not kept.
            Assert.Equal(16, seen[i].Luma);
        }
        // Each picture shown is a change of the texture, so a surface showing it is drawn again.
        Assert.Equal(_player.FramesShown, versions.Count);
    }

    [Fact]
    public void Without_pictures_a_paused_movie_is_still_decoded_only_a_few_frames_ahead()
    {
        _player.KeepsPictures = false;
        _player.Open(Movies.Long, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        // Unheld, ffmpeg decodes the 30 s of small corners in a fraction of this.
        Thread.Sleep(1000);

        // A process that had decoded the whole movie would have exited. Finding it still there
        // shows that it is held back while the movie is paused.
        Assert.Single(FfmpegProcesses.List(), p => p.IsPicture);
        _player.Play();
        RunUntil(() => _player.CurrentTime >= 1, "a second of the movie");
        Assert.Equal(0, _player.FramesDropped);
    }

    [Fact]
    public void A_movie_recorded_sideways_is_shown_upright_with_its_sides_swapped()
    {
        _player.Open(Movies.Sideways, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");

        int width = Movies.Height, height = Movies.Width;
        Assert.Equal((width, height), (_player.Info!.Width, _player.Info.Height));
        Assert.Equal((width, height), (_player.Texture!.Width, _player.Texture.Height));
        // Upright, every row is one shade (the halves lie above each other); read with the stored sides they would not be.
        var luma = _player.Texture.YuvPlanes[..(width * height)];
        // Returns the middle between the darkest and brightest pixel of a row, after checking that
        // they lie less than 40 apart. A row that crossed both halves would fail that check before
        // its shade is used.
        int RowShade(int y)
        {
            var row = luma.Span.Slice(y * width, width);
            int min = 255, max = 0;
            foreach (var v in row) (min, max) = (Math.Min(min, v), Math.Max(max, v));
            Assert.True(max - min < 40, $"row {y} runs from {min} to {max}");
            return (min + max) / 2;
        }
        // The rows are taken ten lines inside the picture, one near each end, so the comparison
        // stays clear of the outermost lines.
        Assert.True(Math.Abs(RowShade(10) - RowShade(height - 10)) > 150, "the two ends of the picture are its dark and its bright half");
    }

    [Fact]
    public void A_movie_of_varying_frame_rate_shows_each_picture_at_its_time()
    {
        _player.Open(Movies.VariableRate, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        var seen = new List<(double Time, int Luma)>();
        RunUntil(() => _player.IsFinished || _player.LastError != VideoErrorCode.None, "the end", () => Record(seen));

        Assert.Equal(["ready", "first", "finished"], _events);
        // Both shades must have been seen, or the loop below could pass on a movie that showed
        // just one of its halves. That loop treats a time within a millionth below 1 s as 1 s, so
        // a rounding error does not put the first bright frame in the dark second.
        Assert.Contains(seen, f => f.Luma < 100);
        Assert.Contains(seen, f => f.Luma > 100);
        // The first second is dark, the second bright: a picture timed at the wrong rate shows the change early or late.
        foreach (var (time, luma) in seen)
            Assert.True(time < 1 - 1e-6 ? Math.Abs(luma - 40) <= 3 : Math.Abs(luma - 200) <= 3, $"the frame at {time:0.000} s has luma {luma}");
    }

    [Fact]
    public void Sound_that_starts_late_is_played_at_its_time_so_the_clock_keeps_to_the_picture()
    {
        _player.Open(Movies.LateSound, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        var seen = new List<(double Time, int Luma)>();
        RunUntil(() => _player.IsFinished || _player.LastError != VideoErrorCode.None, "the end", () => Record(seen));

        Assert.Equal(["ready", "first", "finished"], _events);
        // Guards the test itself: if the sound did not outlast the picture, the check of the end
        // time below would prove nothing about late sound.
        Assert.True(_player.Duration > Movies.Seconds + 0.4, $"the sound runs past the picture ({_player.Duration:0.00} s)");
        // The half second of silence before the sound is played too, so the sound's clock ends with the movie.
        Assert.InRange(_player.CurrentTime, _player.Duration - 0.08, _player.Duration + 0.05);
        foreach (var (time, luma) in seen) AssertFrame(time, luma);
    }

    [Fact]
    public void A_seek_past_the_pictures_end_plays_the_rest_of_the_sound_and_finishes()
    {
        _player.Open(Movies.LateSound, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        // 2.2 s has to lie after the last picture and before the end of the sound. No picture is
        // left to show there, so the end must come from the sound alone. Change it together with
        // the lengths of the movie.
        _player.Seek(2.2);
        RunUntil(() => _player.IsFinished || _player.LastError != VideoErrorCode.None, "the end");

        // "first" appears once: the seek starts decoding anew but does not announce a first frame
        // again.
        Assert.Equal(["ready", "first", "finished"], _events);
        Assert.InRange(_player.CurrentTime, _player.Duration - 0.08, _player.Duration + 0.05);
    }

    [Fact]
    public void Without_autostart_the_first_frame_waits_until_play()
    {
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        // A full simulated second goes by, so a clock that ran without Play would stand near 1 s
        // instead of exactly 0.
        _f.Frames(60);

        Assert.Equal(["ready", "first"], _events);
        Assert.True(_player.IsPaused);
        Assert.Equal(0, _player.CurrentTime);
        Assert.Equal((0.0, 1), (_player.FrameTime, _player.FramesShown));
        AssertFrame(0, ShownLuma());

        _player.Play();
        RunUntil(() => _player.CurrentTime >= 0.5, "half a second of play");
        Assert.True(_player.IsPlaying);
        // The picture shown began at or before the clock's time, so its time trails the clock a
        // little instead of equalling it.
        Assert.InRange(_player.FrameTime, 0.3, 0.5);
        AssertFrame(_player.FrameTime, ShownLuma());
    }

    [Fact]
    public void Pause_holds_the_clock_and_play_goes_on_from_there()
    {
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.CurrentTime >= 0.6, "0.6 s");
        _player.Pause();
        // Taken after Pause, so these are the values to be held. The 90 frames that follow are 1.5
        // simulated seconds, and the comparison is exact because a paused clock must not move at
        // all.
        var (time, frame) = (_player.CurrentTime, _player.FrameTime);
        _f.Frames(90);

        Assert.True(_player.IsPaused);
        Assert.Equal((time, frame), (_player.CurrentTime, _player.FrameTime));
        _player.Play();
        // Waits relative to the held time. A clock that had counted the pause would already be
        // past this point when Play is called.
        RunUntil(() => _player.CurrentTime >= time + 0.5, "half a second more");
        Assert.True(_player.FrameTime > frame);
        Assert.DoesNotContain("finished", _events);
    }

    /// <summary>
    /// Both targets must be times at which a frame starts, because the frame found after the seek
    /// is compared with the target to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1.2, true)]
    [InlineData(0.5, false)]
    public void Seek_restarts_decoding_at_the_target(double target, bool playing)
    {
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.CurrentTime >= 0.3, "0.3 s");
        if (!playing) _player.Pause();
        _player.Seek(target);
        // No frame has run since Seek, so the clock must jump at once, while the picture of the
        // old position may still be showing.
        Assert.Equal(target, _player.CurrentTime, 6);
        // The old frame lies near 0.3 s, before either target, so this holds only once a newly
        // decoded picture is shown. The millionth allows for rounding in the frame time.
        RunUntil(() => _player.FrameTime >= target - 1e-6, "a frame after the target");

        Assert.Equal(target, _player.FrameTime, 3);
        AssertFrame(_player.FrameTime, ShownLuma());
        Assert.Equal(playing, _player.IsPlaying);
        if (!playing) return;
        RunUntil(() => _player.IsFinished, "the end");
        Assert.Equal(["ready", "first", "finished"], _events);
    }

    [Fact]
    public void Seeks_asked_for_faster_than_decoding_starts_end_at_the_last_time()
    {
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        // As a dragged seek bar does: a new time every frame.
        foreach (var target in new[] { 0.4, 0.7, 1.0, 1.3 })
        {
            // One frame is run between seeks, so a new target arrives while decoding for the
            // previous one may still be starting.
            _player.Seek(target);
            Assert.Equal(target, _player.CurrentTime, 6);
            _f.Frames();
        }
        // The last target is the highest, so a picture belonging to an earlier seek cannot end
        // this wait. The 30 frames after it give a stray older picture the chance to replace the
        // right one and be noticed.
        RunUntil(() => _player.FrameTime >= 1.3 - 1e-6, "the frame of the last seek");
        _f.Frames(30);

        Assert.Equal(1.3, _player.FrameTime, 3);
        Assert.Equal(1.3, _player.CurrentTime, 6);
        AssertFrame(_player.FrameTime, ShownLuma());
        Assert.True(_player.IsPaused);
    }

    [Fact]
    public void Play_after_the_end_starts_again_from_the_beginning()
    {
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        // No frame has run since Open, so the seek is asked for before the movie has been shown at
        // all.
        _player.Seek(1.5);
        RunUntil(() => _player.IsFinished, "the end");
        _player.Play();
        // Checked without running a frame: Play itself must clear the finished state and put the
        // clock back to the start.
        Assert.False(_player.IsFinished);
        Assert.True(_player.CurrentTime < 0.01);
        RunUntil(() => _player.IsFinished, "the second end");
        // The second round adds just another "finished"; "ready" and "first" belong to the opening
        // and are not raised again.
        Assert.Equal(["ready", "first", "finished", "finished"], _events);
    }

    /// <summary>
    /// Covers failures that come before the movie is ready. Even the blank movie, where it is the
    /// decoder that stops, is reported as LoadFailed, since nothing was playable yet; compare the
    /// movie cut short below, which fails after "ready" with DecodeFailed.
    /// </summary>
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("empty", "is empty")]
    [InlineData("text", "not a movie")]
    [InlineData("truncated", "not a movie")]
    [InlineData("blank", "stopped decoding the picture")]
    public void Files_that_are_not_movies_fail_to_load_naming_the_file(string movie, string reason)
    {
        var path = movie switch
        {
            "missing" => Movies.Missing,
            "empty" => Movies.Empty,
            "text" => Movies.Text,
            "blank" => Movies.Blank,
            _ => Movies.Truncated,
        };
        var errors = new List<(VideoErrorCode Code, string Message)>();
        // Added beside the constructor's handler, which records the code but not the message.
        _player.Error += (code, message) => errors.Add((code, message));
        _player.Open(path, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => errors.Count > 0, "the error");
        _f.Frames(10);

        var (code, message) = Assert.Single(errors);
        Assert.Equal(VideoErrorCode.LoadFailed, code);
        // Pins the number behind the name, so renumbering the enum fails here.
        Assert.Equal(100, (int)code);
        Assert.Contains(path, message);
        Assert.Contains(reason, message);
        Assert.Contains(_f.Logs, e => e.Kind == LogKind.Error && e.Text == message);
        Assert.Equal(["error LoadFailed"], _events);
        Assert.False(_player.IsOpen);
        Assert.Equal(VideoErrorCode.LoadFailed, _player.LastError);
    }

    [Fact]
    public void A_movie_cut_short_fails_while_decoding()
    {
        var errors = new List<(VideoErrorCode Code, string Message)>();
        _player.Error += (code, message) => errors.Add((code, message));
        _player.Open(Movies.CutShort, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => errors.Count > 0, "the error");

        var (code, message) = Assert.Single(errors);
        Assert.Equal(VideoErrorCode.DecodeFailed, code);
        Assert.Equal(200, (int)code);
        Assert.Contains(Movies.CutShort, message);
        // Opening succeeded and the failure came later, which is what separates this code from
        // LoadFailed.
        Assert.Contains("ready", _events);
        Assert.DoesNotContain("finished", _events);
        Assert.False(_player.IsOpen);
    }

    [Fact]
    public void Without_ffmpeg_the_error_says_how_to_install_it()
    {
        VideoTools.BinaryFolder = Path.Combine(Movies.Folder, "no-such-folder");
        string? message = null;
        // A wrong code is written into the message, so the wait still ends and the assertions
        // below fail with that text instead of running into the frame limit.
        _player.Error += (code, m) => message = code == VideoErrorCode.LoadFailed ? m : "wrong code " + code;
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => message is not null, "the error");

        Assert.Contains("sudo apt-get install ffmpeg", message);
        Assert.Contains(Movies.Tone, message);
        Assert.Contains(_f.Logs, e => e.Kind == LogKind.Error && e.Text.Contains("sudo apt-get install ffmpeg"));
    }

    /// <summary>
    /// Names with quotes, backslashes, a leading dash, a dollar sign, spaces and letters outside
    /// ASCII, which would go wrong if the path were quoted badly on its way to ffmpeg.
    /// </summary>
    [Theory]
    [InlineData("Lecția 1 - „Bună”.mp4")]
    [InlineData("say \"hi\".mp4")]
    [InlineData("back\\slash\\")]
    [InlineData("-i.mp4")]
    [InlineData("Date \"$HOME\" ale Ioanei ăîșț/logo.mp4")]
    public void Any_file_name_plays_and_the_probe_leaves_nothing_behind(string name)
    {
        var folder = Path.Combine(Movies.Folder, "odd names");
        var path = Path.Combine(folder, name);
        // The parent is taken from the full path, because the last name contains a folder of its
        // own.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Movies.Tone, path, overwrite: true);
        _player.Open(path, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        RunUntil(() => _player.FramesShown > 0 || _player.LastError != VideoErrorCode.None, "the first frame");

        Assert.Equal(["ready", "first"], _events);
        Assert.InRange(_player.Duration, Movies.Seconds - 0.05, Movies.Seconds + 0.05);
        Assert.Empty(Directory.GetFileSystemEntries(AppFolders.Temporary, "probe-*"));
    }

    [Theory]
    [InlineData(VideoPathKind.StreamingAssets)]
    [InlineData(VideoPathKind.Project)]
    [InlineData(VideoPathKind.Data)]
    public void Relative_paths_are_resolved_by_their_kind(VideoPathKind kind)
    {
        var root = kind switch
        {
            VideoPathKind.StreamingAssets => AppFolders.StreamingAssets,
            VideoPathKind.Project => AppFolders.ContentRoot,
            _ => AppFolders.PersistentData,
        };
        // Resolve is checked directly first; the open below then shows that the player uses the
        // same rule, both in its Path and in the logged error.
        Assert.Equal(Path.Combine(root, "Video", "logo.mp4"), VideoPlayer.Resolve(Path.Combine("Video", "logo.mp4"), kind));

        _player.Open("no-such-movie.mp4", kind, autoStart: true);
        RunUntil(() => _events.Count > 0, "the error");
        Assert.Equal(Path.Combine(root, "no-such-movie.mp4"), _player.Path);
        Assert.Contains(_f.Logs, e => e.Text.Contains(Path.Combine(root, "no-such-movie.mp4")));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("destroy")]
    [InlineData("quit")]
    public void No_ffmpeg_is_left_running(string how)
    {
        // Counts are compared with the number from before the open, so the test depends on the
        // change and not on the total.
        int before = RunningFfmpeg();
        _player.Open(Movies.Long, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        // One process decodes the picture and the other is not a picture process. The movie is
        // long and paused, so neither has finished by itself.
        Assert.Equal(before + 2, RunningFfmpeg());

        switch (how)
        {
            case "close": _player.Close(); break;
            // Destroying is followed by a frame before the check, whereas Close and Shutdown must
            // have ended the processes by the time they return.
            case "destroy": EngineObject.Destroy(_player.SceneObject); _f.Frames(); break;
            default: _f.Host.Shutdown(); break;
        }

        Assert.Equal(before, RunningFfmpeg());
        Assert.False(_player.IsOpen);
        Assert.Null(_player.Texture);
    }

    [Fact]
    public void Closing_while_the_probe_runs_raises_nothing_and_leaves_nothing()
    {
        int before = RunningFfmpeg();
        _player.Open(Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: true);
        _player.Close();
        // Gives a late probe result frames in which it could wrongly raise an event on the closed
        // player.
        _f.Frames(30);
        // Processes end in real time, so the count is polled for up to ten seconds. On timeout the
        // loop just stops and the assertion below reports the difference.
        var deadline = Stopwatch.StartNew();
        while (RunningFfmpeg() != before && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);

        Assert.Empty(_events);
        Assert.Equal(before, RunningFfmpeg());
    }

    [Theory]
    [InlineData("tone")]
    [InlineData("missing")]
    [InlineData("text")]
    [InlineData("truncated")]
    public async Task Warming_up_the_probe_ends_quietly_whatever_the_file_and_the_open_still_reports(string movie)
    {
        var path = movie switch
        {
            "tone" => Movies.Tone,
            "missing" => Movies.Missing,
            "text" => Movies.Text,
            _ => Movies.Truncated,
        };
        // Throws a TimeoutException if the warm-up hangs, and would pass on any exception from it,
        // so this line also checks that a bad file makes it end without one.
        await VideoTools.WarmUpAsync(path).WaitAsync(TimeSpan.FromSeconds(20));
        // Checked before the open, which is expected to log an error for the bad files.
        Assert.DoesNotContain(_f.Logs, e => e.Kind == LogKind.Error);

        _player.Open(path, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.IsReady || _events.Count > 0, "the open");
        Assert.Equal(movie == "tone" ? "ready" : "error LoadFailed", _events[0]);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(0, true)]
    public void The_picture_is_decoded_with_the_threads_asked_for_also_after_a_seek(int threads, bool seek)
    {
        _player.DecoderThreads = threads;
        _player.Open(Movies.Long, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        RunUntil(() => _player.FramesShown > 0, "the first frame");
        if (seek)
        {
            // The seek starts decoding anew, so the arguments read below are those of the later
            // process and show whether the setting was carried over.
            _player.Seek(1);
            RunUntil(() => _player.FrameTime >= 1, "the frame after the seek");
        }

        // The option must come before the input, or ffmpeg applies it to the output and decodes with one thread per core.
        var picture = Assert.Single(FfmpegProcesses.List(), p => p.IsPicture).Arguments;
        int option = Array.IndexOf(picture, "-threads");
        // The option and its value take two places, so the option may stand at most two before
        // "-i": in "-threads 3 -i" it is at 0 and the input at 2. A missing option gives -1 and
        // fails the lower bound.
        Assert.InRange(option, 0, Array.IndexOf(picture, "-i") - 2);
        Assert.Equal(threads.ToString(System.Globalization.CultureInfo.InvariantCulture), picture[option + 1]);
        // The setter itself refuses a negative count, at once and also while a movie is open.
        Assert.Throws<ArgumentOutOfRangeException>(() => _player.DecoderThreads = -1);
    }

    [Fact]
    public void The_decoding_interface_is_recorded()
    {
        _player.DecodingInterface = VideoDecodingInterface.ExoPlayer;
        Assert.Equal(VideoDecodingInterface.ExoPlayer, _player.DecodingInterface);
        // Pins the numeric values of the enum, so members cannot be renumbered or added unnoticed.
        Assert.Equal([1, 2], Enum.GetValues<VideoDecodingInterface>().Select(v => (int)v));
    }

    private static int RunningFfmpeg() => FfmpegProcesses.List().Count;

    private static void AssertFrame(double time, int luma)
    {
        // Rounds to the nearest frame number, since a frame's time may fall just short of it: at
        // 25 frames a second, 0.5199 s gives 12.9975, which is frame 13, where cutting off would
        // give 12.
        int expected = Movies.LumaOf((int)Math.Round(time * Movies.Fps));
        Assert.InRange(luma, expected - 3, expected + 3);
    }

    /// <summary>
    /// Starts at 0, the count before any picture, so Record adds nothing, and does not touch the
    /// texture, until the first one is shown.
    /// </summary>
    private int _lastShown;

    private void Record(List<(double Time, int Luma)> seen)
    {
        // The count tells a new picture from the same one held over several simulated frames. If
        // more than one were shown within a step, just the latest would be recorded.
        if (_player.FramesShown == _lastShown) return;
        _lastShown = _player.FramesShown;
        seen.Add((_player.FrameTime, ShownLuma()));
    }
}
