using System.Numerics;
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>
/// The end screen of a stars game: its score as none to three stars popping in, the girl hopping for joy, a
/// spoken praise that fits the stars, and continue (to the chapter) and restart (the same game), both said after the
/// praise and again whenever the child waits.
/// </summary>
public static class OutroScene
{
    public const float StarSize = 2.2f;

    /// <summary>Stars for a displayed score: 0, 50, 75, 100 → 0 to 3.</summary>
    public static int Stars(int score) => score switch { >= 100 => 3, >= 75 => 2, >= 50 => 1, _ => 0 };

    [SceneBuilder(SceneNames.Outro)]
    public static void Build(Scene scene)
    {
        ShellArt.Screen();
        int stars = Stars(StarsScoreHelper.GetScore());
        string praise = "stele_" + stars;
        ShellArt.Voices([praise, "continua", "reia"]);
        ShellArt.Title("Title", null, stars > 0 ? "Bravo!" : "Mai încearcă!", new Vector2(0, 3.7f), 6f);

        var row = new SceneObject("Stars");
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector2((i - 1) * 2.6f, 1.2f + (i == 1 ? 0.4f : 0));
            // A star not won stays as a grey place, so the child sees how many there are.
            var star = i < stars
                ? SceneArt.Sprite("Star" + i, row.Transform, "interface/star_done", at, StarSize, order: 10)
                : SceneArt.Sprite("Star" + i, row.Transform, "common/star", new Dictionary<string, string> { ["COLOR"] = "#cfd8dc" }, at, StarSize, order: 10);
            if (i >= stars) continue;
            var full = star.Transform.LocalScale;
            star.Transform.LocalScale = Vector3.Zero;
            star.Transform.ScaleTo(full, 0.45f).SetEase(Ease.OutBack).SetDelay(0.4f + i * 0.35f);
        }
        var girl = SceneArt.Sprite("Girl", null, "common/girl", new Vector2(-6.4f, -1.4f), 1.7f, order: 5);
        girl.Transform.MoveY(-1.0f, 0.35f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        var control = new SceneObject("GameControl").AddComponent<GameControl>();
        control.restartButton = ShellArt.Button("reia", null, "video/restart", new Vector2(-1.6f, -2.0f), 2.2f).SceneObject;
        control.continueButton = ShellArt.Button("continua", null, "video/continue", new Vector2(1.6f, -2.0f), 2.2f).SceneObject;
        var voices = new SceneObject("Praise").AddComponent<SpokenChoices>();
        voices.lead = [praise];
        voices.voices = ["reia", "continua"];
    }
}
