/*
 * Runs the same four checks over six games and both levels by describing each game as a Play:
 * where its state lives, which piece is right now, which are wrong now, and whether a refused
 * piece greys out or moves. The theories receive only a scene name and a level; Of finds the Play
 * again and Row reads the level's numbers from the shipped content plan. The playing loops call
 * Ready before each tap, ask the Play for a piece, click it and step the session until the scene
 * changes. Right and Wrong query the running session on each call, so their answers hold only
 * until the next click or step.
 */
using System.Text.Json.Nodes;
using Zelk.App;
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>
/// The parking, ticket, boot, crate, size and winter-traditions games at both levels, played through the protocol
/// as a child would: the rounds and choices their level gives, every wrong tap answered on the tapped piece, and
/// each game played to its good and to its bad end.
/// </summary>
public sealed class VehicleAndSweetGameLevelsTests
{
    /// <summary>
    /// Indexed by the game's currentVehicleIndex, and each key is also the end of a zone's name, so
    /// neither order nor spelling can change alone.
    /// </summary>
    private static readonly string[] Keys = ["car", "bus", "train", "truck"];

    /// <summary>How a game is played from outside: its pieces, the right one now, the wrong ones now, and how a wrong tap shows.</summary>
    private sealed record Play(int Chapter, int Game, string Type, Func<GameSession, string?> Right, Func<GameSession, IEnumerable<string>> Wrong, bool Greys)
    {
        /// <summary>
        /// Also the key of the theory rows, by which Of finds the play again.
        /// </summary>
        public string Scene => SceneNames.Game(Chapter, Game);

        public string Path => "/" + Type;

        public int Int(GameSession s, string field) => s.Int(Path, Type, field);

        public override string ToString() => Scene;
    }

    /// <summary>
    /// Keeps only paths that go on from the prefix without a further slash and end in a digit. With
    /// /Board/Ticket, /Board/Ticket2 is taken and /Board/Ticket2/Ticket2_1 is not; with /Board/,
    /// /Board/Girl falls out for want of a digit. Inactive pieces are included, and each
    /// enumeration asks the session for the tree anew.
    /// </summary>
    private static IEnumerable<string> Pieces(GameSession s, string prefix) =>
        s.Send("""{"cmd":"tree"}""")["objects"]!.AsArray().Select(o => o!["path"]!.GetValue<string>())
            .Where(p => p.StartsWith(prefix, StringComparison.Ordinal) && !p[prefix.Length..].Contains('/') && char.IsDigit(p[^1]));

    /// <summary>
    /// Used where a piece that is no longer active must not be offered for a tap.
    /// </summary>
    private static IEnumerable<string> Active(GameSession s, string prefix) => Pieces(s, prefix).Where(s.Active);

    /// <summary>
    /// Zones are named by kind and not by number, so they are built from Keys and not searched for
    /// in the tree. The closing false says that a refused zone moves and does not grey.
    /// </summary>
    private static readonly Play Parking = new(3, 4, "MatchTheVehicles",
        s => "/Board/Zone-" + Keys[s.Int("/MatchTheVehicles", "MatchTheVehicles", "currentVehicleIndex")],
        s => Keys.Where(k => k != Keys[s.Int("/MatchTheVehicles", "MatchTheVehicles", "currentVehicleIndex")]).Select(k => "/Board/Zone-" + k), false);

    /// <summary>
    /// The right ticket is the one showing the top ticket's design; the prefix leaves out the
    /// /Board/TopTicket objects.
    /// </summary>
    private static readonly Play Ticket = new(3, 5, "MatchTicket",
        s => Active(s, "/Board/Ticket").FirstOrDefault(t => s.Shown(t) == s.Int("/MatchTicket", "MatchTicket", "currentTopChildrenIndex")),
        s => Active(s, "/Board/Ticket").Where(t => s.Shown(t) != s.Int("/MatchTicket", "MatchTicket", "currentTopChildrenIndex")), true);

    /// <summary>
    /// With no active candy of the missing type Right gives null, and the playing loops then step
    /// on without a tap.
    /// </summary>
    private static readonly Play Boot = new(4, 1, "FindCandy",
        s => Active(s, "/Table/TableCandy").FirstOrDefault(t => s.Shown(t) == s.Int("/FindCandy", "FindCandy", "MissingType")),
        s => Active(s, "/Table/TableCandy").Where(t => s.Shown(t) != s.Int("/FindCandy", "FindCandy", "MissingType")), true);

    /// <summary>
    /// Sweets are matched by what they show against the current crate, so several can be right at
    /// once; Right offers the first that is still active.
    /// </summary>
    private static readonly Play Crate = new(4, 2, "PickupCandy",
        s => Active(s, "/Sweets/Candy").FirstOrDefault(t => s.Shown(t) == s.Int("/PickupCandy", "PickupCandy", "currentCrateIndex")),
        s => Active(s, "/Sweets/Candy").Where(t => s.Shown(t) != s.Int("/PickupCandy", "PickupCandy", "currentCrateIndex")), false);

