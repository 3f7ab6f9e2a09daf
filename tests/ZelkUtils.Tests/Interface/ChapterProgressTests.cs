using ZelkEngine;
using ZelkUtils.Interface.InterfacePlayList;

namespace ZelkUtils.Tests.Interface;

/// <summary>Where a chapter starts again: the first lesson or game not yet done, kept per profile by its target.</summary>
public sealed class ChapterProgressTests : IDisposable
{
    private readonly Fixture _f = new();

    public ChapterProgressTests() => ChapterProgress.profile = "copil";

    public void Dispose()
    {
        ChapterProgress.profile = "";
        _f.Dispose();
    }

    /// <summary>A chapter as the product builds it: lesson, game, placeholder per game, then optionally the song.</summary>
    private static ActionList Chapter(int games, bool song = false, int from = 1)
    {
        var actions = new List<InterfaceAction>();
        for (int k = from; k < from + games; k++)
        {
            actions.Add(new InterfaceAction(ActionType.MOVIE, "cap1part" + k, ActionSubType.PART));
            actions.Add(new InterfaceAction(ActionType.GAME, "cap1game" + k, ActionSubType.NONE));
            actions.Add(new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE));
        }
        if (song) actions.Add(new InterfaceAction(ActionType.JUMPER, "Cantec", ActionSubType.NON_VISUAL));
        return new ActionList(actions);
    }

    [Theory]
    // Nothing done yet: the first lesson.
    [InlineData(new int[0], 0)]
    // The lesson done: its game.
    [InlineData(new[] { 1 }, 1)]
    // The game done (the chapter rests on the placeholder after it): the next lesson.
    [InlineData(new[] { 1, 2 }, 3)]
    // Progress is only ever kept forward: a replayed first lesson does not move it back.
    [InlineData(new[] { 1, 2, 4, 1 }, 4)]
    // Only the song is left, or the chapter is finished: it starts again from its beginning.
    [InlineData(new[] { 6 }, 0)]
    [InlineData(new[] { 7 }, 0)]
    public void Re_entering_starts_at_the_first_item_not_yet_done(int[] reached, int resume)
    {
        var chapter = Chapter(2, song: true);
        foreach (var index in reached) ChapterProgress.Reached(0, chapter, index);
        Assert.Equal(resume, ChapterProgress.ResumeIndex(0, chapter));
    }

    [Fact]
    public void A_remembered_item_gone_from_the_plan_starts_the_chapter_at_its_first_item_and_other_chapters_and_profiles_keep_their_own()
    {
        ChapterProgress.Reached(0, Chapter(3), 4);
        Assert.Equal(4, ChapterProgress.ResumeIndex(0, Chapter(3)));
        // The same chapter in a later plan whose games were renumbered.
        Assert.Equal(0, ChapterProgress.ResumeIndex(0, Chapter(3, from: 5)));
        Assert.Equal(0, ChapterProgress.ResumeIndex(1, Chapter(3)));
        ChapterProgress.profile = "altcopil";
        Assert.Equal(0, ChapterProgress.ResumeIndex(0, Chapter(3)));
    }

    [Fact]
    public void Moving_a_registered_chapter_on_records_its_progress_and_the_store_keeps_it()
    {
        ActionList.AddCapitol(Chapter(2).actions);
        var chapter = ActionList.chapters[0];
        ActionList.currentChapterIndex = 0;
        // The first game ends: the chapter moves on to the placeholder after it, which opens nothing.
        chapter.currentIndex = 1;
        chapter.ProccessAction(true);

        Assert.True(KeyValueStore.HasKey(ChapterProgress.KeyPrefix + "copil_1"));
        Assert.Equal(3, ChapterProgress.ResumeIndex(0, chapter));
    }
}
