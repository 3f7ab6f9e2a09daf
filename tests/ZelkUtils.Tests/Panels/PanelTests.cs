/*
 * Checks the shared behaviour of canvas panels through CuprinsCanvas: finding their canvas,
 * opening, closing and telling listeners. The Contents helper builds a panel with a close button
 * and hooks a list to ElementClosed, so a test can see when the panel reports itself. Opening also
 * switches off event capture in the scene's mouse processor, which is global state. Closing has
 * two steps, hiding first and reporting later, and the tests run frames to tell them apart.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.UI;
using ZelkUtils.Tests.Settings;

namespace ZelkUtils.Tests.Panels;

public sealed class PanelTests : IDisposable
{
    private readonly Fixture _f = new();

    public PanelTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private CuprinsCanvas Contents(List<InterfaceCanvasElement> closed)
    {
        var root = SettingsKit.Canvas("Cuprins");
        CuprinsCanvas panel;
        using (ConstructionScope.Begin())
        {
            panel = root.AddComponent<CuprinsCanvas>();
            // The button is assigned while the scope is open, so the panel already has it when the
            // scope closes and frames begin.
            panel.closeButton = SettingsKit.Button(root, "Close", new Vector2(300, 300));
        }
        panel.ElementClosed += closed.Add;
        _f.Frames();
        return panel;
    }

    [Fact]
    public void The_panel_base_finds_the_canvas_on_its_object()
    {
        var panel = Contents(new());
        Assert.Same(panel.GetComponent<Canvas>(), panel.canvas);
    }

    [Fact]
    public void Opening_the_contents_turns_the_scene_pointer_off_and_shows_the_panel()
    {
        var panel = Contents(new());
        // Hides the panel first, so that Activate has to be what shows it.
        panel.SceneObject.SetActive(false);

        panel.Activate();

        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(MouseEventProccessor.Instance.captureEvents);
    }

    [Fact]
    public void Closing_the_contents_hides_it_at_once_and_reports_it_a_tenth_of_a_second_later()
    {
        var closed = new List<InterfaceCanvasElement>();
        var panel = Contents(closed);
        panel.Activate();

        SettingsKit.Click(_f, panel.closeButton!.RectTransform);

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Empty(closed);
        // At 60 frames a second, 3 frames are 0.05 s, too early for the report, and 6 more make
        // 0.15 s, past the tenth of a second. The last 12 frames show that the report is not
        // repeated.
        _f.Frames(3);
        Assert.Empty(closed);
        _f.Frames(6);
        Assert.Equal([panel], closed);
        _f.Frames(12);
        Assert.Single(closed);
    }

    [Fact]
    public void Unsubscribed_listeners_hear_nothing()
    {
        var panel = Contents(new());
        int heard = 0;
        void Listener(InterfaceCanvasElement _) => heard++;
        panel.ElementClosed += Listener;
        panel.dispatchClosed();
        // Removal works because two delegates made from the same local function and the same
        // captured state compare as equal.
        panel.ElementClosed -= Listener;
        panel.dispatchClosed();

        Assert.Equal(1, heard);
    }
}
