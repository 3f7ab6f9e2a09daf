/*
 * Plays a map-colouring game in which the player picks a shape from a three-slot legend and taps
 * the zones of the matching colour. The constructor builds the lives, the legend slots, seven
 * zones and their shapes, but runs no frame, so a test can still change the seed, levels or slots
 * before the game starts. Pick and TapZone then drive the game as taps, and the tests read its
 * public state and its log. A colour's number doubles as its legend slot, which ties the picks to
 * the zones.
 */
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class RomanianMapTests : IDisposable
{
    /// <summary>
    /// Each slot and zone holds this many shapes. It must be at least 3 for the legend to show
    /// three different ones.
    /// </summary>
    private const int Shapes = 5;

    /// <summary>
    /// Entry i is the colour of zone i: two maro, three galben and two verde. Each value also
    /// indexes leftForms, so it must lie between 0 and 2.
    /// </summary>
    private static readonly MapColorsEnum[] ZoneColours =
        [MapColorsEnum.maro, MapColorsEnum.maro, MapColorsEnum.galben, MapColorsEnum.galben, MapColorsEnum.galben, MapColorsEnum.verde, MapColorsEnum.verde];

    private readonly Fixture _f = new();
    private readonly LifeHUD _lives;
    private readonly RomanianMap _game;

    public RomanianMapTests()
    {
        _f.StartIn("cap1game4");
        _lives = GamePieces.Lives();
        var slots = Enumerable.Range(0, 3).Select(j =>
        {
            var slot = GamePieces.Sequence("Slot" + j, Shapes, clickable: true);
            // Glow is added as the shape's first child and starts hidden. The glow test finds it
            // with GetChild(0), so nothing may be added to the shape before it.
            foreach (var shape in slot.children) new SceneObject("Glow", shape.Transform).SetActive(false);
            return slot;
        }).ToArray();
        var map = new SceneObject("Map");
        var zones = ZoneColours.Select((c, i) =>
        {
            var zone = GamePieces.Zone<ColoredMapZones>("Zone" + i, map.Transform);
            zone.mapColorsEnum = c;
            return zone;
        }).ToArray();
        using (ConstructionScope.Begin())
        {
            _game = new SceneObject("Game").AddComponent<RomanianMap>();
            _game.lifeHUD = _lives;
            _game.leftForms = slots;
            _game.mapColoredMapZones = zones;
            // Zones, shapes and colour objects are matched by index, so the three arrays must keep
            // the same length and order.
            _game.mapForms = zones.Select((_, i) => GamePieces.Sequence("Shape" + i, Shapes, map.Transform)).ToArray();
            _game.mapColors = zones.Select(z => z.SceneObject).ToArray();
        }
    }

    public void Dispose() => _f.Dispose();

    private void Pick(int slot) => GamePieces.Tap(_game.leftForms[slot]);

    private void TapZone(int zone) => GamePieces.Tap(_game.mapColoredMapZones[zone]);

    /// <summary>
    /// For example, galben gives the zones 2, 3 and 4.
    /// </summary>
    private int[] ZonesOf(MapColorsEnum colour) => Enumerable.Range(0, ZoneColours.Length).Where(i => ZoneColours[i] == colour).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_legend_shows_three_different_shapes_and_every_zone_the_shape_of_its_colour(int seed)
    {
        // The seed is set before the first frame, so that each row gives a repeatable draw.
        PlatformRandom.InitState(seed);
        _f.Frames();
        var legend = _game.leftForms.Select(s => (int)s.CurrentChildIndex).ToArray();

        Assert.Equal(3, legend.Distinct().Count());
        Assert.Equal(legend, _game.formToColorIndexes);
        // Zone 5, for instance, is verde, whose number is 2, so its shape must be the one in
        // legend slot 2.
        for (int i = 0; i < ZoneColours.Length; i++)
            Assert.Equal(legend[(int)ZoneColours[i]], (int)_game.mapForms[i].CurrentChildIndex);
        Assert.True(_game.canClick);
    }

    /// <summary>Colours the whole map right, slot after slot.</summary>
    private void ColourTheMap()
    {
        // The slot number is cast straight to the colour. The caller must first wait until the
        // game takes clicks, because Pick itself does not wait.
        for (int slot = 0; slot < 3; slot++)
        {
            Pick(slot);
            foreach (var zone in ZonesOf((MapColorsEnum)slot))
            {
                // The limit of 300 frames makes a game that never opens again fail here instead of
                // hanging.
                Assert.True(_f.FramesUntil(() => _game.canClick, 300));
                TapZone(zone);
            }
        }
    }

    [Theory]
    [InlineData(DificultyLevel.Medie, 1)]
    [InlineData(DificultyLevel.Mare, 2)]
    public void Each_level_colours_its_number_of_maps_every_one_blank_again_with_three_different_shapes(int selected, int maps)
    {
        // Difficulty and table are both set before the first frame, in which the game chooses its
        // level.
        DificultyLevel.SelectedDifficulty = selected;
        _game.levels = new Dictionary<string, IReadOnlyDictionary<string, int>>
        {
            ["medie"] = new Dictionary<string, int> { ["rounds"] = 1, ["choices"] = 3 },
            ["mare"] = new Dictionary<string, int> { ["rounds"] = 2, ["choices"] = 3 },
        };
        _f.Frames();
        Assert.Equal((maps, 3), (_game.Rounds, _game.Choices));
        for (int map = 1; map <= maps; map++)
        {
            // Both conditions are needed: canClick alone could still belong to the map just
            // finished, while a count of 0 shows that a blank one has come.
            Assert.True(_f.FramesUntil(() => _game.canClick && _game.mapFormsColored == 0, 600), "map " + map + " never came");
            Assert.Equal(map, _game.Round);
            Assert.All(_game.mapColoredMapZones, z => Assert.False(z.IsColoured()));
            // Colouring a zone hides its shape, so a second map must bring all the shapes back.
            Assert.All(_game.mapForms, f => Assert.True(f.SceneObject.ActiveSelf));
            Assert.Equal(3, _game.leftForms.Select(l => l.CurrentChildIndex).Distinct().Count());
            ColourTheMap();
        }
        _f.Frames(2);

        Assert.True(_game.gameIsDead);
        Assert.Equal(1, _f.Count("END GAME GOOD!"));
        // Five is the full number of lives, so no tap on the way was counted as wrong.
        Assert.Equal(5, _lives.currentLifes);
    }

    [Fact]
    public void A_picked_shape_glows_until_it_is_tapped_again_or_another_is_picked()
    {
        _f.Frames();
        // The glow is looked up through the shape the slot shows at that moment, since the draw
        // differs from run to run.
        SceneObject Glow(int slot) => _game.leftForms[slot].CurrentChild!.Transform.GetChild(0).SceneObject;

        Pick(1);
        Assert.True(Glow(1).ActiveSelf);
        Assert.Same(Glow(1), _game.selectedLeftForm);
        Pick(2);
        Assert.False(Glow(1).ActiveSelf);
        Assert.True(Glow(2).ActiveSelf);
        // A second tap on the picked slot undoes the pick and sets the index to -1.
        Pick(2);
        Assert.False(Glow(2).ActiveSelf);
        Assert.Equal(-1, _game.selectedLeftFormIndex);

        // With nothing picked, a tap on a zone costs no life and colours nothing.
        TapZone(0);
        Assert.Equal(5, _lives.currentLifes);
        Assert.False(_game.mapColoredMapZones[0].IsColoured());
        // Three picks leave two lines, because undoing a pick logs nothing.
        Assert.Equal(["selectedLeftFormIndex: 1", "selectedLeftFormIndex: 2"], _f.Logs.Select(e => e.Text).Where(t => t.StartsWith("selected", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_right_zone_is_coloured_once_and_a_refused_one_costs_no_second_life_until_the_next_right_one()
    {
        _f.Frames();
        var mountains = ZonesOf(MapColorsEnum.maro);
        var hills = ZonesOf(MapColorsEnum.galben);
        Pick((int)MapColorsEnum.maro);

        TapZone(hills[0]);
        // The repeated tap on a refused zone is free, so lives go from 5 to 4 and not to 3.
        TapZone(hills[0]);
        Assert.Equal(4, _lives.currentLifes);

        TapZone(mountains[0]);
        Assert.True(_game.mapColoredMapZones[mountains[0]].IsColoured());
        Assert.False(_game.mapForms[mountains[0]].SceneObject.ActiveSelf);
        TapZone(mountains[0]);
        // The right zone tapped in between has lifted the refusal, so the same wrong zone costs a
        // life again, from 4 to 3.
        TapZone(hills[0]);

        Assert.Equal(1, _game.mapFormsColored);
        Assert.Equal(3, _lives.currentLifes);
        // Five taps give three lines: the repeat on the refused zone and the repeat on the
        // coloured one are ignored.
        Assert.Equal(["targetIndex: " + hills[0], "targetIndex: " + mountains[0], "targetIndex: " + hills[0]],
            _f.Logs.Select(e => e.Text).Where(t => t.StartsWith("target", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_zone_coloured_ends_the_game_well()
    {
        _f.Frames();
        // Without a level table a single map is played, so the seventh zone ends the game. The
        // colours are taken in an order other than the slots' to show that any order will do.
        foreach (var colour in new[] { MapColorsEnum.verde, MapColorsEnum.galben, MapColorsEnum.maro })
        {
            Pick((int)colour);
            foreach (var zone in ZonesOf(colour)) TapZone(zone);
        }

        Assert.True(_game.gameIsDead);
        Assert.Equal(ZoneColours.Length, _game.mapFormsColored);
        Assert.Equal("c1o4g.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(1, _f.Count("END GAME GOOD!"));
        Assert.Equal(0, _f.Count("Bad click!"));
    }

    [Fact]
    public void A_zone_whose_colour_has_no_legend_slot_keeps_the_game_from_starting()
    {
        // Two slots leave indexes 0 and 1, so verde, which is 2, has none. The error must name
        // both the colour and the slot count.
        _game.leftForms = _game.leftForms[..2];
        _f.Frames();

        Assert.False(_game.canClick);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("verde") && e.Contains("leftForms (2)"));
    }
}
