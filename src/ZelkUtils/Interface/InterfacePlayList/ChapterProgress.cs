using ZelkEngine;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>
/// How far the child has come in each chapter, kept per profile: the first action not yet done, by its target, so
/// that a content plan that changed meanwhile cannot put the child on the wrong item (an unknown target starts the
/// chapter from its beginning). Re-entering a chapter starts there.
/// </summary>
public static class ChapterProgress
{
    public const string KeyPrefix = "CHAPTER_PROGRESS_";

    /// <summary>The profile whose progress is kept; the product sets it.</summary>
    public static string profile = "";
    private static readonly bool s_registered = ProcessState.Register(typeof(ChapterProgress), () => profile = "");

    /// <summary>What is kept for a chapter that was finished: it starts again from its beginning.</summary>
    public const string Finished = "*finished*";

    private static string Key(int chapterIndex) => KeyPrefix + profile + "_" + (chapterIndex + 1);

    /// <summary>The chapter has reached <paramref name="index"/>: every action before it is done. Only progress is kept.</summary>
    public static void Reached(int chapterIndex, ActionList chapter, int index)
    {
        if (index <= Remembered(chapterIndex, chapter)) return;
        // A placeholder has no name of its own: the next action that has one stands for the place.
        while (index < chapter.actions.Count && chapter.actions[index].target.Length == 0) index++;
        KeyValueStore.SetString(Key(chapterIndex), index >= chapter.actions.Count ? Finished : chapter.actions[index].target);
        KeyValueStore.TrySave();
    }

    /// <summary>The target of the first action not yet done in chapter <paramref name="chapterIndex"/> (<see cref="Finished"/> when all are), or null when nothing is kept.</summary>
    public static string? ReachedTarget(int chapterIndex) =>
        KeyValueStore.HasKey(Key(chapterIndex)) ? KeyValueStore.GetString(Key(chapterIndex), Finished) : null;

    /// <summary>Forgets how far the profile came in chapter <paramref name="chapterIndex"/>.</summary>
    public static void Forget(int chapterIndex)
    {
        if (!KeyValueStore.HasKey(Key(chapterIndex))) return;
        KeyValueStore.DeleteKey(Key(chapterIndex));
        KeyValueStore.TrySave();
    }

    /// <summary>The remembered position of the chapter: 0 when nothing is remembered or the target is gone; the list's length when finished.</summary>
    public static int Remembered(int chapterIndex, ActionList chapter)
    {
        if (!KeyValueStore.HasKey(Key(chapterIndex))) return 0;
        var target = KeyValueStore.GetString(Key(chapterIndex), Finished);
        if (target == Finished) return chapter.actions.Count;
        int at = chapter.actions.FindIndex(a => a.target == target);
        return Math.Max(at, 0);
    }

    /// <summary>
    /// Where re-entering the chapter starts: the first action with an element (a lesson or a game) at or after the
    /// remembered one; the beginning when the chapter was finished or only actions without elements remain.
    /// </summary>
    public static int ResumeIndex(int chapterIndex, ActionList chapter)
    {
        for (int i = Remembered(chapterIndex, chapter); i < chapter.actions.Count; i++)
            if (chapter.actions[i].parseName() is not null) return i;
        return 0;
    }
}
