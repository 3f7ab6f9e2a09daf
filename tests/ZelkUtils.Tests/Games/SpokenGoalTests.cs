/*
 * Checks when a game's spoken goal is heard: at the start, on a press of the speaker, and once
 * more after twelve seconds without a click. The constructor ties the goal to a game, a clip and a
 * speaker button, and each test then moves time on by frames or seconds and reads TimesSaid. An
 * ended game silences the goal, and a scene monitor, when one is set, holds back its start.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;

namespace ZelkUtils.Tests.Games;

public sealed class SpokenGoalTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly SpokenGoal _goal;
    private readonly ZivAve_MainGameScript _game;
    private readonly MouseEventSystem _speaker;

    public SpokenGoalTests()
    {
        _f.Start();
        _game = new SceneObject("Game").AddComponent<ZivAve_MainGameScript>();
        var speaker = new SceneObject("Speaker");
        speaker.AddComponent<BoxCollider2D>();
        _speaker = speaker.AddComponent<MouseEventSystem>();
        using (ConstructionScope.Begin())
        {
            _goal = new SceneObject("Goal").AddComponent<SpokenGoal>();
            _goal.clip = new AudioClip("goal", 1000, 1, 1000);
            _goal.game = _game;
            _goal.speakerButton = _speaker;
        }
    }

    public void Dispose() => _f.Dispose();

    private void Seconds(double s) => _f.Host.RunSeconds(s);

    [Fact]
    public void The_goal_is_said_at_the_start_on_the_voice_layer_and_again_when_the_speaker_is_pressed()
    {
        _f.Frames(2);
        Assert.Equal(1, _goal.TimesSaid);
        Assert.True(_goal.IsSpeaking);
        Assert.Single(SoundManager.getInstance().getAudibleSoundsByLayer(SoundManager.VOICE));

        // Moving over the speaker must not speak. The click that follows does.
        _speaker.dispatchMouse(MouseEventType.OVER);
        Assert.Equal(1, _goal.TimesSaid);
        _speaker.dispatchMouse(MouseEventType.CLICK);
        Assert.Equal(2, _goal.TimesSaid);
    }

    [Fact]
    public void Twelve_seconds_without_a_click_say_it_once_more_and_a_click_rearms_the_reminder()
    {
        _f.Frames(2);
        // Just under twelve seconds have passed here, and the next 1.5 take it over the limit.
        Seconds(11.5);
        Assert.Equal(1, _goal.TimesSaid);
        Seconds(1.5);
        Assert.Equal(2, _goal.TimesSaid);
        // The reminder comes once, so 30 more seconds of waiting add nothing.
        Seconds(30);
        Assert.Equal(2, _goal.TimesSaid);

        // Press and release fall in different frames. The click need not hit the speaker: it
        // starts the twelve seconds anew, and 13.5 later the third saying has come.
        _f.World.Input.QueueButton(0, true);
        _f.Frames(1);
        _f.World.Input.QueueButton(0, false);
        Seconds(13.5);
        Assert.Equal(3, _goal.TimesSaid);
    }

    [Fact]
    public void The_goal_waits_for_the_frame_that_draws_the_scene_whole_and_begins_on_it_or_after()
    {
        var monitor = new SceneObject("SceneInitMonitor").AddComponent<ZelkUtils.Interface.Navigation.SceneInitMonitor>();
        // The other tests leave this unset, and there the goal is said without waiting for a
        // monitor.
        _goal.drawnWhole = monitor;
        int? drawnAt = null, saidAt = null;
        for (int frame = 0; frame < 12; frame++)
        {
            // Its pictures come in over some frames, as they do while the workers rasterise them.
            if (frame == 6)
            {
                monitor.InitDone();
                drawnAt = Time.FrameCount;
            }
            _f.Frames(1);
            // Only the first frame with a saying is kept, as later frames would overwrite it.
            if (saidAt is null && _goal.TimesSaid > 0) saidAt = Time.FrameCount;
        }

        Assert.NotNull(saidAt);
        Assert.True(saidAt >= drawnAt, $"said at frame {saidAt}, drawn whole at {drawnAt}");
        Assert.Equal(1, _goal.TimesSaid);
    }

    [Fact]
    public void A_game_that_has_ended_says_nothing_more()
    {
        _f.Frames(2);
        _game.gameIsDead = true;
        // The goal needs a frame to notice the end and stop the voice.
        _f.Frames(1);
        Assert.False(_goal.IsSpeaking);

        _speaker.dispatchMouse(MouseEventType.CLICK);
        // Twenty seconds is well past the reminder's twelve, so this rules out the reminder as
        // well as the speaker.
        Seconds(20);
        Assert.Equal(1, _goal.TimesSaid);
    }
}
