/*
 * Checks the chapter screen: how numbered children become lessons and games, which one is
 * highlighted, and what a tap, the play handler and Escape open. The constructor registers the
 * scenes that can follow and makes a chapter with two games current. Capitol then builds the
 * container, the indicator and the interface, and runs a frame so that the elements are resolved
 * before a test looks at them. Results are read from the active element, the chapter's
 * currentIndex, the movie record and the list of scenes built.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.CapitolInterface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Tests.Interface;

public sealed class CapitolInterfaceTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly List<string> _built = new();

    public CapitolInterfaceTests()
    {
        foreach (var name in new[] { SceneNames.Interface, SceneNames.VideoPlayer, "cap1game2" })
            _f.World.Scenes.Register(name, _ => _built.Add(name));
        _f.Start();
        ShellTestKit.Chapters(2);
        // The current chapter picks the container, so index 0 goes with the single entry that
        // Capitol puts into capitols.
        ActionList.currentChapterIndex = 0;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A chapter container with children of these names, resolved into elements, under a chapter interface.</summary>
    private CapitolInterface Capitol(params string[] children)
    {
        CapitolInterface capitol;
        // Container, indicator and interface refer to one another, so they are wired up within one
        // scope before the frame below runs.
        using (ConstructionScope.Begin())
        {
            var container = new SceneObject("cap1");
            foreach (var name in children) ShellTestKit.Picture(name, container.Transform);
            container.AddComponent<CapButtonResolver>();
            container.SetActive(false);
            var indicator = new SceneObject("Indicator").AddComponent<InterfaceIndicator>();
            // The first ring is for lessons and the second for games.
            indicator.indicators = [new SceneObject("LessonRing"), new SceneObject("GameRing")];
            capitol = new SceneObject("CapitolInterface").AddComponent<CapitolInterface>();
            capitol.capitols = [container];
            capitol.indicator = indicator;
        }
        _f.Frames();
        return capitol;
    }

    [Fact]
    public void Children_3_1_2_become_lesson_1_game_1_lesson_2_and_other_names_are_left_alone()
    {
        var capitol = Capitol("3", "1", "2", "title");

        var elements = capitol.currentCapitolElements.Select(e => (e.SceneObject.Name, e.type, e.ElementID)).OrderBy(e => e.Name).ToList();
        // Odd numbers are lessons and even ones games, counted in pairs: 1 is lesson 1, 2 is game
        // 1, 3 is lesson 2. The children are given as 3, 1, 2, so the number decides and not the
        // position.
        Assert.Equal([("1", CapElementType.LESSON, 1), ("2", CapElementType.GAME, 1), ("3", CapElementType.LESSON, 2)], elements);
        Assert.Null(capitol.capitols[0]!.Transform.Children.Single(c => c.SceneObject.Name == "title").SceneObject.GetComponent<Element>());
    }

    [Fact]
    public void The_chapters_position_is_highlighted_and_one_tap_on_another_element_rings_it_and_plays_it()
    {
        // The list runs lesson, game, placeholder, lesson, game. Index 3 is therefore lesson 2,
        // which is child "3", as the placeholder has no child of its own.
        ActionList.chapters[0].currentIndex = 3;
        var capitol = Capitol("1", "2", "3", "4");
        Assert.Equal("3", capitol.ActiveELement!.SceneObject.Name);
        Assert.True(capitol.indicator!.GetComponent<InterfaceIndicator>()!.indicators[0]!.ActiveSelf);

        var game = capitol.currentCapitolElements.Single(e => e.SceneObject.Name == "4");
        var events = game.SceneObject.GetComponent<MouseEventSystem>()!;
        events.dispatchMouse(MouseEventType.CLICK);
        Assert.Same(game, capitol.ActiveELement);
        Assert.Equal(game.Transform.Position, capitol.indicator.Transform.Position);
        // The second click of a double tap finds the navigator busy: one navigation only.
        events.dispatchMouse(MouseEventType.CLICK);
        _f.Frames(2);

        // Child "4" is game 2, at index 4 of the list, and its scene is cap1game2.
        Assert.Equal(4, ActionList.chapters[0].currentIndex);
        Assert.Equal(["cap1game2"], _built);
    }

    [Fact]
    public void A_lesson_plays_its_movie_through_the_chapters_list()
    {
        var capitol = Capitol("1", "2");
        Assert.Equal("1", capitol.ActiveELement!.SceneObject.Name);

        // Called without a sender, it plays the active element, here lesson 1.
        capitol.handlePlay(null, MouseEventType.CLICK);
        _f.Frames(2);

        Assert.Equal("cap1part1.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Contains(SceneNames.VideoPlayer, _built);
    }

    [Fact]
    public void An_empty_container_warns_and_Escape_still_returns_to_the_main_interface()
    {
        var capitol = Capitol();

        Assert.Null(capitol.ActiveELement);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("no elements", StringComparison.Ordinal));
        // The key is only queued here; the frames that follow deliver it and load the scene.
        _f.World.Input.QueueKey(KeyCode.Escape, true);
        _f.Frames(3);
        Assert.Contains(SceneNames.Interface, _built);
    }
}
