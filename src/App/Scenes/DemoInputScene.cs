/*
 * Builds a floor, two labels and three toys under one root, and holds the components that make
 * them react. A pointer event reaches DemoToy through the MouseEventSystem on the same object; a
 * click then changes the toy's colour, adds one to the shared DemoCounter and starts a jump. A toy
 * with a rigid body is thrown by physics, the others follow a scripted hop.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;

namespace Zelk.App.Scenes;

/// <summary>
/// A small playground for pointer input and physics: toys that grow under the pointer, change colour
/// and jump when clicked, a ball that bounces on the floor, and a counter of the clicks. Escape quits.
/// </summary>
public static class DemoInputScene
{
    public const string Name = "DemoInput";

    public static readonly Color Sky = Color.FromBytes(0xbd, 0xe0, 0xfe);
    public static readonly Color Ink = Color.FromBytes(0x2b, 0x2d, 0x42);

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Sky);
        var root = new SceneObject("DemoInput");
        root.AddComponent<DemoQuitOnEscape>();

        Label(root, "Title", "Atinge jucăriile!", new Vector3(0, 3.6f, 0), 72);
        // Created before the toys, which all receive this one counter. The starting text comes
        // from the same method as later updates, so the wording stays the same.
        var counter = Label(root, "Counter", DemoCounter.Text(0), new Vector3(0, 2.5f, 0), 48).SceneObject.AddComponent<DemoCounter>();

        var floor = SceneObject.Create("Floor", new Vector3(0, -3.2f, 0), root.Transform);
        floor.AddComponent<SpriteRenderer>().Sprite = SpriteLoader.Load("demo/floor");
        // Centred at y = -3.2 and 0.8 high, the floor has its top at -2.8. The ball, at -1.6 with
        // radius 1.15, starts with its bottom at -2.75, just above it.
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(18f, 0.8f);

        Toy(root, "Star", "demo/star", new Vector3(-5f, 0f, 0), counter, Color.FromBytes(0xff, 0x9f, 0x1c), circle: false, physics: false);
        Toy(root, "Gift", "demo/gift", new Vector3(0f, 0f, 0), counter, Color.FromBytes(0x8e, 0x7d, 0xff), circle: false, physics: false);
        Toy(root, "Ball", "demo/ball", new Vector3(5f, -1.6f, 0), counter, Color.FromBytes(0xff, 0x5d, 0x8f), circle: true, physics: true);
    }

    private static TextMesh Label(SceneObject root, string name, string text, Vector3 position, int size)
    {
        var o = SceneObject.Create(name, position, root.Transform);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = size;
        t.CharacterSize = 0.15f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = Ink;
        t.SortingLayerName = "foreground5";
        return t;
    }

    /// <summary>
    /// The art, collider shape and rigid body are chosen separately. The renderer, body and event
    /// system must be added before DemoToy, whose Awake looks them up on the same object.
    /// </summary>
    private static void Toy(SceneObject root, string name, string art, Vector3 position, DemoCounter counter, Color flipColor, bool circle, bool physics)
    {
        var o = SceneObject.Create(name, position, root.Transform);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteLoader.Load(art);
        sprite.SortingLayerName = "foreground1";
        if (circle) o.AddComponent<CircleCollider2D>().Radius = 1.15f;
        else o.AddComponent<BoxCollider2D>().Size = new Vector2(2.3f, 2.3f);
        if (physics)
        {
            var body = o.AddComponent<Rigidbody2D>();
            body.FreezeRotation = true;
            body.Mass = 1f;
        }
        o.AddComponent<MouseEventSystem>();
        var toy = o.AddComponent<DemoToy>();
        // Both fields are set after the component is added, so Awake must not rely on them; they
        // are read on a click.
        toy.counter = counter;
        toy.flipColor = flipColor;
    }
}

/// <summary>One toy of the demo: hover grows it, a click flips its colour, counts and makes it jump.</summary>
public sealed class DemoToy : Component
{
    public const float HoverScale = 1.15f;

    public DemoCounter? counter;
    public Color flipColor = Color.White;

    private SpriteRenderer? _sprite;
    private Rigidbody2D? _body;
    private bool _flipped;
    private Routine? _hop;

    protected override void Awake()
    {
        // Hover needs the processor's move events.
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        _sprite = GetComponent<SpriteRenderer>();
        _body = GetComponent<Rigidbody2D>();
        var events = GetComponent<MouseEventSystem>();
        // Without an event system the toy simply stays still.
        if (events is not null) events.MouseEvent += OnPointer;
    }

    private void OnPointer(SceneObject? target, MouseEventType type)
    {
        switch (type)
        {
            case MouseEventType.ENTER:
                // Sets a fixed scale instead of multiplying, so repeated enter events cannot make
                // the toy grow further. Leaving restores a scale of one, the size the toys are
                // built at.
                Transform.LocalScale = new Vector3(HoverScale, HoverScale, 1f);
                break;
            case MouseEventType.EXIT:
                Transform.LocalScale = Vector3.One;
                break;
            case MouseEventType.CLICK:
                // Odd clicks show the flip colour, even clicks return to white, the neutral tint.
                _flipped = !_flipped;
                if (_sprite is not null) _sprite.Color = _flipped ? flipColor : Color.White;
                if (counter.IsAlive()) counter.Add();
                Jump();
                break;
        }
    }

    private void Jump()
    {
        if (_body.IsAlive())
        {
            // Clearing the velocity first makes each jump equally strong, even in mid-air: an
            // impulse of 7 on a mass of 1 gives 7 units per second upwards.
            _body.Velocity = Vector2.Zero;
            _body.AddForce(new Vector2(0f, 7f), ForceMode2D.Impulse);
            return;
        }
        // A second hop begun in mid-air would take the raised position as its start and leave the
        // toy too high. The click still counts and changes the colour.
        if (_hop is { IsRunning: true }) return;
        _hop = StartRoutine(Hop());
    }

    private IEnumerator Hop()
    {
        var start = Transform.LocalPosition;
        const float seconds = 0.4f, height = 0.8f;
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            var k = t / seconds;
            // A parabola that is zero at k = 0 and k = 1 and peaks halfway: k = 0.25 gives 0.6
            // units, k = 0.5 the full 0.8.
            Transform.LocalPosition = start + new Vector3(0f, height * 4f * k * (1f - k), 0f);
            yield return null;
        }
        // The last frame of the loop has k below 1, so the toy is put back exactly where it
        // started.
        Transform.LocalPosition = start;
    }
}

/// <summary>Counts the toys' clicks on its text.</summary>
public sealed class DemoCounter : Component
{
    public int clicks;

    public static string Text(int clicks) => "Apăsări: " + clicks;

    public void Add()
    {
        // The count goes up even when there is no text to show it on.
        clicks++;
        if (GetComponent<TextMesh>() is { } text) text.Text = Text(clicks);
    }
}

/// <summary>Escape leaves the demo through the application's quit path.</summary>
public sealed class DemoQuitOnEscape : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) AppInfo.Quit();
    }
}
