/*
 * Tests the parking game: a big vehicle of some kind and variant arrives, and a click on the zone
 * of its kind sends a small copy to one of that kind's places. Build makes the scene from two
 * arrays indexed by kind, variants and parking places. ParkAll plays a whole game with right
 * clicks only and returns what came and where it parked, while Arrived runs frames until the game
 * takes clicks or is over. Around these, the tests check the draw, wrong clicks, layouts with too
 * few vehicles for their places, and how a zone's name yields its key.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;
using static ZelkUtils.Tests.Games.GamePieces;

namespace ZelkUtils.Tests.Games;

public sealed class MatchTheVehiclesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ties a kind to its zone: the big vehicle's type object bears this key, and the zone bears it
    /// after a dash, as in kind2 and Zone-kind2.
    /// </summary>
    private static string Key(int kind) => "kind" + kind;

    /// <summary>Kind k has variants[k] variants and places[k] parking places; the zones are named Zone-kindK unless given.</summary>
    private MatchTheVehicles Build(int[] variants, int[] places, string[]? zoneNames = null)
    {
        // The number of variants entries sets the number of kinds, so places needs an entry for
        // each of them.
        int kinds = variants.Length;
        MatchTheVehicles game;
        _f.StartIn("cap3game4");
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("MatchTheVehicles").AddComponent<MatchTheVehicles>();
            game.girl = Sequence("Girl", 3);
            var types = new ObjectSequence[kinds];
            // The callback also stores each kind's sequence in types. Sequence builds its children
            // before it returns, so the array is full when the next line hands it over.
            game.bigVehicle = Sequence("Big", kinds, (k, under) => (types[k] = Sequence(Key(k), variants[k], under)).SceneObject);
            game.bigVehicleTypes = types;
            var all = new List<ObjectSequence>();
            game.smallVehicleByZone = Enumerable.Range(0, kinds).Select(k =>
            {
                var row = new MultiDimensionalSpriteArray(places[k]);
                for (int p = 0; p < places[k]; p++)
                {
                    var name = Key(k) + "Place" + p;
                    // A place can show any vehicle: its outer index is the kind, its inner one the
                    // variant. Each kind gets as many variants as the richest one, so variants 2,
                    // 2, 3, 2 give 4 children with 3 pictures each.
                    var place = row[p] = Sequence(name, kinds, (kind, under) => Sequence(name + "_" + kind, variants.Max(), under).SceneObject);
                    // Kind 0 takes x 0 and 1, kind 1 takes 2 and 3, and so on. Positions stay
                    // distinct as long as no kind has more than two places.
                    place.Transform.Position = new Vector3(k * 2 + p, 1, 0);
                    // The flat list holds the same objects as the rows, in order of kind and then
                    // place.
                    all.Add(place);
                }
                return row;
            }).ToArray();
            game.smallVehicles = all.ToArray();
            game.zones = (zoneNames ?? Enumerable.Range(0, kinds).Select(k => "Zone-" + Key(k))).Select(n => Button(n).SceneObject).ToArray();
            game.lifeHUD = Lives();
            // Every place parks a vehicle, as the scene's level table says for its layout.
            game.levels = new Dictionary<string, IReadOnlyDictionary<string, int>> { ["medie"] = new Dictionary<string, int> { ["rounds"] = places.Sum() } };
        }
        _f.Frames(2);
        return game;
    }

    private void Arrived(MatchTheVehicles g) => Assert.True(_f.FramesUntil(() => g.canClick || g.gameIsDead), "the vehicle's arrival");

    private static SceneObject ZoneOf(MatchTheVehicles g, int kind) => g.zones.First(z => z.Name == "Zone-" + Key(kind));

    /// <summary>Parks every vehicle that comes at its zone; the kinds and variants that came, and where each parked.</summary>
    private List<(int Kind, int Variant, ObjectSequence Place)> ParkAll(MatchTheVehicles g)
    {
        var came = new List<(int, int, ObjectSequence)>();
        // The limit of 20 vehicles makes a game that never ends fail at the assertion below the
        // loop instead of running on.
        for (int n = 0; n < 20 && !g.gameIsDead; n++)
        {
            Arrived(g);
            if (g.gameIsDead) break;
            int kind = g.currentVehicleIndex;
            // The list must be made before the click. A lazy query would run afterwards, count the
            // newly filled place as an old one and leave Single with nothing to find.
            var before = g.smallVehicleByZone[kind].Where(p => p.SceneObject.ActiveSelf).ToList();
            // Read before the click, since a right click moves the big vehicle out of the screen
            // at once.
            var stood = g.bigVehicle!.Transform.Position;
            g.ZoneClicked(ZoneOf(g, kind), MouseEventType.CLICK);
            Assert.Equal(MatchTheVehicles.FACE_HAPPY, (int)g.girl!.CurrentChildIndex);
            // Single demands that the click switched on one place of this kind, no more and no
            // fewer.
            var place = g.smallVehicleByZone[kind].Single(p => p.SceneObject.ActiveSelf && !before.Contains(p));
            // The small copy sets off from where the big vehicle stood, not from the edge of the screen.
            Assert.Equal(stood, place.Transform.Position);
            came.Add((kind, g.currentVehicleTypeIndex, place));
            Assert.Equal((uint)kind, place.CurrentChildIndex);
            // The place shows the kind on its outer sequence; the variant is read from the
            // sequence inside the child shown.
            Assert.Equal((uint)g.currentVehicleTypeIndex, place.CurrentChild!.GetComponent<ObjectSequence>()!.CurrentChildIndex);
        }
        Assert.True(g.gameIsDead, "the game's end");
        return came;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_train_comes_once_no_pair_twice_and_a_kinds_second_vehicle_parks_in_its_second_place(int seed)
    {
        // A fixed seed makes the draw repeatable, and the four seeds try the rules on more than
        // one order of arrival.
        PlatformRandom.InitState(seed);
        // The places add up to 2 + 2 + 1 + 2 = 7. Kind 2, the train, has three variants here and
        // must still come only once.
        var g = Build(variants: [2, 2, 3, 2], places: [2, 2, 1, 2]);
        Assert.All(g.smallVehicles, p => Assert.False(p.SceneObject.ActiveSelf));

        var came = ParkAll(g);

        Assert.Equal(7, came.Count);
        Assert.Single(came, c => c.Kind == MatchTheVehicles.TRAIN_KIND);
        Assert.Equal(came.Count, came.Select(c => (c.Kind, c.Variant)).Distinct().Count());
        // Grouping keeps the order of arrival, so a kind's first vehicle must stand in the first
        // place of its row and the second in the next.
        foreach (var kind in came.GroupBy(c => c.Kind))
            Assert.Equal(g.smallVehicleByZone[kind.Key].Take(kind.Count()), kind.Select(c => c.Place));
        // Each copy set off from the big vehicle's position, so this shows that all of them, the
        // last included, reached their own places before the test looks.
        Assert.All(g.smallVehicles.Select((p, i) => (p, i)), x => Assert.Equal(g.smallVehicleOriginalPositions[x.i], x.p.Transform.Position));
        Assert.Equal(7, g.smallVehiclesInPosition);
        Assert.Equal(MatchTheVehicles.FACE_NEUTRAL, (int)g.girl!.CurrentChildIndex);
        Assert.Equal("c3o4g.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_wrong_zone_saddens_the_girl_until_the_next_vehicle_parks_and_costs_one_life_once()
    {
        var g = Build(variants: [2, 2, 2, 2], places: [2, 2, 1, 2]);
        Arrived(g);
        int kind = g.currentVehicleIndex;
        var wrong = g.zones.First(z => z.Name != "Zone-" + Key(kind));

        g.ZoneClicked(wrong, MouseEventType.CLICK);
        // The same wrong zone again is free: the hearts go from 5 to 4 and stay there.
        g.ZoneClicked(wrong, MouseEventType.CLICK);
        Assert.Equal(4, g.lifeHUD!.currentLifes);
        Assert.Equal(MatchTheVehicles.FACE_SAD, (int)g.girl!.CurrentChildIndex);
        // Only a plain click counts. The double click is on the right zone, yet the vehicle does
        // not park and the face stays sad.
        g.ZoneClicked(ZoneOf(g, kind), MouseEventType.DOUBLE_CLICK);
        Assert.Equal(MatchTheVehicles.FACE_SAD, (int)g.girl.CurrentChildIndex);

        g.ZoneClicked(ZoneOf(g, kind), MouseEventType.CLICK);
        Assert.Equal(MatchTheVehicles.FACE_HAPPY, (int)g.girl.CurrentChildIndex);
        // No frame has run since the click, so the big vehicle leaves at once and does not drive
        // off.
        Assert.Equal(g.bigVehicleOutsideScreenPositionX, g.bigVehicle!.Transform.Position.X);
        Arrived(g);
        Assert.Equal(MatchTheVehicles.FACE_NEUTRAL, (int)g.girl.CurrentChildIndex);
        Assert.Empty(g.alreadyClicked);
        Assert.Equal(1, g.smallVehiclesInPosition);

        Arrived(g);
        // Three wrong zones take the hearts from 4 to 1. The first one counts again even if it was
        // refused before, because the last parking emptied alreadyClicked.
        foreach (var zone in g.zones.Where(z => z != ZoneOf(g, g.currentVehicleIndex))) g.ZoneClicked(zone, MouseEventType.CLICK);
        Assert.Equal(1, g.lifeHUD.currentLifes);
        g.ZoneClicked(ZoneOf(g, g.currentVehicleIndex), MouseEventType.CLICK);
        Arrived(g);
        // The last heart goes, and the game ends within the click itself, without waiting for a
        // frame.
        g.ZoneClicked(g.zones.First(z => z != ZoneOf(g, g.currentVehicleIndex)), MouseEventType.CLICK);
        Assert.True(g.gameIsDead);
        Assert.Equal("c3o4b.mp4", MovieConfig.lastInstance!.targetMovie);
    }

    /// <summary>
    /// The parked counts follow from the usable pairs. Row one: 2 + 2 + 1 + 2 = 7, as the train
    /// fills one of its two places. Row two: 2 + 1 + 1 + 2 = 6. Row three: 2 + 2 + 1 = 5, as a name
    /// without a dash gives kind3 no zone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2, 2 }, new[] { 2, 2, 2, 2 }, null, "the train (kind2) comes once for its 2 places", 7)]
    [InlineData(new[] { 2, 1, 2, 2 }, new[] { 2, 2, 1, 2 }, null, "kind1 has 1 variant(s) for 2 places", 6)]
    [InlineData(new[] { 2, 2, 2, 2 }, new[] { 2, 2, 1, 2 }, new[] { "Zone-kind0", "Zone-kind1", "Zone-kind2", "Parking kind3" }, "kind3 has no zone", 5)]
    public void Too_few_pairs_for_the_places_are_named_at_the_start_and_the_game_ends_when_the_rest_have_parked(int[] variants, int[] places, string[]? zones, string why, int parked)
    {
        var g = Build(variants, places, zones);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains(why, StringComparison.Ordinal) && e.Contains("ends when " + parked + " have parked", StringComparison.Ordinal));

        // ParkAll itself asserts the end of the game, so the shortfall neither blocks the end nor
        // spoils the good outro.
        Assert.Equal(parked, ParkAll(g).Count);
        Assert.Equal("c3o4g.mp4", MovieConfig.lastInstance!.targetMovie);
    }

    [Fact]
    public void Without_a_zone_for_any_kind_the_game_does_not_start()
    {
        // None of these names has a dash, so each key is empty and no kind finds its zone.
        var g = Build(variants: [2, 2, 2, 2], places: [2, 2, 1, 2], zoneNames: ["car", "bus", "train", "truck"]);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("The game cannot start", StringComparison.Ordinal));
        Assert.False(g.canClick);
        Assert.Null(g.rndVehicle);
        Assert.Empty(g.vehicleCombinationsUsed);
    }

    /// <summary>
    /// The part before the first dash may be anything, as a-b-c shows. A name with nothing after
    /// the dash, or with no dash, gives an empty key.
    /// </summary>
    [Theory]
    [InlineData("Zone-car", "car")]
    [InlineData("Zone-car-2", "car")]
    [InlineData("a-b-c", "b")]
    [InlineData("Zone-", "")]
    [InlineData("Zonecar", "")]
    public void The_key_of_a_zone_is_what_follows_its_first_dash_up_to_a_second(string name, string key) =>
        Assert.Equal(key, MatchTheVehicles.ZoneKey(name));
}
