using System.Numerics;
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>
/// The difficulty choice before a game: two big cards, the middle kindergarten group (a smaller child, one star)
/// and the older group (a taller child, two stars); the question is spoken when the screen opens.
/// </summary>
public static class DifficultyScene
{
    public const string Question = "alege_grupa";
    public const string Middle = "grupa_mijlocie", Older = "grupa_mare";
    public const float CardSize = 4.6f;

    [SceneBuilder(SceneNames.DifficultySelector)]
    public static void Build(Scene scene)
    {
        ShellArt.Screen();
        ShellArt.Voices([Question, Middle, Older]);
        var plan = ContentPlan.Current;
        // The question as it is spoken; on one line, a short question reads as one.
        ShellArt.Title("Title", null, plan.WordText(Question), new Vector2(0, 3.9f), 7.5f, oneLine: 18);

        var medie = Card(Middle, plan.WordText(Middle), "#ffd93b", -4.2f, 0.75f, 1);
        var mare = Card(Older, plan.WordText(Older), "#ff8a3d", 4.2f, 1.0f, 2);
        var selector = new SceneObject("DificultySelector").AddComponent<DificultySelector>();
        selector.medieButton = medie;
        selector.mareButton = mare;
        new SceneObject("Question").AddComponent<SpokenOnStart>().voice = Question;
    }

    private static SceneObject Card(string name, string caption, string colour, float x, float childScale, int stars)
    {
        var events = ShellArt.Button(name, null, "interface/card", new Vector2(x, 0.2f), CardSize, new Dictionary<string, string> { ["COLOR"] = colour });
        var card = events.SceneObject;
        float unit = 1 / card.Transform.LocalScale.X;
        var kid = SceneArt.Sprite("Child", card.Transform, "common/kid", new Vector2(-0.9f * unit, -0.1f * unit), 0, order: 11);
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
