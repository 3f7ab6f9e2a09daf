using ZelkEngine;

namespace ZelkUtils.Interface.Video;

/// <summary>
/// Decides where the video scene goes when its movie ends, is skipped, left, restarted or continued.
/// The player hands it the record it is playing and calls one operation per decision.
/// </summary>
public abstract class VideoPlayerNavigator : Component
{
    /// <summary>The record being played.</summary>
    public MovieConfig? config;

    public virtual void doSkip()
    {
    }

    public virtual void goBack()
    {
    }

    public virtual void doContinue()
    {
    }

    public virtual void doRestart()
    {
    }

    public virtual void loadScene(string levelName)
    {
    }

    public virtual void videoDone()
    {
    }
}
