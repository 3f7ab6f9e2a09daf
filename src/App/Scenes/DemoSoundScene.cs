using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Sound;

namespace Zelk.App.Scenes;

/// <summary>A debug scene: one big button per effect and two spoken clips, each played through the sound manager.</summary>
public static class DemoSoundScene
{
    public const string Name = "DemoSound";

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(CommonObjects.Navy);
        new SceneObject("DemoSound").AddComponent<DemoSoundBoard>();
    }
}

/// <summary>Registers the clips after resetting the sound manager (as game scenes do) and plays the one under a click.</summary>
public sealed class DemoSoundBoard : Component
{
    /// <summary>Resource path, layer, button label, button colour.</summary>
    private static readonly (string Path, string Layer, string Label, string Color)[] Buttons =
    [
        ("Sfx/good_answer", SoundManager.SFX, "Corect", "#4cc26a"),
        ("Sfx/bad_answer", SoundManager.SFX, "Greșit", "#ff8a5c"),
        ("Sfx/click", SoundManager.SFX, "Clic", "#4fb3ff"),
        ("Sfx/hover", SoundManager.SFX, "Deasupra", "#b58cff"),
        ("Sfx/celebration", SoundManager.SFX, "Bravo!", "#ffcf3f"),
        ("Voice/cuprins", SoundManager.VOICE, "Cuprins", "#ff6fa8"),
        ("Voice/cap1game1_instruction", SoundManager.VOICE, "Instrucțiune", "#3fd6c6"),
    ];

    public const string Prompt = "Apasă pe un buton!";

    private readonly List<(SpriteRenderer Renderer, SoundClip? Sound, string Path)> _buttons = new();
    private TextMesh _info = null!;

    /// <summary>What the last click played: clip name and length, or why nothing played.</summary>
    public string Info => _info.Text;

    protected override void Start()
    {
        SoundManager.reset();
        var manager = SoundManager.getInstance();
        _info = Label(Transform, "Info", Prompt, new Vector3(0, 3.6f, 0), 64);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (path, layer, label, color) = Buttons[i];
            var clip = AudioClips.Load(path);
            var sound = clip is null ? null : manager.addSound(clip, layer);
            // Four buttons on the upper row, three below, all well clear of the bottom edge.
            int row = i < 4 ? 0 : 1, col = row == 0 ? i : i - 4, inRow = row == 0 ? 4 : 3;
            var position = new Vector3((col - (inRow - 1) / 2f) * 4f, 1.2f - row * 2.6f, 0);
            var button = new SceneObject("Button " + label, Transform);
            button.Transform.LocalPosition = position;
            var renderer = button.AddComponent<SpriteRenderer>();
            renderer.Sprite = Sprite.Create(Texture2D.FromSvg(ButtonSvg(color), "button " + label));
            renderer.SortingOrder = 0;
            var text = Label(button.Transform, "Label", label, new Vector3(0, 0, 0), 40);
            text.Color = Color.FromBytes(0x1d, 0x2b, 0x53);
            text.SortingOrder = 1;
            _buttons.Add((renderer, sound, path));
        }
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || Camera.Main is not { } cam) return;
        var world = cam.ScreenToWorldPoint(Input.MousePosition);
        var point = new Vector2(world.X, world.Y);
        foreach (var (renderer, sound, path) in _buttons)
        {
            if (!renderer.Bounds.Contains(point)) continue;
            if (sound?.Play() is { } playing)
                _info.Text = string.Create(CultureInfo.InvariantCulture, $"{playing.Name} — {playing.Length:0.00} s");
            else _info.Text = $"{path}: nu se poate reda";
            return;
        }
    }

    private static TextMesh Label(Transform parent, string name, string text, Vector3 position, int fontSize)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = fontSize;
        t.CharacterSize = 0.15f;
        t.Anchor = TextAnchor.MiddleCenter;
        t.Alignment = TextAlignment.Center;
        t.Color = Color.White;
        return t;
    }

    /// <summary>A 360×180 px rounded button: bright fill, dark outline (1.8 world units tall at 100 px per unit).</summary>
    private static string ButtonSvg(string fill) =>
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="360" height="180" viewBox="0 0 360 180"><rect x="6" y="6" width="348" height="168" rx="40" fill="{fill}" stroke="#1d2b53" stroke-width="10"/></svg>""";
}
