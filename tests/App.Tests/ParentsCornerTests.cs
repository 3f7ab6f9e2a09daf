/*
 * Opens the parents' corner on a temporary data folder and reads its labels and stars to see what
 * it makes of the saved progress. The progress comes from one of three states: an empty folder, a
 * store file written before the start, or a game really played to its end by CornerAfterAWin.
 * Starting over is then answered yes, no or with Escape, and both the screen and the files on disk
 * are compared with what should remain. The folder is declared before the session in each test, so
 * the session is disposed first.
 */
using App.Tests.Games;

namespace App.Tests;

/// <summary>The parents' corner through the protocol: what it shows of a game just won, and starting over.</summary>
public class ParentsCornerTests
{
    private const string Row = "/Canvas/Chapter1/cap1game1";

    private static string Text(GameSession s, string path) => s.Values(path, "Label")["Text"]!.GetValue<string>();

    /// <summary>The log-counting game won on a fresh data folder, then the corner opened.</summary>
    private static GameSession CornerAfterAWin(TempDir dir)
    {
        // The caller owns both the folder and the returned session. The game is started directly,
        // without the main interface or its intro.
        var s = GameSession.Start("cap1game1", dir.Path);
        ShellFlowTests.PlayCountWoodWellAndContinue(s);
        // Loads the corner by command, so the parents' gate is not part of these tests.
        s.Send("""{"cmd":"load","scene":"ParentsCorner"}""");
        s.WaitForScene("ParentsCorner");
        return s;
    }

    [Fact]
    public void With_no_progress_every_item_shows_not_yet_done()
    {
        using var dir = new TempDir();
        using var s = GameSession.Start("ParentsCorner", dir.Path);
        s.WaitForScene("ParentsCorner");
        // Pairs of chapter and number of games, 4 + 3 + 5 + 4 = 16 rows; a game added to a chapter
        // needs its count raised here.
        foreach (var (chapter, games) in new[] { (1, 4), (2, 3), (3, 5), (4, 4) })
        {
            // Only the ending is compared, because the label begins with its own caption, such as
            // "Până aici: ".
            Assert.EndsWith("încă nu", Text(s, $"/Canvas/Chapter{chapter}/Furthest"), StringComparison.Ordinal);
            for (int g = 1; g <= games; g++)
            {
                var row = $"/Canvas/Chapter{chapter}/cap{chapter}game{g}";
                Assert.EndsWith("încă nu", Text(s, row + "/Lesson"), StringComparison.Ordinal);
                Assert.EndsWith("încă nu", Text(s, row + "/Played"), StringComparison.Ordinal);
                Assert.False(s.Exists(row + "/Star0"));
            }
        }
    }

    /// <summary>
    /// The cases are the forms a kept place can take: a game shows its title, a lesson its number
    /// (cap3part4 gives "lecția 4"), the finished mark its own words, and an unknown game falls
    /// back to "not yet".
    /// </summary>
    [Theory]
    [InlineData("cap3game2", "Vehicule la fel")]
    [InlineData("cap3part4", "lecția 4")]
    [InlineData("*finished*", "capitol terminat")]
    [InlineData("cap9game9", "încă nu")]
    public void How_far_a_chapter_got_is_the_place_it_resumes_at_and_starting_over_forgets_it(string kept, string shown)
    {
        using var dir = new TempDir();
        // The file must be in place before the session starts, so that the corner finds the
        // progress already there.
        var store = Path.Combine(dir.Path, "persistent", "keyvalue.json");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        // With three dollar signs only triple braces are filled in, so the JSON's own single and
        // double braces stay as text.
        File.WriteAllText(store, $$$"""{"CHAPTER_PROGRESS_copil_3":{"string":"{{{kept}}}"}}""");
        using var s = GameSession.Start("ParentsCorner", dir.Path);
        s.WaitForScene("ParentsCorner");
        Assert.Equal("Până aici: " + shown, Text(s, "/Canvas/Chapter3/Furthest"));
        // The key ends in 3, so chapter 2 must be untouched by it.
        Assert.Equal("Până aici: încă nu", Text(s, "/Canvas/Chapter2/Furthest"));

        s.Click("/Canvas/StartOver");
        s.Click("/MessageBox/Frame/Yes");
        // The corner is already the open scene, so waiting for its name alone could succeed before
        // anything was cleared; the log line comes first.
        s.WaitForLog("The profile's progress was cleared.");
        s.WaitForScene("ParentsCorner");
        Assert.Equal("Până aici: încă nu", Text(s, "/Canvas/Chapter3/Furthest"));
        // The key must be gone from the file too, not just from the screen.
        Assert.DoesNotContain("CHAPTER_PROGRESS_copil_3", File.ReadAllText(store), StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_just_won_shows_its_star_and_play_and_starting_over_clears_it_but_not_another_profiles_file()
    {
        using var dir = new TempDir();
        using var s = CornerAfterAWin(dir);

        Assert.True(s.Exists(Row + "/Star0"));
        Assert.StartsWith("jucat o dată · azi", Text(s, Row + "/Played"), StringComparison.Ordinal);
        Assert.Equal("Până aici: Numărăm buștenii", Text(s, "/Canvas/Chapter1/Furthest"));
        Assert.False(s.Exists("/Canvas/Chapter1/cap1game2/Star0"));

        // Another child's progress beside this one's, as the same store writes it.
        var own = Directory.GetFiles(dir.Path, "copil_points*", SearchOption.AllDirectories);
        // Without this check an empty list would let the final comparison pass with nothing
        // compared.
        Assert.NotEmpty(own);
        // The bytes are kept in memory, so the files can be compared after the clearing.
        var other = own.Select(f => (Path: f.Replace("copil_points", "frate_points", StringComparison.Ordinal), Bytes: File.ReadAllBytes(f))).ToList();
        foreach (var (path, bytes) in other) File.WriteAllBytes(path, bytes);

        s.Click("/Canvas/StartOver");
        s.Step(2);
        Assert.True(s.Active("/MessageBox"));
        // The star is still there while the question is open: asking alone clears nothing.
        Assert.True(s.Exists(Row + "/Star0"));
        s.Click("/MessageBox/Frame/Yes");
        s.WaitForLog("The profile's progress was cleared.");
        s.WaitForScene("ParentsCorner");

        Assert.False(s.Exists(Row + "/Star0"));
        Assert.Equal("Jucat: încă nu", Text(s, Row + "/Played"));
        Assert.Equal("Până aici: încă nu", Text(s, "/Canvas/Chapter1/Furthest"));
        // The other profile's files must be the same byte for byte.
        foreach (var (path, bytes) in other) Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void Starting_over_answered_no_or_escape_keeps_everything()
    {
        using var dir = new TempDir();
        using var s = CornerAfterAWin(dir);

        s.Click("/Canvas/StartOver");
        s.Click("/MessageBox/Frame/No");
        s.Step(3);
        s.Click("/Canvas/StartOver");
        s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        s.Step(3);
        // Escape with the box open closes just the box, and the corner stays.
        Assert.False(s.Active("/MessageBox"));
        Assert.Equal("ParentsCorner", s.Scene);
        Assert.True(s.Exists(Row + "/Star0"));

        // With nothing on top, Escape leaves for the main interface (which plays its intro on a first run).
        s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        // Either scene is accepted, because the main interface may already have passed on to its
        // intro.
        s.WaitUntil(() => s.Scene is "Interface" or "VideoPlayer", "the main interface");
    }
}
