/*
 * Builds the screen that shows a parent what the child has done, read from the content plan, the
 * scores and the play records of ProductProfile. Build lays out the heading, then calls
 * ChapterCard for each chapter, which writes the Furthest line and calls GameRow for each game.
 * LessonWatched answers the same question for Furthest and for the rows, so the two agree on what
 * counts as watched. Nothing here refreshes the texts later: they show the records as they were
 * when Build ran. The buttons and the message box are handed to a ParentsCorner component, which
 * holds them from then on.
 */
using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// The parents' corner: one card a chapter side by side, each with how far the child got and a row a game (named
/// after the game's scene) saying whether its lesson was watched, the game's stars, how often and when it was last
/// played; along the bottom the start-over button and the links to the maker's site and store.
/// </summary>
public static class ParentsCornerScene
{
    /// <summary>
    /// Follows a colon in three places, "Până aici: ", "Lecția 1: " and "Jucat: ", so a new wording
    /// has to read well after each of them.
    /// </summary>
    public const string NotYet = "încă nu";
    /// <summary>
    /// The rows of a card start 165 below its top and take 118 each, so 770 has room for five: 165
    /// + 5 × 118 = 755. A sixth row would hang out below the card, because nothing here scrolls or
    /// shrinks the rows.
    /// </summary>
    public const float CardWidth = 446, CardHeight = 770, RowHeight = 118;

    /// <summary>Where a row's texts start, right of its picture.</summary>
    private const float TextLeft = 116;

    private static readonly Color Muted = Color.FromBytes(0x78, 0x90, 0x9c);
    private static readonly Color Done = Color.FromBytes(0x1e, 0x8e, 0x54);

    [SceneBuilder(SceneNames.ParentsCorner)]
    public static void Build(Scene scene)
    {
        ShellArt.Screen();
        var plan = ContentPlan.Current;
        var scores = ProductProfile.Scores;
        var plays = ProductProfile.Plays;

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        // Relies on ScreenCanvas having given the object a RectTransform, so it has to come after
        // that call.
        var root = canvasObject.GetComponent<RectTransform>()!;

        var title = ProductTemplates.Text(root, "Title", "<b>Colțul părinților</b>", 68, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(1200, 100));
        title.Color = Color.White;
        title.OutlineWidth = 4;
        title.OutlineColor = ProductTemplates.Ink;
        var profile = ProductTemplates.Text(root, "Profile", "Ce a făcut copilul (profilul „" + scores.profileName + "”)", 34, TextAlignmentOptions.Center);
        ProductTemplates.Place(profile.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(1200, 50));

        var close = ProductTemplates.IconButton(root, "Close", "ui/close_x", new Vector2(116, 116));
        ProductTemplates.Place(close.RectTransform, new Vector2(1, 1), new Vector2(-90, -80), new Vector2(116, 116));

        int count = plan.Chapters.Count;
        // The pitch is the card's width plus a gap of 24, so 470. The cards spread evenly around x
        // = 0: three chapters stand at -470, 0 and 470, four at -705, -235, 235 and 705. Dividing
        // by 2f keeps the half step that an even count needs; an integer division would push the
        // cards off centre.
        float pitch = CardWidth + 24;
        for (int i = 0; i < count; i++)
            ChapterCard(root, plan.Chapters[i], (i - (count - 1) / 2f) * pitch, scores, plays);

        var startOver = ProductTemplates.TextButton(root, "StartOver", "Ia-o de la capăt", Color.FromBytes(0xef, 0x47, 0x6f), new Vector2(440, 104));
        ProductTemplates.Place(startOver.RectTransform, new Vector2(0.5f, 0), new Vector2(-520, 70), new Vector2(440, 104));
        var site = ProductTemplates.TextButton(root, "Site", "Site-ul nostru", ProductTemplates.Sun, new Vector2(400, 104));
        ProductTemplates.Place(site.RectTransform, new Vector2(0.5f, 0), new Vector2(200, 70), new Vector2(400, 104));
        site.AddComponent<SiteButton>();
        var store = ProductTemplates.TextButton(root, "Store", "Alte jocuri", ProductTemplates.Sun, new Vector2(400, 104));
        ProductTemplates.Place(store.RectTransform, new Vector2(0.5f, 0), new Vector2(640, 70), new Vector2(400, 104));
        store.AddComponent<PlayStoreButton>();

        // The box is made from the shared template, whose builder puts the MessageBox component on
        // the root object; that is why GetComponent on the instance finds it.
        var confirmation = ProductTemplates.MessageBox().Instantiate().GetComponent<MessageBox>()!;
        var corner = new SceneObject("ParentsCorner").AddComponent<ParentsCorner>();
        corner.closeButton = close;
        corner.startOverButton = startOver;
        corner.confirmation = confirmation;
        // Only hands the start-over action to the component; nothing is erased while the scene is
        // being built.
        corner.startOver = ProductProfile.StartOver;
    }

