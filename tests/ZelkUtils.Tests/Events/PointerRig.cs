/*
 * Gives the pointer tests a small world in which positions are stated in world units and events
 * are read back as text. The constructor starts the fixture, adds the camera and sets hover
 * capture on the processor; tests then add boxes, queue pointer input and call Frame. Input takes
 * effect in that frame, not when it is queued.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Events;

namespace ZelkUtils.Tests.Events;

/// <summary>A started scene with a main camera, interactive boxes and a pointer driven through the input snapshot.</summary>
internal sealed class PointerRig : IDisposable
{
    public readonly Fixture F = new();
    public readonly List<string> Events = new();

    public PointerRig(bool hover = true)
    {
        F.Start();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        cam.AddComponent<ZELKCam>();
        MouseEventProccessor.Instance.captureMouseMouveEvents = hover;
    }

    public Camera Camera => Camera.Main!;

    /// <summary>An interactive box 2 × 2 at the position whose events are recorded as "name:TYPE".</summary>
    public T Button<T>(string name, float x, float y = 0, string? layer = null, int order = 0) where T : Component, IMouseEventSystem, new()
    {
        var o = SceneObject.Create(name, new Vector3(x, y, 0));
        o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        if (layer is not null)
        {
            // The renderer goes on before the event component, since some variants look it up as
            // their target.
            var r = o.AddComponent<SpriteRenderer>();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        }
        var e = o.AddComponent<T>();
        // Other event component types are not recorded, so their tests must subscribe themselves.
        if (e is MouseEventSystem mes) mes.MouseEvent += (target, type) => Events.Add(target!.Name + ":" + type);
        return e;
    }

    public MouseEventSystem Button(string name, float x, float y = 0, string? layer = null, int order = 0) =>
        Button<MouseEventSystem>(name, x, y, layer, order);

    public void MoveTo(float x, float y = 0)
    {
        // The input queue takes screen coordinates, so the main camera has to exist before the
        // first move.
        var s = Camera.WorldToScreenPoint(new Vector3(x, y, 0));
        F.World.Input.QueuePointerMove(new Vector2(s.X, s.Y));
    }

    public void Press() => F.World.Input.QueueButton(0, true);

    public void Release() => F.World.Input.QueueButton(0, false);

    /// <summary>Runs one frame and returns the events it produced.</summary>
    public List<string> Frame()
    {
        Events.Clear();
        F.Frames();
        // A copy is returned because the next call clears the shared list.
        return [.. Events];
    }

    public void Dispose() => F.Dispose();
}
