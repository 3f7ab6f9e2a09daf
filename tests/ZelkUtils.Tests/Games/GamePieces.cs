using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

/// <summary>What the chapter games' rule tests build around a game: its scene, the hearts, pictures and taps.</summary>
internal static class GamePieces
{
    /// <summary>Starts the game's own scene (so its end names its outro), with the video scene it opens at the end.</summary>
    public static void StartIn(this Fixture f, string scene)
    {
        f.World.Scenes.Register(scene, _ => { });
        f.World.Scenes.Register(SceneNames.VideoPlayer, _ => { });
        f.Start(scene);
    }

    public static LifeHUD Lives(int hearts = 5)
    {
        var root = new SceneObject("Lives");
        var renderers = Enumerable.Range(0, hearts).Select(i => new SceneObject("Heart" + i, root.Transform).AddComponent<SpriteRenderer>()).ToArray();
        using (ConstructionScope.Begin())
        {
            var lives = root.AddComponent<LifeHUD>();
            lives.hearts = renderers;
            return lives;
        }
    }

    /// <summary>An object showing one of <paramref name="count"/> children (each with an empty sprite), clickable with a box and sequence pointer events when asked.</summary>
    public static ObjectSequence Sequence(string name, int count, Transform? parent = null, bool clickable = false) =>
        Sequence(name, count, (i, under) =>
        {
            var child = new SceneObject(name + "_" + i, under);
            child.AddComponent<SpriteRenderer>();
            return child;
        }, parent, clickable);

    /// <summary>The same with children that <paramref name="child"/> builds under the given parent: sequences of sequences, for pieces with kinds and variants.</summary>
    public static ObjectSequence Sequence(string name, int count, Func<int, Transform, SceneObject> child, Transform? parent = null, bool clickable = false)
    {
        var o = new SceneObject(name, parent);
        var children = Enumerable.Range(0, count).Select(i => child(i, o.Transform)).ToArray();
        if (clickable) o.AddComponent<BoxCollider2D>();
        var sequence = o.AddComponent<ObjectSequence>();
        sequence.children = children;
        if (clickable) o.AddComponent<SequenceMouseEvent>();
        return sequence;
    }

    /// <summary>A short burst that reports when it is done, like the games' celebration.</summary>
    public static Template Burst() => new("Burst", () =>
    {
        var root = new SceneObject("Burst");
        var stars = root.AddComponent<ParticleSystem>();
        stars.Loop = false;
        stars.Duration = 0.8f;
        stars.EmissionRate = 0;
        stars.BurstCount = 3;
        stars.StartLifetime = new MinMax(0.2f, 0.2f);
        root.AddComponent<ParticleSystemCleaner>();
        return root;
    });

    /// <summary>A clickable picture without art.</summary>
    public static MouseEventSystem Button(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<SpriteRenderer>();
        return o.AddComponent<MouseEventSystem>();
    }

    /// <summary>A blank picture of the given name (the headless host draws nothing).</summary>
    public static Sprite Picture(string name) => Sprite.Create(Texture2D.SizeOnly(100, 100, name), new Rect(0, 0, 100, 100), new System.Numerics.Vector2(0.5f, 0.5f), 100);

    /// <summary>A zone to colour: an uncoloured picture, its coloured one, a box and plain pointer events.</summary>
    public static T Zone<T>(string name, Transform parent) where T : ColoredZone, new()
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<SpriteRenderer>().Sprite = Picture(name + " blank");
        o.AddComponent<BoxCollider2D>();
        o.AddComponent<MouseEventSystem>();
        var zone = o.AddComponent<T>();
        zone.coloredSprite = Picture(name + " coloured");
        return zone;
    }

    /// <summary>Whether the zone shows its coloured picture (read also after the game's end has unloaded the zone).</summary>
    public static bool IsColoured(this ColoredZone zone) => (zone.spriteRenderer ?? zone.GetComponent<SpriteRenderer>())?.Sprite == zone.coloredSprite;

    /// <summary>A tap on the piece, as the pointer processor reports it.</summary>
    public static void Tap(Component piece) =>
        piece.SceneObject.Components.OfType<IMouseEventSystem>().Single().dispatchMouse(MouseEventType.CLICK);

    public static int Count(this Fixture f, string text) => f.Logs.Count(e => e.Text == text);
}