    /// <summary>
    /// Draws one chapter from the top down: the coloured band, the line with how far the child got,
    /// then the rows. The x is the card's offset as computed by Build, and all positions inside are
    /// measured from the card, so the card moves as one piece.
    /// </summary>
    private static void ChapterCard(RectTransform root, ContentPlan.Chapter chapter, float x, ScoreKeeper scores, PlayRecords plays)
    {
        var number = chapter.Number.ToString(CultureInfo.InvariantCulture);
        var card = ProductTemplates.Element(root.Transform, "Chapter" + number, new Vector2(CardWidth, CardHeight));
        card.AnchoredPosition = new Vector2(x, -20);
        ProductTemplates.Sliced(card.SceneObject.AddComponent<Image>(), "ui/panel", new Vector4(34, 34, 34, 34)).Color = ProductTemplates.Paper;

        var band = ProductTemplates.Element(card.Transform, "Band", new Vector2(CardWidth - 28, 104));
        ProductTemplates.Place(band, new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(CardWidth - 28, 104));
        // Chapter numbers count from 1 and the colours from 0, so chapter 1 takes entry 0. A
        // chapter added to the plan needs a colour of its own in ShellArt.ChapterColours, or this
        // index runs past the end and the scene fails to build.
        ProductTemplates.Sliced(band.SceneObject.AddComponent<Image>(), "ui/button", new Vector4(30, 30, 30, 30)).Color = FromHex(ShellArt.ChapterColours[chapter.Number - 1]);
        var name = ProductTemplates.Text(band, "Name", "<b>" + number + ". " + chapter.Title + "</b>", 34, TextAlignmentOptions.Center);
        name.RectTransform.Stretch();
        // On a stretched rectangle the size is a difference from the parent's, so -24 leaves 12
        // free at each side of the band.
        name.RectTransform.SizeDelta = new Vector2(-24, 0);
        name.EnableWordWrapping = true;
        name.EnableAutoSizing = true;
        name.FontSizeMin = 26;
        name.FontSizeMax = 34;

        // Kept as null rather than replaced at once by the NotYet text, because the colour chosen
        // below depends on whether there was anything to name.
        var furthest = Furthest(chapter, scores, plays);
        var reached = ProductTemplates.Text(card, "Furthest", "Până aici: " + (furthest ?? NotYet), 28, TextAlignmentOptions.Center);
        ProductTemplates.Place(reached.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(CardWidth - 30, 44));
        reached.EnableAutoSizing = true;
        reached.FontSizeMin = 20;
        reached.FontSizeMax = 28;
        reached.Color = furthest is null ? Muted : ProductTemplates.Ink;

        // The y is the middle of the row, hence the half height: the first row is at -165 - 59 =
        // -224 and the second at -342. The index passed on counts from 1, as it is shown in
        // "Lecția 1".
        for (int k = 0; k < chapter.Games.Count; k++)
            GameRow(card, chapter.Games[k], k + 1, -165 - RowHeight / 2 - k * RowHeight, scores, plays);
    }

