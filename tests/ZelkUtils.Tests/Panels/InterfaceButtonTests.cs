/*
 * Checks the clickable scene objects of the interface by sending mouse events to them and watching
 * what follows. The constructor starts a shared fixture with two registered scenes, and each test
 * then builds an object with a sprite and a collider, adds a button component and dispatches
 * events through its MouseEventSystem. Outcomes are read from global state: the cursor shape, the
 * quit flag of AppInfo, and the Navigator together with the _built list. Dispose ends the fixture
 * after each test.
 */
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Panels;

public sealed class InterfaceButtonTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<string> _built = new();

    public InterfaceButtonTests()
    {
        // The build callback adds the scene's name to _built, so a test can tell that a scene was
        // really built and not merely requested.
        foreach (var name in new[] { "Quiz", "cap3" })
            _f.World.Scenes.Register(name, _ => _built.Add(name));
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    private static SceneObject SceneButton(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider2D>();
        return o;
    }

    [Fact]
    public void A_scene_button_listens_to_its_pointer_events_and_gives_the_cursor_back_on_exit()
    {
        var o = SceneButton("Help");
        var button = o.AddComponent<InterfaceButton>();

        Assert.Same(o.GetComponent<MouseEventSystem>(), button.mEventSystem);
        Assert.True(MouseEventProccessor.Instance.captureMouseMouveEvents);
        // The shape is set by hand so that both halves show: ENTER must leave Pointer alone, and
        // EXIT must bring back Default.
        Cursor.Shape = CursorShape.Pointer;
        button.mEventSystem!.dispatchMouse(MouseEventType.ENTER);
        Assert.Equal(CursorShape.Pointer, Cursor.Shape);
        button.mEventSystem.dispatchMouse(MouseEventType.EXIT);
        Assert.Equal(CursorShape.Default, Cursor.Shape);
    }

    [Fact]
    public void A_button_on_a_ui_image_subscribes_to_nothing()
    {
        var o = new SceneObject("UiHelp");
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();

        var button = o.AddComponent<InterfaceButton>();

        Assert.Null(button.mEventSystem);
        Assert.Null(o.GetComponent<MouseEventSystem>());
        Assert.False(MouseEventProccessor.Instance.captureMouseMouveEvents);
    }

    [Theory]
    [InlineData(MouseEventType.ENTER, false)]
    [InlineData(MouseEventType.DOWN, false)]
    [InlineData(MouseEventType.EXIT, false)]
    [InlineData(MouseEventType.CLICK, true)]
    public void The_close_button_quits_on_a_click_only(MouseEventType type, bool quits)
    {
        var close = SceneButton("Close").AddComponent<InterfaceCloseButton>();
        _f.Frames();

        close.mouseEventSystem!.dispatchMouse(type);

        Assert.Equal(quits, AppInfo.QuitRequested);
        Assert.Same(close.mEventSystem, close.mouseEventSystem);
    }

    [Fact]
    public void Escape_quits_from_any_screen_with_a_close_button()
    {
        SceneButton("Close").AddComponent<InterfaceCloseButton>();
        _f.Frames();
        Assert.False(AppInfo.QuitRequested);

        // The key press goes through the input queue, so it takes effect only once frames run.
        _f.World.Input.QueueKey(KeyCode.Escape, true);
        _f.Frames();

        Assert.True(AppInfo.QuitRequested);
    }

    [Theory]
    [InlineData("Quiz", "Quiz")]
    [InlineData("  ", "cap3")]
    [InlineData("", "cap3")]
    public void A_scene_loader_button_loads_its_scene_through_the_navigator_on_a_click(string sceneToLoad, string expected)
    {
        var o = SceneButton("cap3");
        // The object is named cap3, which is why a blank or empty sceneToLoad is expected to load
        // "cap3", while "Quiz" overrides the object's name.
        using (ConstructionScope.Begin()) o.AddComponent<SceneLoaderButton>().sceneToLoad = sceneToLoad;
        _f.Frames();
        var events = o.GetComponent<MouseEventSystem>()!;

        events.dispatchMouse(MouseEventType.ENTER);
        events.dispatchMouse(MouseEventType.UP);

        // Frames run here so that a load wrongly started by ENTER or UP would have time to show in
        // _built.
        _f.Frames();
        Assert.Empty(_built);

        events.dispatchMouse(MouseEventType.CLICK);
        // Waits at most 30 frames for both conditions, because the scene can be built before the
        // navigator has finished loading and currentScene is checked next.
        Assert.True(_f.FramesUntil(() => _built.Count > 0 && !Navigator.getInstance().isLoading, 30));
        Assert.Equal([expected], _built);
        Assert.Equal(expected, Navigator.getInstance().currentScene);
    }
}
