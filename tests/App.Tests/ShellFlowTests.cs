using App.Tests.Games;

namespace App.Tests;

/// <summary>The screens around the games, driven headless through the automation protocol as a child would.</summary>
public class ShellFlowTests
{
    private static List<string> Logs(AppProcess p) =>
        p.Send("""{"cmd":"logs","since":0}""")["entries"]!.AsArray().Select(e => e!["text"]!.GetValue<string>()).ToList();

    private static string Scene(AppProcess p) => p.Send("""{"cmd":"status"}""")["scene"]!.GetValue<string>();

    /// <summary>
    /// Steps until the scene is active. A movie is decoded in real time while headless frames take almost none,
    /// so the steps are spaced by short real pauses.
    /// </summary>
    private static void StepUntilScene(AppProcess p, string scene, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (Scene(p) != scene)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{scene} never opened; the active scene is {Scene(p)}:\n" + string.Join("\n", Logs(p)));
            Thread.Sleep(50);
            p.Send("""{"cmd":"step","frames":6}""");
        }
    }

    private static string MoviePath(AppProcess p)
    {
        for (int i = 0; i < 100; i++)
        {
            var components = p.Send("""{"cmd":"inspect","path":"/VideoPlayer"}""")["components"]?.AsArray();
            var player = components?.FirstOrDefault(c => c!["type"]!.GetValue<string>() == "VideoPlayer");
            if (player?["values"]?["Path"]?.GetValue<string>() is { Length: > 0 } path) return Path.GetFileName(path);
            p.Send("""{"cmd":"step","frames":2}""");
        }
        throw new InvalidOperationException("the video scene opened no movie");
    }

    /// <summary>A fresh profile's first visit plays the intro; skipping it returns to the main interface.</summary>
    private static void SkipFirstRunIntro(GameSession session)
    {
        session.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":10}""");
        session.Step(5);
        session.Click("/Skip");
        session.Send("""{"cmd":"waitFor","scene":"Interface","timeout":10}""");
        session.Step(5);
    }

    [Fact]
    public void The_first_run_reaches_the_main_interface_after_the_logo_and_plays_the_intro_once()
    {
        using var dir = new TempDir();
        using (var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path))
        {
            StepUntilScene(p, "Interface");
            StepUntilScene(p, "VideoPlayer");
            Assert.Equal("intro.mp4", MoviePath(p));
            p.Send("""{"cmd":"quit"}""");
            Assert.Equal(0, p.WaitForExit());
        }
        using (var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path))
        {
            StepUntilScene(p, "Interface");
            p.Send("""{"cmd":"step","frames":120}""");
            Assert.Equal("Interface", Scene(p));
            Assert.DoesNotContain(Logs(p), t => t.Contains("intro.mp4", StringComparison.Ordinal));
            p.Send("""{"cmd":"quit"}""");
            Assert.Equal(0, p.WaitForExit());
        }
    }

    [Fact]
    public void Chapter_3_opens_at_its_first_lesson_a_double_click_plays_it_and_Escape_returns_home()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click("/Chapters/Chapter3/cap3");
        session.Send("""{"cmd":"waitFor","scene":"Interface_Capitol","timeout":10}""");
        session.Step(5);
        var active = session.Values("/CapitolInterface", "CapitolInterface")["ActiveELement"]!.GetValue<string>();
        Assert.Equal("/cap3/1", active);

        session.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        session.Send("""{"cmd":"waitFor","scene":"Interface","timeout":10}""");

        session.Click("/Chapters/Chapter3/cap3");
        session.Send("""{"cmd":"waitFor","scene":"Interface_Capitol","timeout":10}""");
        session.Step(5);
        session.Click("/cap3/1");
        session.Click("/cap3/1");
        Assert.Equal("cap3part1.mp4", session.MovieOpened());
    }

    [Theory]
    [InlineData("/Chapters/Chapter1/cap1game1", "c1i1.mp4")]
    [InlineData("/Chapters/Chapter3/cap3game5", "c3i5.mp4")]
    public void A_game_button_plays_the_games_intro(string button, string movie)
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click(button);
        Assert.Equal(movie, session.MovieOpened());
    }
}
