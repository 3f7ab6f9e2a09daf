/*
 * Checks that UI lying over the pointer takes precedence over interactive scene objects, by
 * hovering a box, covering it with a panel and then hiding the panel again.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Tests.Events;

public class UiPriorityTests
{
    /// <summary>A screen-space panel over the middle of the screen, where the rig's box A sits.</summary>
    private static SceneObject Panel()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform);
        var rt = panel.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0.5f));
        rt.SizeDelta = new Vector2(600, 600);
        panel.AddComponent<Image>();
        return panel;
    }

    [Fact]
    public void UI_under_the_pointer_takes_the_click_and_the_hovered_object_gets_its_exit()
    {
        using var rig = new PointerRig();
        rig.Button("A", 0);
        rig.MoveTo(0);
        Assert.Equal(["A:ENTER"], rig.Frame());

        var panel = Panel();
        // The pointer has not moved; the panel appearing above A is enough to end its hover. The
        // press and release that follow reach no object.
        Assert.Equal(["A:EXIT"], rig.Frame());
        rig.Press();
        rig.Release();
        Assert.Empty(rig.Frame());

        panel.SetActive(false);
        rig.Press();
        Assert.Equal(["A:DOWN", "A:ENTER"], rig.Frame());
    }
}