    private static int Rank(GameSession s, string item)
    {
        // The child showing the size is named after both object and kind: for /Items/Item2 and
        // kind 1 it is /Items/Item2/Item2_Kind1.
        int kind = s.Int("/RearrangeItems", "RearrangeItems", "currentItemIndex");
        var name = item[(item.LastIndexOf('/') + 1)..];
        return s.Shown($"{item}/{name}_Kind{kind}");
    }

    /// <summary>
    /// Objects smaller than the current square are neither right nor wrong: on square 1, rank 1 is
    /// right, ranks 2 and up are wrong, and rank 0 is left out because it has been placed. On the
    /// last square Wrong is empty.
    /// </summary>
    private static readonly Play Sizes = new(4, 3, "RearrangeItems",
        s => Pieces(s, "/Items/Item").FirstOrDefault(i => Rank(s, i) == s.Int("/RearrangeItems", "RearrangeItems", "currentSquareIndex")),
        s => Pieces(s, "/Items/Item").Where(i => Rank(s, i) > s.Int("/RearrangeItems", "RearrangeItems", "currentSquareIndex")), false);

    /// <summary>
    /// The odd object changes place, so its path is built from the position the game holds at the
    /// moment.
    /// </summary>
    private static string Odd(GameSession s) => "/Objects/Object" + s.Int("/TraditionalItemsInBox", "TraditionalItemsInBox", "currentBadItemPositionIndex");

    /// <summary>An object that belongs and still holds its picture (it has not gone into the box this round).</summary>
    private static bool Holds(GameSession s, string item) =>
        s.Send("""{"cmd":"tree"}""")["objects"]!.AsArray().Any(o => o!["path"]!.GetValue<string>().StartsWith(item + "/Belongs/", StringComparison.Ordinal) && o["active"]!.GetValue<bool>());

    /// <summary>
    /// Right passes over the odd object and those already emptied into the box; Wrong has just one
    /// piece, so a right tap has to come between two charged wrong ones.
    /// </summary>
    private static readonly Play Traditions = new(4, 4, "TraditionalItemsInBox",
        s => Pieces(s, "/Objects/Object").Where(o => o != Odd(s)).FirstOrDefault(o => Holds(s, o)),
        s => [Odd(s)], false);

    public static TheoryData<string, string> Levels()
    {
        // Rows carry plain strings, one for each game and level: 6 games by 2 levels give 12 cases
        // for each theory.
        var data = new TheoryData<string, string>();
        foreach (var play in All)
            foreach (var level in new[] { "medie", "mare" }) data.Add(play.Scene, level);
        return data;
    }

    /// <summary>
    /// Static fields are initialised in the order they are written, so this array must stay below
    /// the six plays; above them it would be filled with nulls.
    /// </summary>
    private static readonly Play[] All = [Parking, Ticket, Boot, Crate, Sizes, Traditions];

    /// <summary>
    /// Throws when no play or more than one has the scene, so two plays must not share a chapter
    /// and game number.
    /// </summary>
    private static Play Of(string scene) => All.Single(p => p.Scene == scene);

