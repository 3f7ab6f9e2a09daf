/*
 * Proves that building a new Fixture clears the static state an earlier test left in the process.
 * Each table entry pairs an action that dirties one static with a probe that sees the dirt; the
 * test runs both under one fixture, then probes again under a second.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface;
using ZelkUtils.Interface.DebugUtils;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Sound;

namespace ZelkUtils.Tests;

public class FixtureTests
{
    /// <summary>State one test leaves behind, and how the next test would see it still there.</summary>
    public static TheoryData<string> Leftovers() => new(s_leftovers.Keys);

    /// <summary>
    /// Each probe compares with the value after a reset, which is not always zero:
    /// currentChapterIndex and lastState rest at -1, LastScore at 0.
    /// </summary>
    private static readonly Dictionary<string, (Action Leave, Func<bool> StillThere)> s_leftovers = new()
    {
        ["navigator"] = (() => Navigator.getInstance(), () => Navigator.instance is not null),
        ["sound manager"] = (() => SoundManager.getInstance(), () => SoundManager.Current is not null),
        ["chapter played"] = (() => ActionList.currentChapterIndex = 2, () => ActionList.currentChapterIndex != -1),
        ["difficulty"] = (() => DificultyLevel.SelectedDifficulty = 1, () => DificultyLevel.SelectedDifficulty != 0),
        ["no-cache switch"] = (() => HTTPLoader.forceNoCache = true, () => HTTPLoader.forceNoCache),
        ["video error shown"] = (() => MainInterface.ShowedVideoError = true, () => MainInterface.ShowedVideoError),
        ["last game end"] = (() => DebugBuildGameEndState.lastState = 1, () => DebugBuildGameEndState.lastState != -1),
        ["last score"] = (() => StarsScoreHelper.LastScore = 3, () => StarsScoreHelper.LastScore != 0),
        ["offline intro"] = (() => CapButton.isIntroOffline = true, () => CapButton.isIntroOffline),
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void Nothing_one_test_leaves_in_the_process_reaches_the_next(string leftover)
    {
        var (leave, stillThere) = s_leftovers[leftover];
        using (var f = new Fixture())
        {
            f.Start();
            leave();
            // Without this check, a probe that never notices its leftover would let the final
            // assert pass for nothing.
            Assert.True(stillThere());
        }

        // The constructor does the clearing, so no frame or Start is needed before the probe.
        using var next = new Fixture();

        Assert.False(stillThere());
    }
}
