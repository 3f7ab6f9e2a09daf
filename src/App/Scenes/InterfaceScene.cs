using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// The home screen: the intro between the two guides at the top, the book and the song on the left, the table of
/// contents and the settings on the right; below, the four chapters side by side, each a big button with its
/// title and under it its games, two to a row, a star on every game finished well.
/// </summary>
public static class InterfaceScene
{
    public const float TopY = 4.0f, ChapterY = 2.2f, ChapterSize = 1.5f, TitleY = 0.85f;
    // Badges 1.3 units (140 px) wide, 27 px apart; the third row still ends above the bottom 80 px.
    public const float GameSize = 1.3f, GamePitch = 1.55f, FirstGameRowY = -0.4f;
    public const int GamesPerRow = 2;

    /// <summary>The width of each chapter's column.</summary>
    public static float ColumnWidth(int chapters) => ReferenceView.WorldSize.X / chapters;

    [SceneBuilder(SceneNames.Interface)]
    public static void Build(Scene scene)
    {
        var plan = ContentPlan.Current;
        ShellArt.Screen();
        _ = ProductProfile.Scores;
        ShellArt.Voices(plan.Voices().Select(v => v.Voice));

        var top = new SceneObject("Top");
        float right = ReferenceView.WorldSize.X / 2;
        ShellArt.WavingGuide("Girl", "common/girl", new Vector2(-1.75f, 3.95f), 1.0f, 0);
        ShellArt.WavingGuide("Boy", "common/boy", new Vector2(1.75f, 3.95f), 1.0f, 0.45f);
        var intro = ShellArt.Button(CapButton.IntroName, top.Transform, "interface/intro", new Vector2(0, TopY), 1.5f);
        intro.SceneObject.AddComponent<CapButton>();
        var book = ShellArt.Button(plan.Book.Scene, top.Transform, "interface/book", new Vector2(-right + 0.9f, TopY), 1.2f);
        book.SceneObject.AddComponent<SceneLoaderButton>();
        var song = ShellArt.Button(plan.Song.Scene, top.Transform, "interface/song", new Vector2(-right + 2.4f, TopY), 1.2f);
        song.MouseEvent += (_, type) => { if (type == MouseEventType.CLICK) ChooseSongChapter(plan.Song); };
        song.SceneObject.AddComponent<SceneLoaderButton>();
        var settingsButton = ShellArt.Button("setari", top.Transform, "interface/gear", new Vector2(right - 0.9f, TopY), 1.2f);
        var cuprinsButton = ShellArt.Button("cuprins", top.Transform, "interface/cuprins", new Vector2(right - 2.4f, TopY), 1.2f);
        var privacy = ShellArt.Button(SceneNames.PrivacyPolicy, top.Transform, "interface/privacy", new Vector2(right - 3.7f, TopY + 0.1f), 0.85f);
        BehindGate(privacy, SceneNames.PrivacyPolicy);
        var parents = ShellArt.Button(SceneNames.ParentsCorner, top.Transform, "interface/parents", new Vector2(right - 4.9f, TopY + 0.1f), 0.85f);
        BehindGate(parents, SceneNames.ParentsCorner);

        var chapters = new SceneObject("Chapters");
        for (int i = 0; i < plan.Chapters.Count; i++) Chapter(chapters.Transform, plan.Chapters[i], plan.Chapters.Count);

        var panels = new SceneObject("Panels");
        var settingsCanvas = ProductTemplates.SettingsScreen().Instantiate().GetComponent<SettingsCanvas>()!;
        var messageBox = ProductTemplates.MessageBox().Instantiate().GetComponent<MessageBox>()!;
        var cuprins = CuprinsPanel.Build(plan);
        foreach (var panel in new Component[] { settingsCanvas, messageBox, cuprins }) panel.Transform.SetParent(panels.Transform);

        var main = new SceneObject("MainInterface").AddComponent<MainInterface>();
        main.settingsButton = settingsButton.SceneObject;
        main.cuprinsButton = cuprinsButton.SceneObject;
        main.settingsCanvas = settingsCanvas;
        main.messageBox = messageBox;
        main.cuprinsCanvas = cuprins;
        // Escape does nothing here, but the screens opened from here come back to it.
        BackKey.Home();
    }

    /// <summary>A grown-ups' screen: a click asks the parents' gate, then opens it.</summary>
    private static void BehindGate(MouseEventSystem button, string scene) =>
        button.MouseEvent += (_, type) =>
        {
            if (type == MouseEventType.CLICK && !Navigator.getInstance().isLoading) ParentGate.Ask(() => Navigator.getInstance().LoadLevel(scene));
        };

    /// <summary>A chapter's column: its button and title, then its games.</summary>
    private static void Chapter(Transform parent, ContentPlan.Chapter chapter, int count)
    {
        float column = ColumnWidth(count);
        float x = -ReferenceView.WorldSize.X / 2 + column * (chapter.Number - 0.5f);
        var root = new SceneObject("Chapter" + chapter.Number, parent);
        var colour = new Dictionary<string, string> { ["COLOR"] = ShellArt.ChapterColours[chapter.Number - 1] };
        var button = ShellArt.Button("cap" + chapter.Number, root.Transform, "interface/card", new Vector2(x, ChapterY), ChapterSize, colour);
        var (art, fills) = ShellArt.ChapterPictures[chapter.Number - 1];
        ShellArt.Fitted("Picture", button.Transform, art, fills, ChapterSize * 0.7f, 11);
        button.SceneObject.AddComponent<CapButton>();
        button.MouseEvent += (_, type) => { if (type == MouseEventType.CLICK && !Navigator.getInstance().isLoading) CarriedVoice.Say(chapter.TitleVoice); };
        ShellArt.Title("Title", root.Transform, chapter.Title, new Vector2(x, TitleY), column - 0.3f);

        var scores = ProductProfile.Scores;
        for (int k = 0; k < chapter.Games.Count; k++)
        {
            int row = k / GamesPerRow, inRow = Math.Min(GamesPerRow, chapter.Games.Count - row * GamesPerRow);
            float gx = x + (k % GamesPerRow - (inRow - 1) / 2f) * GamePitch;
            var game = chapter.Games[k];
            var badge = ShellArt.GameBadge(game.Scene, root.Transform, game, chapter.Number, new Vector2(gx, FirstGameRowY - row * GamePitch), GameSize, scores.getScore(game.Scene) >= 1);
            SceneArt.Clickable(badge);
            ShellArt.Touchable(badge.SceneObject, game.Scene);
            badge.SceneObject.AddComponent<ZivAve_CapButton>();
        }
    }

    /// <summary>The song belongs to a chapter: opening it from here makes that chapter current, so its back button lands there.</summary>
    private static void ChooseSongChapter(ContentPlan.NamedScene song)
    {
        if (song.Chapter < 1 || song.Chapter > ActionList.chapters.Count || Navigator.getInstance().isLoading) return;
        ActionList.currentChapterIndex = song.Chapter - 1;
        var chapter = ActionList.currentChapter!;
        int at = chapter.actions.FindIndex(a => a.target == song.Scene);
        chapter.currentIndex = Math.Max(at, 0);
    }
}