    private static IReadOnlyDictionary<string, int> Row(Play play, string level)
    {
        // The expected numbers come from the plan in the test's output folder and not from
        // constants here, so a changed level needs no change in these tests.
        var plan = ContentPlan.Parse(File.ReadAllText(System.IO.Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "contentPlan.json")));
        return plan.Find(new GameId(play.Chapter, play.Game))!.Levels![level];
    }

    private static JsonObject Status(GameSession s) => s.Send("""{"cmd":"status"}""")["game"]!.AsObject();

    /// <summary>
    /// Also returns when the game has left its scene, since its gate will not open any more. A
    /// caller in a loop must therefore look at the scene again before it taps.
    /// </summary>
    private static void Ready(GameSession s, Play play) => s.WaitUntil(() => s.Scene != play.Scene || s.Bool(play.Path, play.Type, "canClick"), "an open gate", 20);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_plays_the_rounds_and_choices_of_its_row_and_lays_out_as_many_pieces(string scene, string level)
    {
        var play = Of(scene);
        var row = Row(play, level);
        using var s = GameSession.Start(scene, difficulty: level);
        Ready(s, play);
        var game = Status(s);
        Assert.Equal(level, game["difficulty"]!.GetValue<string>());
        Assert.Equal(row["rounds"], game["rounds"]!.GetValue<int>());
        Assert.Equal(row["choices"], game["choices"]!.GetValue<int>());
        Assert.Equal(1, game["round"]!.GetValue<int>());
        // What is counted differs by game: parking places for the vehicles, places in the box for
        // the traditions, and the pieces to tap for the others.
        int laidOut = play.Type switch
        {
            "MatchTheVehicles" => Pieces(s, "/Board/").Count(p => p.Contains("Place", StringComparison.Ordinal)),
            "MatchTicket" => Pieces(s, "/Board/Ticket").Count(),
            "FindCandy" => Pieces(s, "/Table/TableCandy").Count(),
            "PickupCandy" => Pieces(s, "/Sweets/Candy").Count(),
            "RearrangeItems" => Pieces(s, "/Items/Item").Count(),
            _ => Pieces(s, "/Box/Place").Count(),
        };
        // Only some games lay out one piece per choice. Parking needs a place for each round's
        // vehicle, the crate game has its own sweets number, and the box has three places a round,
        // so 4 rounds would make 12.
        int expected = play.Type switch
        {
            "MatchTheVehicles" => row["rounds"],
            "PickupCandy" => row["sweets"],
            "TraditionalItemsInBox" => row["rounds"] * 3,
            _ => row["choices"],
        };
        Assert.Equal(expected, laidOut);
        Assert.DoesNotContain(s.Logs(), l => l.Contains("cannot", StringComparison.Ordinal) || l.Contains("level table", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_wrong_tap_answers_on_the_tapped_piece_besides_the_heart(string scene, string level)
    {
        var play = Of(scene);
        using var s = GameSession.Start(scene, 4, level);
        Ready(s, play);
        var wrong = play.Wrong(s).First();
        // Taken before the click, as the games that do not grey are judged by the piece having
        // moved two steps later.
        var before = s.Values(wrong, "Transform")["Position"]!.ToJsonString();
        s.Click(wrong);
        s.Step(2);
        Assert.Equal(4, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        if (play.Greys)
        {
            // The grey is looked for on active objects below the tapped piece, not on the piece
            // itself; the slash after its path keeps out a neighbour whose name merely starts the
            // same.
            var greyed = s.Send("""{"cmd":"tree"}""")["objects"]!.AsArray()
                .Where(o => o!["path"]!.GetValue<string>().StartsWith(wrong + "/", StringComparison.Ordinal) && o["active"]!.GetValue<bool>()
                    && o["components"]!.AsArray().Any(c => c!.GetValue<string>() == "ZELKGrayscale"))
                .Select(o => o!["path"]!.GetValue<string>()).ToList();
            // Needed because the check of all greyed objects would pass on an empty list.
            Assert.NotEmpty(greyed);
            Assert.All(greyed, p => Assert.Equal(1f, s.Values(p, "ZELKGrayscale")["Intensity"]!.GetValue<float>()));
        }
        else Assert.NotEqual(before, s.Values(wrong, "Transform")["Position"]!.ToJsonString());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Right_taps_only_play_every_round_to_the_good_outro(string scene, string level)
    {
        var play = Of(scene);
        int rounds = Row(play, level)["rounds"];
        using var s = GameSession.Start(scene, 2, level);
        for (int taps = 0; s.Scene == play.Scene; taps++)
        {
            // Turns a game that gets stuck into a failure after 200 passes instead of an endless
            // loop; passes without a tap count too.
            Assert.True(taps < 200, "the game never ended");
            Ready(s, play);
            // Ready may have returned because the outro began, and then there is no game left to
            // ask for a piece.
            if (s.Scene != play.Scene) break;
            if (play.Right(s) is { } right) s.Click(right);
            s.Step(2);
        }
        Assert.Equal(new GameId(play.Chapter, play.Game).OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
        // At least, not exactly: some games take several right taps a round, such as one for each
        // object in the size game.
        Assert.True(logs.Count(l => l == "Good click!") >= rounds, "a right tap a round at least");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Five_wrong_taps_end_at_the_bad_outro(string scene, string level)
    {
        var play = Of(scene);
        using var s = GameSession.Start(scene, 3, level);
        // Wrong pieces clicked since the last right tap, by path.
        var tried = new HashSet<string>();
        for (int taps = 0; s.Scene == play.Scene; taps++)
        {
            Assert.True(taps < 60, "the game never ended");
            Ready(s, play);
            if (s.Scene != play.Scene) break;
            // A piece refused once costs no second life: after the round's wrong pieces are tried, a right tap frees them.
            if (play.Wrong(s).FirstOrDefault(w => !tried.Contains(w)) is { } wrong)
            {
                tried.Add(wrong);
                s.Click(wrong);
            }
            else if (play.Right(s) is { } right)
            {
                // Forgets the refused pieces together with the right tap, so that they can be
                // tried again and cost further lives.
                tried.Clear();
                s.Click(right);
            }
            s.Step(2);
        }
        Assert.Equal(new GameId(play.Chapter, play.Game).OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        // Exactly five, so no tap on an already refused piece was counted and none came after the
        // end.
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
