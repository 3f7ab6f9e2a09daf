using System.Numerics;
using Zelk.App.Scenes.Games;
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.CapitolInterface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes;

/// <summary>
/// The chapter interface: the chapter's title at the top between back and play, and its lessons and games in
/// columns, each lesson above the game it leads to; a ring marks the one the chapter is at.
/// </summary>
public static class CapitolScene
{
    public const float LessonY = 1.25f, GameY = -1.55f, ElementSize = 2.1f, ColumnPitch = 3.1f;

    [SceneBuilder(SceneNames.InterfaceCapitol)]
    public static void Build(Scene scene)
    {
        var plan = ContentPlan.Current;
        // Opened before any chapter was chosen (a tester's --scene, the load command): the first chapter, whole.
        if (ActionList.currentChapterIndex < 0) ActionList.currentChapterIndex = 0;
        int current = Math.Clamp(ActionList.currentChapterIndex, 0, plan.Chapters.Count - 1);
        ShellArt.Screen(GameKit.ChapterBackgrounds[Math.Min(current, GameKit.ChapterBackgrounds.Length - 1)]);
        ShellArt.Voices(plan.Chapters.SelectMany(c => c.Games.SelectMany(g => new[] { g.Scene, g.Lesson.Movie })).Append("inapoi").Append("joaca"));

        float half = ReferenceView.WorldSize.X / 2;
        var back = ShellArt.Button("inapoi", null, "video/back", new Vector2(-half + 1.0f, 3.9f), 1.5f);
        // Play stands at the right between the two rows of cards, the way the child reads on, and clear of the sun
        // and the moon the chapters' pictures have at the top right.
        var play = ShellArt.Button("joaca", null, "interface/intro", new Vector2(half - 1.1f, -0.15f), 1.7f);

        var containers = plan.Chapters.Select(Container).ToArray();
        ShellArt.Title("Title", null, plan.Chapters[current].Title, new Vector2(0, 3.9f), 6.5f);

        var indicatorObject = new SceneObject("Indicator");
        var indicator = indicatorObject.AddComponent<InterfaceIndicator>();
        indicator.indicators =
        [
            SceneArt.Sprite("LessonRing", indicatorObject.Transform, "interface/ring_lesson", Vector2.Zero, ElementSize * 1.2f, order: 20).SceneObject,
            SceneArt.Sprite("GameRing", indicatorObject.Transform, "interface/ring_game", Vector2.Zero, ElementSize * 1.2f, order: 20).SceneObject,
        ];
        // Both rings wait hidden: the chapter's element shows one; a chapter at its song (no element) shows none.
        foreach (var ring in indicator.indicators) ring!.SetActive(false);
        indicatorObject.AddComponent<ScalePulser>().defaultScaleAmount = new Vector3(0.06f, 0.06f, 0);

        var capitol = new SceneObject("CapitolInterface").AddComponent<CapitolInterface>();
        capitol.capitols = containers;
        capitol.indicator = indicator;
        capitol.backButton = back.SceneObject;
        capitol.playButton = play.SceneObject;
        capitol.skipNoneVisual = true;
    }

    /// <summary>A chapter's container: children 1, 2, … are lesson 1, game 1, lesson 2, …, resolved when it is shown.</summary>
    private static SceneObject Container(ContentPlan.Chapter chapter)
    {
        var container = new SceneObject("cap" + chapter.Number);
        int count = chapter.Games.Count;
        for (int k = 0; k < count; k++)
        {
            var game = chapter.Games[k];
            float x = (k - (count - 1) / 2f) * ColumnPitch;
            var lesson = SceneArt.Sprite((2 * k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), container.Transform, "interface/card",
                new Dictionary<string, string> { ["COLOR"] = "#ffffff" }, new Vector2(x, LessonY), ElementSize, order: 10);
            ShellArt.Fitted("Picture", lesson.Transform, game.Picture, ElementSize * 0.6f, 11);
            var film = SceneArt.Sprite("Film", lesson.Transform, "interface/film", Vector2.Zero, 0, order: 12);
            film.Transform.LocalPosition = new Vector3(0.62f, -0.62f, 0);
            Speaks(lesson, game.Lesson.Movie);

            var badge = ShellArt.GameBadge((2 * k + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), container.Transform, game, chapter.Number,
                new Vector2(x, GameY), ElementSize, ProductProfile.Scores.getScore(game.Scene) >= 1);
            badge.SceneObject.AddComponent<CircleCollider2D>().Radius = (badge.Sprite?.Size.X ?? 1) / 2;
            Speaks(badge, game.Scene);
        }
        container.AddComponent<CapButtonResolver>();
        container.SetActive(false);
        return container;
    }

    /// <summary>An element answers a touch like every button and says <paramref name="voice"/>.</summary>
    private static void Speaks(SpriteRenderer element, string voice)
    {
        if (element.SceneObject.GetComponent<BoxCollider2D>() is null && element.SceneObject.GetComponent<CircleCollider2D>() is null)
            element.SceneObject.AddComponent<BoxCollider2D>().Size = element.Sprite?.Size ?? Vector2.One;
        element.SceneObject.GetOrAddComponent<ZelkUtils.Events.MouseEventSystem>();
        ShellArt.Touchable(element.SceneObject, voice);
    }
}