    /// <summary>
    /// How far the child got in the chapter: the item the chapter resumes at, as it remembers it; without that, the last
    /// lesson or game of the chapter, in its order, that the child has done; null for none.
    /// </summary>
    public static string? Furthest(ContentPlan.Chapter chapter, ScoreKeeper scores, PlayRecords plays)
    {
        // The remembered target wins over the records. A null target, or one that ItemName does
        // not find among this chapter's games, matches neither case and falls through to the scan
        // below.
        switch (ChapterProgress.ReachedTarget(chapter.Number - 1))
        {
            case ChapterProgress.Finished:
                return "capitol terminat";
            case { } target when ItemName(chapter, target) is { } name:
                return name;
        }
        // Each hit overwrites the one before, so the furthest item wins even when earlier ones
        // were skipped. The lesson is tested before its game: with game 1 played and lesson 2
        // watched the result is "lecția 2", and once game 2 is played too it is that game's name.
        string? reached = null;
        for (int k = 0; k < chapter.Games.Count; k++)
        {
            var game = chapter.Games[k];
            if (LessonWatched(game, plays)) reached = "lecția " + (k + 1).ToString(CultureInfo.InvariantCulture);
            if (plays.TimesPlayed(game.Scene) > 0 || scores.getScore(game.Scene) > 0) reached = game.Name;
        }
        return reached;
    }

    /// <summary>The reader's name of a chapter's lesson or game scene; null for a target the chapter does not hold.</summary>
    private static string? ItemName(ContentPlan.Chapter chapter, string target)
    {
        for (int k = 0; k < chapter.Games.Count; k++)
        {
            if (chapter.Games[k].Scene == target) return chapter.Games[k].Name;
            if (PlayRecords.LessonOf(chapter.Games[k].Lesson.Movie) == target) return "lecția " + (k + 1).ToString(CultureInfo.InvariantCulture);
        }
        return null;
    }

    /// <summary>
    /// A movie for which LessonOf gives null counts as not watched.
    /// </summary>
    private static bool LessonWatched(ContentPlan.Game game, PlayRecords plays) =>
        PlayRecords.LessonOf(game.Lesson.Movie) is { } lesson && plays.Watched(lesson);

    /// <summary>
    /// Draws one game: the picture at the left, the name, lesson and result texts stacked beside
    /// it, and the stars from the right edge. The row is 8 lower than RowHeight, which leaves the
    /// gap to the next one.
    /// </summary>
    private static void GameRow(RectTransform card, ContentPlan.Game game, int index, float y, ScoreKeeper scores, PlayRecords plays)
    {
        var row = ProductTemplates.Element(card.Transform, game.Scene, new Vector2(CardWidth - 30, RowHeight - 8));
        ProductTemplates.Place(row, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(CardWidth - 30, RowHeight - 8));

        var picture = ProductTemplates.Element(row.Transform, "Picture", new Vector2(96, 96));
        ProductTemplates.Place(picture, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(96, 96));
        var art = picture.SceneObject.AddComponent<Image>();
        art.Sprite = game.Picture.Fills is { Count: > 0 } fills ? SpriteLoader.Load(game.Picture.Art, fills) : SpriteLoader.Load(game.Picture.Art);
        art.RaycastTarget = false;
        // Fits the picture into 96 by 96 without distorting it: 200 × 100 becomes 96 × 48, and 50
        // × 100 becomes 48 × 96. The test for sizes above zero keeps the division sound; without a
        // usable sprite the square stays.
        if (art.Sprite is { Size: { X: > 0, Y: > 0 } s }) picture.SizeDelta = s.X >= s.Y ? new Vector2(96, 96 * s.Y / s.X) : new Vector2(96 * s.X / s.Y, 96);

        float stars = scores.getScore(game.Scene);
        int played = plays.TimesPlayed(game.Scene);
        var last = plays.LastPlayed(game.Scene);
        bool watched = LessonWatched(game, plays);

        var name = ProductTemplates.Text(row, "Name", "<b>" + game.Name + "</b>", 30, TextAlignmentOptions.Left);
        // The position is the middle of the text, so half its width is added to TextLeft: 116 +
        // 115 for a width of 230. The two texts below add 140 for their 280, which lines up all
        // three left edges; change a width and its half together.
        ProductTemplates.Place(name.RectTransform, new Vector2(0, 1), new Vector2(TextLeft + 115, -22), new Vector2(230, 40));
        name.EnableAutoSizing = true;
        name.FontSizeMin = 22;
        name.FontSizeMax = 30;
        name.EnableWordWrapping = false;

        var lesson = ProductTemplates.Text(row, "Lesson", "Lecția " + index.ToString(CultureInfo.InvariantCulture) + ": " + (watched ? "văzută" : NotYet), 26, TextAlignmentOptions.Left);
        ProductTemplates.Place(lesson.RectTransform, new Vector2(0, 0.5f), new Vector2(TextLeft + 140, 0), new Vector2(280, 36));
        lesson.Color = watched ? Done : Muted;

        // MathF.Round takes a half to the nearest even number, so 1.5 and 2.5 both give two stars.
        // PlayedText gets this rounded count too, so its words match the stars drawn.
        int whole = (int)MathF.Round(stars);
        for (int i = 0; i < whole; i++)
        {
            var star = ProductTemplates.Element(row.Transform, "Star" + i, new Vector2(44, 44));
            // Stars fill from the right edge leftwards, 46 apart: -30, -76, -122.
            ProductTemplates.Place(star, new Vector2(1, 1), new Vector2(-30 - i * 46, -26), new Vector2(44, 44));
            star.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("interface/star_done");
        }

        var result = ProductTemplates.Text(row, "Played", PlayedText(whole, played, last), 26, TextAlignmentOptions.Left);
        ProductTemplates.Place(result.RectTransform, new Vector2(0, 0), new Vector2(TextLeft + 140, 20), new Vector2(280, 36));
        result.EnableAutoSizing = true;
        result.FontSizeMin = 20;
        result.FontSizeMax = 26;
        result.EnableWordWrapping = false;
        result.Color = played > 0 || stars > 0 ? ProductTemplates.Ink : Muted;
    }

