/*
 * Plays the ColorizeByNumbers game on a small scene of three pictures, three colour circles and a
 * numbered label for each zone. The constructor builds the scene but runs no frame after adding
 * the game, so a test can still change levels or break the data before its first Frames call
 * starts play. From then on the tests tap circles and zones as a child would, reading from the
 * labels which circle a zone wants. They check the colouring, the cost of mistakes, both endings,
 * the level table and the refusal of data that does not fit.
 */
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class ColorizeByNumbersTests : IDisposable
{
    // Three pictures: every colour in the first, a colour twice in the second, only two colours in the third.
    private static readonly ColorsEnum[][] PictureColours =
    [
        [ColorsEnum.galben, ColorsEnum.roz, ColorsEnum.albastru],
        [ColorsEnum.roz, ColorsEnum.galben, ColorsEnum.roz, ColorsEnum.albastru],
        [ColorsEnum.albastru, ColorsEnum.galben],
    ];

    private readonly Fixture _f = new();
    private readonly LifeHUD _lives;
    private readonly ColorizeByNumbers _game;

    public ColorizeByNumbersTests()
    {
        _f.StartIn(SceneNames.Game(1, 3));
        _lives = GamePieces.Lives();
        var circles = Enumerable.Range(0, 3).Select(i => GamePieces.Sequence("Circle" + i, 3, clickable: true)).ToArray();
        var markers = Enumerable.Range(0, 3).Select(i => new SceneObject("Marker" + i)).ToArray();
        foreach (var m in markers) m.SetActive(false);
        var form = new SceneObject("Form");
        var pictures = PictureColours.Select((_, p) => new SceneObject("Picture" + p, form.Transform)).ToArray();
        // The arrays differ in length from picture to picture (3, 4 and 2 zones), and zones and
        // labels must match in length for each picture.
        var zones = PictureColours.Select((colours, p) => new MultiDimensionalColoredFormArray(colours.Length)).ToArray();
        var labels = PictureColours.Select((colours, p) => new MultiDimensionalSpriteArray(colours.Length)).ToArray();
        for (int p = 0; p < PictureColours.Length; p++)
            for (int z = 0; z < PictureColours[p].Length; z++)
            {
                zones[p][z] = GamePieces.Zone<ColoredForm>("Zone" + p + "_" + z, pictures[p].Transform);
                zones[p][z].colorsEnum = PictureColours[p][z];
                labels[p][z] = GamePieces.Sequence("Label" + p + "_" + z, 3, pictures[p].Transform);
            }
        using (ConstructionScope.Begin())
        {
            _game = new SceneObject("Game").AddComponent<ColorizeByNumbers>();
            _game.lifeHUD = _lives;
            _game.coloredCircles = circles;
            _game.coloredCirclesChecked = markers;
            var sequence = form.AddComponent<ObjectSequence>();
            sequence.children = pictures;
            _game.form = sequence;
            _game.formColors = zones;
            _game.formNumbers = labels;
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Follows the game's current picture, so the result changes as soon as a picture is finished.
    /// Keep a local copy where one picture's zones are needed throughout.
    /// </summary>
    private ColoredForm[] Zones => _game.formColors[_game.currentFormIndex].elements;

    /// <summary>
    /// The child a label shows is the index of the circle to pick, not the colour itself; the
    /// colour is what that circle shows.
    /// </summary>
    private int LabelOf(int zone) => (int)_game.formNumbers[_game.currentFormIndex][zone].CurrentChildIndex;

    /// <summary>
    /// Tapping works as a switch: a second tap on the picked circle drops it. Callers compare
    /// selectedNumberIndex first where the circle may already be picked.
    /// </summary>
    private void Pick(int circle) => GamePieces.Tap(_game.coloredCircles[circle]);

    /// <summary>
    /// Compares labels and not positions, because the second picture has roz twice and the other
    /// roz zone would be a right answer. Every picture has at least two colours, so a match exists.
    /// </summary>
    private int Wrong(int zone) => Enumerable.Range(0, Zones.Length).First(z => LabelOf(z) != LabelOf(zone));

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Each_number_names_the_circle_that_shows_its_zones_colour_and_the_game_ends_well_after_every_picture(int seed)
    {
        // The seed is set before the first frame so that the draws made at the start can be
        // repeated; two seeds try two different runs.
        PlatformRandom.InitState(seed);
        _f.Frames();
        var shown = new List<int>();
        while (!_game.gameIsDead)
        {
            Assert.True(_game.canClick);
            shown.Add(_game.currentFormIndex);
            Assert.True(_game.form!.children[_game.currentFormIndex].ActiveSelf);
            var circleColours = _game.coloredCircles.Select(c => (int)c.CurrentChildIndex).ToArray();
            // The circles are shuffled, but each colour must appear once, or a label could not
            // name a single circle.
            Assert.Equal([0, 1, 2], circleColours.Order());
            // The last zone coloured brings the next picture at once (there is no celebration to wait for).
            var zones = Zones;
            var labels = Enumerable.Range(0, zones.Length).Select(LabelOf).ToArray();
            for (int z = 0; z < zones.Length; z++)
            {
                // Follows the chain the child has to follow: the label gives a circle, and that
                // circle must show the zone's own colour.
                Assert.Equal((int)zones[z].colorsEnum, circleColours[labels[z]]);
                if (_game.selectedNumberIndex != labels[z]) Pick(labels[z]);
                GamePieces.Tap(zones[z]);
                Assert.True(zones[z].IsColoured());
            }
        }
        // The order of the pictures is random, so the list is sorted first; the comparison then
        // shows that all three came up and none came twice.
        Assert.Equal([0, 1, 2], shown.Order());
        Assert.Equal(new GameId(1, 3).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(1, _f.Count("END GAME GOOD!"));
        Assert.Equal(5, _lives.currentLifes);
    }

    /// <summary>Colours every zone of every picture right, until the game ends; the pictures shown in order.</summary>
    private List<int> ColourAll()
    {
        var shown = new List<int>();
        while (!_game.gameIsDead)
        {
            shown.Add(_game.currentFormIndex);
            // Zones is read anew at each step, so the loop can run on into the next picture. After
            // a picture of two zones z becomes 2, and if the next has three, its last zone is
            // coloured in this pass; the following pass lists that picture and colours the rest.
            for (int z = 0; z < Zones.Length; z++)
            {
                if (_game.selectedNumberIndex != LabelOf(z)) Pick(LabelOf(z));
                GamePieces.Tap(Zones[z]);
            }
        }
        return shown;
    }

    /// <summary>
    /// The pictures column is the number of rounds really played. A mare row with 2 rounds plays 2
    /// pictures; one with 4 or 0 rounds, or with 4 choices for 3 circles, is refused with one error
    /// and the game takes medie's 3. With medie selected the mare row has no effect.
    /// </summary>
    [Theory]
    [InlineData(DificultyLevel.Medie, 2, 3, 3, null)]
    [InlineData(DificultyLevel.Mare, 2, 3, 2, null)]
    [InlineData(DificultyLevel.Mare, 4, 3, 3, "rounds 4 with 3 pictures")]
    [InlineData(DificultyLevel.Mare, 0, 3, 3, "rounds 0")]
    [InlineData(DificultyLevel.Mare, 2, 4, 3, "choices 4 with 3 colour circles")]
    public void The_level_gives_the_pictures_to_colour_and_a_row_the_scene_cannot_play_falls_back_to_medie(int selected, int mareRounds, int mareChoices, int pictures, string? error)
    {
        DificultyLevel.SelectedDifficulty = selected;
        // Replaced before the first frame, because the game picks its row when it starts.
        _game.levels = new Dictionary<string, IReadOnlyDictionary<string, int>>
        {
            ["medie"] = new Dictionary<string, int> { ["rounds"] = 3, ["choices"] = 3 },
            ["mare"] = new Dictionary<string, int> { ["rounds"] = mareRounds, ["choices"] = mareChoices },
        };
        _f.Frames();
        Assert.Equal((pictures, 3), (_game.Rounds, _game.Choices));

        var shown = ColourAll();

        Assert.Equal(pictures, shown.Distinct().Count());
        Assert.Equal(new GameId(1, 3).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        var errors = _f.Texts(LogKind.Error);
        if (error is null) Assert.Empty(errors);
        else Assert.Contains(error, Assert.Single(errors));
    }

    [Fact]
    public void A_zone_tapped_with_no_circle_picked_does_nothing_and_costs_nothing()
    {
        _f.Frames();
        GamePieces.Tap(Zones[0]);
        // The two taps pick the circle and drop it again, so the zone tap below meets the same
        // state as the first one: index -1, no marker and no life lost.
        Pick(1);
        Pick(1);
        GamePieces.Tap(Zones[0]);

        Assert.Equal(-1, _game.selectedNumberIndex);
        Assert.All(_game.coloredCirclesChecked, m => Assert.False(m.ActiveSelf));
        Assert.False(Zones[0].IsColoured());
        Assert.Equal(5, _lives.currentLifes);
        Assert.Equal(0, _f.Count("Bad click!"));
    }

    [Fact]
    public void A_refused_zone_costs_no_second_life_until_a_right_zone_is_coloured()
    {
        _f.Frames();
        int right = 0, wrong = Wrong(0);
        Pick(LabelOf(right));
        Assert.True(_game.coloredCirclesChecked[LabelOf(right)].ActiveSelf);

        // The first wrong tap costs a life (5 to 4) and the second is ignored. Colouring a right
        // zone ends that grace, so the wrong tap at the end costs another (4 to 3), giving two
        // "Bad click!" lines for three wrong taps.
        GamePieces.Tap(Zones[wrong]);
        GamePieces.Tap(Zones[wrong]);
        Assert.Equal(4, _lives.currentLifes);
        Assert.False(Zones[wrong].IsColoured());

        GamePieces.Tap(Zones[right]);
        Assert.True(Zones[right].IsColoured());
        Assert.False(_game.formNumbers[_game.currentFormIndex][right].SceneObject.ActiveSelf);
        // A zone that is already coloured ignores the tap: it costs no life and formsColored stays
        // at 1. That counter goes up with each zone, not with each finished picture.
        GamePieces.Tap(Zones[right]);
        GamePieces.Tap(Zones[wrong]);

        Assert.Equal(3, _lives.currentLifes);
        Assert.Equal(2, _f.Count("Bad click!"));
        Assert.Equal(1, _game.formsColored);
    }

    [Fact]
    public void The_last_life_says_bad_click_then_ends_the_game_badly_and_no_tap_is_answered_after_the_end()
    {
        _f.Frames();
        // Leaves one life of five, so the single wrong tap below is the one that ends the game.
        // The tap after it would be right and must still be ignored.
        for (int i = 0; i < 4; i++) _lives.decreaseLifes();
        Pick(LabelOf(0));
        GamePieces.Tap(Zones[Wrong(0)]);
        GamePieces.Tap(Zones[0]);

        Assert.True(_game.gameIsDead);
        Assert.False(Zones[0].IsColoured());
        Assert.Equal(new GameId(1, 3).OutroMovie(false), MovieConfig.lastInstance!.targetMovie);
        var texts = _f.Logs.Select(e => e.Text).ToList();
        Assert.True(texts.IndexOf("Bad click!") < texts.IndexOf("END GAME BAD!"), string.Join(" | ", texts));
        // Also guards the order check above, which a missing "Bad click!" would pass, since
        // IndexOf then gives -1.
        Assert.Equal(1, _f.Count("Bad click!"));
    }

    /// <summary>
    /// The first fault gives the four-zone picture only three labels. The second gives the circles
    /// two colours, so albastru cannot be shown by any circle.
    /// </summary>
    [Theory]
    [InlineData("numbers", "formColors[1] (4), formNumbers[1] (3)")]
    [InlineData("colours", "albastru, which the colour circles (2 colours)")]
    public void Scene_data_that_cannot_be_played_keeps_the_game_from_starting(string fault, string error)
    {
        if (fault == "numbers") _game.formNumbers[1] = new MultiDimensionalSpriteArray(3);
        else _game.coloredCircles = Enumerable.Range(0, 3).Select(i => GamePieces.Sequence("TwoColours" + i, 2, clickable: true)).ToArray();
        _f.Frames();

        Assert.False(_game.canClick);
        // The random picture order is still unset, so the check stops the game before it draws
        // anything.
        Assert.Null(_game.rndForm);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains(error));
    }
}
