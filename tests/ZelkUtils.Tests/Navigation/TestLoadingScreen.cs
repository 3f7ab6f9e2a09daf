using System.Collections;
using ZelkEngine;
using ZelkUtils.Interface;

namespace ZelkUtils.Tests.Navigation;

/// <summary>
/// A loading screen as the navigator sees one: kept across loads, opaque one frame after its fade-in
/// starts (FadeDone 1), gone once the load it is given is done (FadeDone 0).
/// </summary>
public sealed class TestLoadingScreen : Component, ILoadingScreen
{
    public event FadeDoneDelegate? FadeDone;

    public int FadeIns { get; private set; }
    public int FadeOuts { get; private set; }
    public bool TextShown { get; private set; }
    public bool? Visible { get; private set; }

    public static Template MakeTemplate(bool onChild = false) => new("TestLoadingScreen", () =>
    {
        var root = new SceneObject("LoadingScreen");
        var holder = onChild ? new SceneObject("Picture", root.Transform) : root;
        holder.AddComponent<TestLoadingScreen>();
        return root;
    });

    protected internal override void Awake() => KeepAcrossLoads(SceneObject);

    public void startFadeIn()
    {
        FadeIns++;
        StartRoutine(FadeIn());
    }

    private IEnumerator FadeIn()
    {
        yield return null;
        FadeDone?.Invoke(this, 1);
    }

    public void startFadeOut(AsyncOperation op)
    {
        FadeOuts++;
        StartRoutine(FadeOut(op));
    }

    private IEnumerator FadeOut(AsyncOperation op)
    {
        yield return new WaitUntil(() => op.IsDone);
        FadeDone?.Invoke(this, 0);
        Destroy(Transform.Root.SceneObject);
    }

    public void ShowLoadingText() => TextShown = true;

    public float getDuration() => 0.5f;

    public void forceVisible(bool visible) => Visible = visible;

    public void CleanupTweens() { }
}

/// <summary>A component that is not a loading screen, for templates without one.</summary>
public sealed class Marker : Component
{
}