    /// <summary>"jucat de 3 ori · azi 14:05", "jucat: încă nu" when never played, "fără stea" while no star was won.</summary>
    public static string PlayedText(int stars, int played, DateTimeOffset? last)
    {
        // Either a play count or a star is enough to count as played. With one play, no star and a
        // time of today the text is "jucat o dată · azi 14:05 · fără stea"; a missing date just
        // leaves its part out.
        if (played == 0 && stars <= 0) return "Jucat: " + NotYet;
        var parts = new List<string>();
        if (played > 0) parts.Add(played == 1 ? "jucat o dată" : "jucat de " + played.ToString(CultureInfo.InvariantCulture) + " ori");
        if (last is { } when) parts.Add(When(when.ToLocalTime(), DateTimeOffset.Now));
        if (stars <= 0) parts.Add("fără stea");
        return string.Join(" · ", parts);
    }

    /// <summary>
    /// Skips the first character and reads three pairs of hex digits, so "#ef476f" gives 0xef,
    /// 0x47, 0x6f. A shorter string or other characters throw; anything after the seventh character
    /// is ignored.
    /// </summary>
    private static Color FromHex(string hex) => Color.FromBytes(
        Convert.ToByte(hex.Substring(1, 2), 16), Convert.ToByte(hex.Substring(3, 2), 16), Convert.ToByte(hex.Substring(5, 2), 16));

    /// <summary>"azi 14:05", "ieri 09:30" or "12.03.2027".</summary>
    public static string When(DateTimeOffset at, DateTimeOffset now)
    {
        // Counts calendar days, not spans of 24 hours: played at 23:50 and looked at 00:10 gives
        // 1, so "ieri 23:50". Each date is read in its own offset, so both arguments should be in
        // the same one; PlayedText converts to local time first. A time later than today gives a
        // negative count and is written as a full date.
        var days = (now.Date - at.Date).Days;
        var time = at.ToString("HH:mm", CultureInfo.InvariantCulture);
        return days switch
        {
            0 => "azi " + time,
            1 => "ieri " + time,
            _ => at.ToString("dd.MM.yyyy", CultureInfo.InvariantCulture),
        };
    }
}
