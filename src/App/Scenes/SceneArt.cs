using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes;

/// <summary>Builders of the world's pictures: sprites from our art, clickable ones, and sequences of alternative pictures.</summary>
public static class SceneArt
{
    /// <summary>A sprite of <paramref name="art"/> (a path under Art) at a position, <paramref name="width"/> world units wide (0: the art's own size).</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, string art, Vector2 position, float width = 0, string layer = "Default", int order = 0) =>
        Sprite(name, parent, SpriteLoader.Load(art), position, width, layer, order);

    /// <summary>A sprite of a filled variant of <paramref name="art"/> (its "#NAME#" placeholders).</summary>
    public static SpriteRenderer Sprite(string name, Transform? parent, string art, IReadOnlyDictionary<string, string> fills, Vector2 position, float width = 0, string layer = "Default", int order = 0) =>
        Sprite(name, parent, SpriteLoader.Load(art, fills), position, width, layer, order);

    public static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, Vector2 position, float width = 0, string layer = "Default", int order = 0)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        if (width > 0 && sprite is { Size.X: > 0 }) o.Transform.LocalScale = new Vector3(width / sprite.Size.X, width / sprite.Size.X, 1);
        return renderer;
    }

    /// <summary>Makes the sprite's object clickable: a box the size of its picture and pointer events of kind <typeparamref name="T"/>.</summary>
    public static T Clickable<T>(SpriteRenderer renderer, float grow = 1f) where T : Component, IMouseEventSystem, new()
    {
        var box = renderer.SceneObject.AddComponent<BoxCollider2D>();
        if (renderer.Sprite is { } s) box.Size = s.Size * grow;
        return renderer.SceneObject.AddComponent<T>();
    }

    /// <summary>A clickable sprite with plain pointer events.</summary>
    public static MouseEventSystem Clickable(SpriteRenderer renderer, float grow = 1f) => Clickable<MouseEventSystem>(renderer, grow);

    /// <summary>
    /// An object showing one of <paramref name="pictures"/> at a time (child i is picture i), each as wide as
    /// <paramref name="width"/>; <paramref name="clickable"/> adds a box the size of the largest picture and sequence pointer events.
    /// </summary>
    public static ObjectSequence Sequence(string name, Transform? parent, IReadOnlyList<Sprite?> pictures, Vector2 position, float width,
        string layer = "Default", int order = 0, bool clickable = false)
    {
        var largest = Vector2.Zero;
        var sequence = Sequence(name, parent, position, pictures.Count, (i, under) =>
        {
            var child = Sprite(name + "_" + i, under, pictures[i], Vector2.Zero, width, layer, order);
            if (pictures[i] is { } p) largest = Vector2.Max(largest, p.Size * child.Transform.LocalScale.X);
            return child.SceneObject;
        });
        if (clickable) Clickable(sequence, largest);
        return sequence;
    }

    /// <summary>An object showing one of <paramref name="count"/> children at a time; <paramref name="child"/> builds child i under the given parent.</summary>
    public static ObjectSequence Sequence(string name, Transform? parent, Vector2 position, int count, Func<int, Transform, SceneObject> child)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(position, 0);
        var children = new SceneObject[count];
        for (int i = 0; i < count; i++) children[i] = child(i, o.Transform);
        var sequence = o.AddComponent<ObjectSequence>();
        sequence.children = children;
        return sequence;
    }

    /// <summary>Makes a sequence clickable over a box of <paramref name="size"/>, with sequence pointer events.</summary>
    public static SequenceMouseEvent Clickable(ObjectSequence sequence, Vector2 size)
    {
        sequence.SceneObject.AddComponent<BoxCollider2D>().Size = size;
        return sequence.SceneObject.AddComponent<SequenceMouseEvent>();
    }

    /// <summary>
    /// Like <see cref="Sequence"/>, but each picture is scaled to fit inside <paramref name="box"/> (world units)
    /// whatever its shape, so tall and wide drawings look alike in size; a clickable one is clicked anywhere in the box.
    /// </summary>
    public static ObjectSequence FittedSequence(string name, Transform? parent, IReadOnlyList<Sprite?> pictures, Vector2 position, Vector2 box,
        string layer = "Default", int order = 0, bool clickable = false)
    {
        var sequence = Sequence(name, parent, pictures, position, box.X, layer, order, clickable);
        foreach (var child in sequence.children)
            if (child.GetComponent<SpriteRenderer>() is { } picture) Fit(picture, box);
        if (clickable) sequence.GetComponent<BoxCollider2D>()!.Size = box;
        return sequence;
    }

    /// <summary>Scales the sprite's object so its picture fits inside <paramref name="box"/> (world units), keeping its shape.</summary>
    public static void Fit(SpriteRenderer renderer, Vector2 box)
    {
        if (renderer.Sprite is not { Size: { X: > 0, Y: > 0 } size }) return;
        float scale = MathF.Min(box.X / size.X, box.Y / size.Y);
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The picture of every (placeholder name, value) variant of one drawing.</summary>
    public static Sprite?[] Variants(string art, string placeholder, IEnumerable<string> values) =>
        values.Select(v => SpriteLoader.Load(art, new Dictionary<string, string> { [placeholder] = v })).ToArray();
}
