/*
 * Builds the parents' gate as a canvas panel and hands its parts to a ParentGate component, which
 * is what callers get back. Create makes the root, frame, title and close button, adds the gate,
 * then lets BuildHold and BuildSum draw the two halves and store in the gate's fields the parts it
 * works with. Both helpers write to the gate, so it must be on the root before they run. The
 * finished panel is returned switched off.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// The parents' gate drawn in the product's style: on the left the big hold button inside its ring of dots, on the
/// right the sum to type; a panel of its own above every other panel, built in whichever scene asks for it.
/// </summary>
public static class ParentGatePanel
{
    public const int RingDots = 36;
    /// <summary>
    /// The dots' centres lie on RingRadius, so their outer edge is at 175 + 17 = 192 and their
    /// inner edge at 158, leaving 28 units around the hold button's half-width of 130. Change the
    /// three together.
    /// </summary>
    public const float HoldSize = 260, RingRadius = 175, DotSize = 34;

    /// <summary>Above the other panels: a link or a panel can be asked for while one of them is shown.</summary>
    public const int SortingOrder = ProductTemplates.PanelSortingOrder + 10;

    public static ParentGate Create()
    {
        var root = ProductTemplates.PanelRoot(ParentGate.ObjectName);
        root.GetComponent<Canvas>()!.SortingOrder = SortingOrder;
        var frame = ProductTemplates.Frame(root, new Vector2(1360, 760), new Vector2(0, 40));

        var title = ProductTemplates.Text(frame, "Title", "<b>Pentru părinți</b>", 72, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(900, 100));
        title.Color = ProductTemplates.Accent;
        title.OutlineWidth = 3;
        title.OutlineColor = ProductTemplates.Ink;

        var close = ProductTemplates.IconButton(frame, "Close", "ui/close_x", new Vector2(116, 116));
        ProductTemplates.Place(close.RectTransform, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(116, 116));

        var gate = root.AddComponent<ParentGate>();
        gate.closeButton = close;
        BuildHold(frame, gate);
        BuildSum(frame, gate);
        // Switched off only once every field is set; the panel stays hidden until the returned
        // gate's object is activated.
        root.SetActive(false);
        return gate;
    }

    private static void BuildHold(RectTransform frame, ParentGate gate)
    {
        var centre = new Vector2(-330, -30);
        // Wide enough for whole dots, not just their centres: 2 × 175 + 34 = 384.
        var ring = ProductTemplates.Element(frame.Transform, "Ring", new Vector2(2 * RingRadius + DotSize, 2 * RingRadius + DotSize));
        ring.AnchoredPosition = centre;
        var dots = new Image[RingDots];
        for (int i = 0; i < RingDots; i++)
        {
            // Clockwise from the top, as a clock's hand fills it.
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / RingDots;
            // With 36 dots each step is 10°: dot 0 is at (0, 175), dot 9 at (175, 0), dot 18 at
            // the bottom.
            var dot = ProductTemplates.Element(ring.Transform, "Dot" + i, new Vector2(DotSize, DotSize));
            dot.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * RingRadius;
            var image = dot.SceneObject.AddComponent<Image>();
            image.Sprite = SpriteLoader.Load("parents/dot");
            // The dots only display; the hold button's square corners reach about 184 units out,
            // in among them, so they must not take the pointer.
            image.RaycastTarget = false;
            image.Color = gate.ringEmpty;
            dots[i] = image;
        }
        // The array keeps the clockwise order, so colouring from index 0 upwards sweeps the ring
        // from the top.
        gate.ringDots = dots;

        var hold = ProductTemplates.Element(frame.Transform, ParentGate.HoldButtonName, new Vector2(HoldSize, HoldSize));
        hold.AnchoredPosition = centre;
        hold.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("parents/hold");
        gate.holdButton = hold.SceneObject;

        // The three seconds are only words here; nothing in this method sets the hold time, so the
        // two must be kept in step.
        var caption = ProductTemplates.Text(frame, "HoldCaption", "Țineți apăsat 3 secunde", 40, TextAlignmentOptions.Center);
        ProductTemplates.Place(caption.RectTransform, new Vector2(0.5f, 0), new Vector2(centre.X, 70), new Vector2(560, 70));
    }

    private static void BuildSum(RectTransform frame, ParentGate gate)
    {
        var or = ProductTemplates.Text(frame, "Or", "sau scrieți rezultatul:", 40, TextAlignmentOptions.Center);
        ProductTemplates.Place(or.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(300, 150), new Vector2(600, 70));

        // Right-aligned so the sum ends beside the answer box whatever its length: its area ends
        // at 190 + 170 = 360, and the box begins at 480 - 100 = 380.
        var sum = ProductTemplates.Text(frame, "Sum", "", 84, TextAlignmentOptions.Right);
        ProductTemplates.Place(sum.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(190, 20), new Vector2(340, 120));
        sum.EnableWordWrapping = false;
        gate.sumText = sum;

        var box = ProductTemplates.Element(frame.Transform, "Answer", new Vector2(200, 120));
        box.AnchoredPosition = new Vector2(480, 20);
        gate.answerField = ProductTemplates.NumberField(box, "", 76, Color.White, 3);

        var ok = ProductTemplates.TextButton(frame, "Submit", "Gata", ProductTemplates.Sun, new Vector2(300, 112));
        ProductTemplates.Place(ok.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(330, -130), new Vector2(300, 112));
        gate.answerButton = ok;

        var message = ProductTemplates.Text(frame, "Message", "", 36, TextAlignmentOptions.Center);
        ProductTemplates.Place(message.RectTransform, new Vector2(0.5f, 0), new Vector2(330, 70), new Vector2(600, 70));
        message.Color = Color.FromBytes(0xe5, 0x39, 0x35);
        gate.messageText = message;
    }
}
