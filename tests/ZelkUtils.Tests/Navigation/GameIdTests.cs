/*
 * Checks how game and chapter ids are turned into scene and movie names and read back again. Names
 * such as cap2game3 must survive a round trip through GameId and SceneNames, while anything not
 * written exactly that way is refused. GameId.DefineChapters sets a static table of games per
 * chapter that narrows what parsing accepts, so the result for one name depends on whether a test
 * has called it first.
 */
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Navigation;

public sealed class GameIdTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(2, 3, "cap2game3", "c2i3.mp4", "c2o3g.mp4", "c2o3b.mp4")]
    [InlineData(10, 2, "cap10game2", "c10i2.mp4", "c10o2g.mp4", "c10o2b.mp4")]
    [InlineData(12, 10, "cap12game10", "c12i10.mp4", "c12o10g.mp4", "c12o10b.mp4")]
    public void A_game_prints_its_scene_and_movies_and_reads_its_scene_back(int chapter, int game, string scene, string intro, string good, string bad)
    {
        // No chapter table is set in this test, so pairs such as 12 and 10 are accepted.
        var id = new GameId(chapter, game);

        Assert.Equal((scene, intro, good, bad), (id.SceneName, id.IntroMovie, id.OutroMovie(true), id.OutroMovie(false)));
        Assert.Equal(scene, SceneNames.Game(chapter, game));
        Assert.True(GameId.TryParse(scene, out var read));
        Assert.Equal(id, read);
        Assert.Equal(id, GameId.Parse(scene));
    }

    [Theory]
    [InlineData("Interface")]
    [InlineData("cap10game2")]
    [InlineData("cap5game1")]
    [InlineData("cap1game5")]
    [InlineData("cap2game4")]
    [InlineData("capXgameY")]
    [InlineData("cap0game1")]
    [InlineData("cap1game0")]
    [InlineData("cap01game1")]
    [InlineData("cap1game01")]
    [InlineData("cap2game")]
    [InlineData("game1cap2")]
    [InlineData("")]
    public void With_the_product_s_four_chapters_a_name_that_is_no_game_of_theirs_is_refused_naming_it(string scene)
    {
        // Entry n is the number of games in chapter n, counted from 1. Chapter 2 has 3 games, so
        // cap2game4 is refused, and cap5game1 fails because only 4 chapters exist.
        GameId.DefineChapters([4, 3, 5, 4]);

        Assert.False(GameId.TryParse(scene, out _));
        var refused = Assert.Throws<FormatException>(() => GameId.Parse(scene));
        Assert.Contains("\"" + scene + "\"", refused.Message);
        Assert.Contains("4 chapters", refused.Message);
    }

    [Theory]
    [InlineData("cap1game4", 1, 4)]
    [InlineData("cap3game5", 3, 5)]
    [InlineData("cap4game4", 4, 4)]
    public void The_last_game_of_each_chapter_is_a_game(string scene, int chapter, int game)
    {
        GameId.DefineChapters([4, 3, 5, 4]);

        Assert.Equal(new GameId(chapter, game), GameId.Parse(scene));
    }

    [Fact]
    public void Before_the_product_names_its_chapters_any_positive_pair_is_a_game_with_both_numbers_whole()
    {
        // The same cap10game2 is refused once the four-chapter table is set, so these checks hold
        // only while no table is defined. Zero is refused either way.
        Assert.Equal(new GameId(10, 2), GameId.Parse("cap10game2"));
        Assert.False(GameId.TryParse(null, out _));
        Assert.False(GameId.TryParse("cap0game3", out _));
    }

    [Theory]
    [InlineData("cap1", 1)]
    [InlineData("cap10", 10)]
    public void A_chapter_name_is_printed_and_read_back(string name, int chapter)
    {
        Assert.Equal(name, SceneNames.Chapter(chapter));
        Assert.True(SceneNames.TryParseChapter(name, out var read));
        Assert.Equal(chapter, read);
    }

    [Theory]
    [InlineData("cap")]
    [InlineData("cap0")]
    [InlineData("cap01")]
    [InlineData("capX")]
    [InlineData("cap1game1")]
    [InlineData("intro")]
    public void Other_names_are_no_chapter(string name) => Assert.False(SceneNames.TryParseChapter(name, out _));
}
