/*
 * Holds the shipped contentPlan.json against everything that depends on it: the voice and movie
 * files, the chapter lists built from it, the game classes it names and the Python script that
 * reads it too. Shipped parses the file anew for each test, and Games flattens the plan into
 * numbered games for the checks that go game by game. Other tests hand small broken plans to the
 * parser and look for the reason in the message. The comparison with the script needs python3 and
 * the source tree, not just the built output.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;

namespace App.Tests;

/// <summary>The shipped content plan, the chapters built from it, and the scripts that read it.</summary>
public class ContentPlanTests
{
    /// <summary>
    /// Resolves against the folder the tests run from, so the checks look at the content copied
    /// beside the build.
    /// </summary>
    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Content", .. parts]);

    /// <summary>
    /// The compiler fills in here with this source file's path, so callers leave it out. Two
    /// folders up from tests/App.Tests is the root that holds tools.
    /// </summary>
    private static string Tool(string name, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../tools", name));

    private static ContentPlan Shipped() => ContentPlan.Parse(File.ReadAllText(Content("Resources", "contentPlan.json")));

    [Fact]
    public void Every_voice_the_plan_names_is_shipped_and_the_sound_script_reads_the_same_list()
    {
        var plan = Shipped();
        var voices = plan.Voices().ToList();
        Assert.All(voices, v => Assert.True(File.Exists(Content("Audio", "Voice", v.Voice + ".ogg")), v.Voice + " is not shipped"));

        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Tool("content_plan.py"));
        psi.ArgumentList.Add("voices");
        psi.ArgumentList.Add(Content("Resources", "contentPlan.json"));
        using var python = Process.Start(psi)!;
        // The output is drained before WaitForExit; the other way round, a long list could fill
        // the pipe and leave both processes waiting.
        var lines = python.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        python.WaitForExit();
        Assert.Equal(0, python.ExitCode);
        // Order counts as well as content: line n must be the nth voice, a tab and its text.
        Assert.Equal(voices.Select(v => v.Voice + "\t" + v.Text), lines);
    }

    [Fact]
    public void Each_chapter_plays_a_lesson_then_its_game_then_the_outros_placeholder_and_chapter_1_ends_with_the_song()
    {
        var plan = Shipped();
        var chapters = ProductChapters.Build(plan);
        Assert.Equal(plan.Chapters.Count, chapters.Count);
        // Each game takes three actions in a row: game k has its lesson at 3k, the game at 3k+1
        // and the placeholder at 3k+2, so the second game (k = 1) fills 3, 4 and 5.
        for (int n = 0; n < chapters.Count; n++)
        {
            var actions = chapters[n].elements;
            var games = plan.Chapters[n].Games;
            for (int k = 0; k < games.Count; k++)
            {
                Assert.Equal((ActionType.MOVIE, games[k].Lesson.Movie, ActionSubType.PART), (actions[3 * k].type, actions[3 * k].target, actions[3 * k].subType));
                Assert.Equal((ActionType.GAME, games[k].Scene), (actions[3 * k + 1].type, actions[3 * k + 1].target));
                Assert.Equal(ActionType.NONE, actions[3 * k + 2].type);
            }
            // The total rules out extra actions that the loop would not look at. Chapter 1 has one
            // more for the song: four games would give 13.
            Assert.Equal(3 * games.Count + (n == 0 ? 1 : 0), actions.Length);
        }
        var song = chapters[0].elements[^1];
        Assert.Equal((ActionType.JUMPER, "Cantec", ActionSubType.NON_VISUAL), (song.type, song.target, song.subType));
    }

    [Theory]
    [InlineData("""{"chapters":[]}""", "has no chapters")]
    [InlineData("""{"chapters":[{"number":2,"games":[{"scene":"cap2game1"}]}]}""", "Chapter 1 of the content plan is numbered 2")]
    [InlineData("""{"chapters":[{"number":1,"games":[]}]}""", "Chapter 1 of the content plan has no games")]
    [InlineData("""{"chapters":[{"number":1,"games":[{"scene":"cap1game2"}]}]}""", "the scene scheme names it \"cap1game1\"")]
    [InlineData("""{"chapters":[""", "not valid JSON")]
    [InlineData("""{"chapters":[{"number":1,"games":[{"scene":"cap1game1","levels":{"medie":{"rounds":3},"greu":{"rounds":5}}}]}]}""", "The levels of cap1game1 name \"greu\"")]
    public void A_plan_out_of_order_or_broken_is_refused_naming_what_is_wrong(string json, string message)
    {
        // Throws accepts this exact type only, so even the cut-off JSON must be reported as
        // InvalidDataException and not as the parser's own exception.
        var e = Assert.Throws<InvalidDataException>(() => ContentPlan.Parse(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_game_s_class_is_a_chapter_game_and_its_outros_are_named_after_it_and_shipped()
    {
        // Keyed by the short class name because that is what the plan stores; two games with the
        // same name in different namespaces would make ToDictionary throw.
        var games = typeof(ZivAve_MainGameScript).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(ZivAve_MainGameScript))).ToDictionary(t => t.Name);
        foreach (var (chapter, number, game) in Games(Shipped()))
        {
            var id = new GameId(chapter, number);
            Assert.True(games.ContainsKey(game.ClassName), $"{game.Scene} names the class \"{game.ClassName}\", which is no chapter game");
            // True asks for the good outro and false for the bad one; for chapter 1, game 1 the
            // bad one is c1o1b.mp4.
            Assert.Equal((id.OutroMovie(true), id.OutroMovie(false)), (game.GoodOutro.MovieFile, game.BadOutro.MovieFile));
            Assert.True(File.Exists(Content("StreamingAssets", game.GoodOutro.MovieFile)), game.GoodOutro.MovieFile + " is not shipped");
            Assert.True(File.Exists(Content("StreamingAssets", game.BadOutro.MovieFile)), game.BadOutro.MovieFile + " is not shipped");
        }
    }

    [Fact]
    public void Each_level_table_gives_both_levels_rounds_and_choices_and_chapter_1_has_all_of_its()
    {
        // Games without a level table are left out here, so only chapter 1 is held to a fixed
        // number of tables.
        var tables = Games(Shipped()).Where(g => g.Game.Levels is not null).ToList();
        Assert.Equal(4, tables.Count(g => g.Chapter == 1));
        Assert.All(tables, g =>
        {
            // Sorting makes the order of keys in the JSON irrelevant: ordinal order gives mare,
            // medie, and reversing it gives medie, mare. A missing or extra level breaks the
            // equality.
            Assert.Equal(DificultyLevel.Names, g.Game.Levels!.Keys.Order(StringComparer.Ordinal).Reverse());
            Assert.All(g.Game.Levels.Values, row => Assert.True(row["rounds"] >= 1 && row["choices"] >= 1, g.Game.Scene + " has a level without rounds or choices"));
        });
    }

    /// <summary>
    /// The number is the game's position in its chapter counted from 1, and it starts again with
    /// each chapter.
    /// </summary>
    private static IEnumerable<(int Chapter, int Number, ContentPlan.Game Game)> Games(ContentPlan plan) =>
        plan.Chapters.SelectMany(c => c.Games.Select((g, i) => (c.Number, i + 1, g)));

    [Fact]
    public void A_word_the_plan_does_not_have_is_an_error_naming_it()
    {
        var e = Assert.Throws<InvalidDataException>(() => Shipped().WordText("nosuchword"));
        Assert.Contains("nosuchword", e.Message, StringComparison.Ordinal);
    }
}
