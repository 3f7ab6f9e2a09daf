using ZelkEngine;

namespace ZelkUtils.Interface;

/// <summary>Raised by a loading screen: state 1 when it has become fully opaque, 0 when it has faded out.</summary>
public delegate void FadeDoneDelegate(ILoadingScreen loadingScreen, int state);

/// <summary>The navigator's contract with a loading screen.</summary>
public interface ILoadingScreen
{
    event FadeDoneDelegate FadeDone;

    void startFadeIn();

    /// <summary>Fades out once <paramref name="op"/> (the scene load) is done and the new scene is ready.</summary>
    void startFadeOut(AsyncOperation op);

    void ShowLoadingText();

    float getDuration();

    void forceVisible(bool visible);

    void CleanupTweens();
}
