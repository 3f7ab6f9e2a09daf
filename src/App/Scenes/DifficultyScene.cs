using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>
/// The difficulty choice before a profile's first game, and whenever a parent changes it: two big cards, the middle
/// kindergarten group (the girl, smaller, one star) and the older group (the boy, taller, two stars), each saying its
/// name under the pointer and when pressed; the question is spoken when the screen opens.
/// </summary>
public static class DifficultyScene
{
    /// <summary>
    /// Opens the difficulty screen for a parent: the choice is kept in the profile and <paramref name="returnScene"/>
    /// opens after it; Escape goes back there without a change.
    /// </summary>
    public static bool OpenFor(string returnScene)
    {
        ArgumentException.ThrowIfNullOrEmpty(returnScene);
        _ = ProductProfile.Scores;
        DificultyLevel.ReturnScene = returnScene;
        DificultyLevel.BackScene = returnScene;
        return Navigator.getInstance().LoadLevel(SceneNames.DifficultySelector);
    }

    public const string Question = "alege_grupa";
    public const string Middle = "grupa_mijlocie", Older = "grupa_mare";
    public const float CardSize = 4.6f;

    [SceneBuilder(SceneNames.DifficultySelector)]
    public static void Build(Scene scene)
    {
        ShellArt.Screen();
        _ = ProductProfile.Scores;
        ShellArt.Voices([Question, Middle, Older]);
        var plan = ContentPlan.Current;
        // The question as it is spoken; on one line, a short question reads as one.
        ShellArt.Title("Title", null, plan.WordText(Question), new Vector2(0, 3.9f), 7.5f, oneLine: 18);

        var medie = Card(Middle, plan.WordText(Middle), "#ffd93b", -4.2f, "common/girl", 0.78f, 1);
        var mare = Card(Older, plan.WordText(Older), "#ff8a3d", 4.2f, "common/boy", 1.0f, 2);
        var selector = new SceneObject("DificultySelector").AddComponent<DificultySelector>();
        selector.medieButton = medie;
        selector.mareButton = mare;
        new SceneObject("Question").AddComponent<SpokenOnStart>().voice = Question;
        // The cards say their names under the pointer: the pointer's moves must reach them.
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
    }

    private static SceneObject Card(string name, string caption, string colour, float x, string child, float childScale, int stars)
    {
        var events = ShellArt.Button(name, null, "interface/card", new Vector2(x, 0.2f), CardSize, new Dictionary<string, string> { ["COLOR"] = colour });
        var card = events.SceneObject;
        // A press says the card's name too: a child on a touch screen never points without pressing.
        var sayer = card.GetComponent<NameSayer>()!;
        events.MouseEvent += (_, type) =>
        {
            if (type == MouseEventType.DOWN) sayer.mouseEnter(null);
        };
        float unit = 1 / card.Transform.LocalScale.X;
        var kid = SceneArt.Sprite("Child", card.Transform, child, new Vector2(-0.9f * unit, -0.1f * unit), 0, order: 11);
        kid.Transform.LocalScale = new Vector3(childScale * 3.0f * unit / (kid.Sprite?.Size.Y ?? 1));
        kid.Transform.LocalScale = kid.Transform.LocalScale with { Z = 1 };
        for (int i = 0; i < stars; i++)
        {
            var star = SceneArt.Sprite("Star" + i, card.Transform, "interface/star_done", new Vector2((1.0f) * unit, (0.65f - i * 1.1f) * unit), 0, order: 11);
            star.Transform.LocalScale = new Vector3(1.0f * unit / (star.Sprite?.Size.X ?? 1), 1.0f * unit / (star.Sprite?.Size.X ?? 1), 1);
        }
        ShellArt.Title("Caption", null, caption, new Vector2(x, -2.7f), CardSize);
        return card;
    }
}

/// <summary>Says a voice once, when its screen opens.</summary>
public sealed class SpokenOnStart : Component
{
    public string voice = "";

    protected override void Start()
    {
        var manager = ZelkUtils.Sound.SoundManager.getInstance();
        if (manager.getLayerByName(ZelkUtils.Sound.SoundManager.VOICE)?.getSoundByName(voice) is { } clip) manager.Play(clip);
    }
}
