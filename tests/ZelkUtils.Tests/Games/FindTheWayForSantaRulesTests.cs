/*
 * Checks how the road's tiles are put in order when some may not stand in certain places. Rules
 * turns lists of forbidden places into tile rules, and ChooseTiles returns an order in which the
 * index is the place and the value is the tile. One test repeats the draw under rules that can be
 * met, the other gives rules that cannot.
 */
using ZelkEngine;

namespace ZelkUtils.Tests.Games;

public sealed class FindTheWayForSantaRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    private static FormsController[] Rules(params int[][] forbidden) =>
        forbidden.Select((places, i) =>
        {
            var rules = new SceneObject("Tile" + i).AddComponent<FormsController>();
            rules.cantBeInSequence.AddRange(places);
            return rules;
        }).ToArray();

    [Theory]
    [InlineData(1, 5)]
    [InlineData(7, 5)]
    [InlineData(42, 5)]
    [InlineData(1, 7)]
    [InlineData(42, 7)]
    public void The_order_gives_every_place_its_own_tile_and_never_one_its_rules_forbid(int seed, int tiles)
    {
        _f.Start();
        // A fixed seed makes the 200 draws the same on each run, so a failure can be repeated.
        PlatformRandom.InitState(seed);
        // The road's own rule at both of its lengths: the two stones nearest the house never come first; and more.
        var rules = Rules([.. Enumerable.Range(0, tiles).Select(t => t >= tiles - 2 ? new[] { 0 } : t == 1 ? [1] : Array.Empty<int>())]);
        for (int run = 0; run < 200; run++)
        {
            var order = FindTheWayForSanta.ChooseTiles(rules, tiles);
            Assert.Equal(tiles, order.Distinct().Count());
            for (int place = 0; place < order.Length; place++) Assert.DoesNotContain(place, rules[order[place]].cantBeInSequence);
        }
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Rules_that_leave_no_tile_for_a_place_give_up_after_the_draw_limit_with_a_warning_and_still_a_tile_of_its_own()
    {
        _f.Start();
        PlatformRandom.InitState(3);
        // All four tiles refuse place 2, so no order can satisfy the rules. The draw must still
        // end, with four different tiles and one warning.
        var rules = Rules([2], [2], [2], [2]);

        var order = FindTheWayForSanta.ChooseTiles(rules, 4);

        Assert.Equal(4, order.Distinct().Count());
        Assert.Single(_f.Texts(LogKind.Warning), t => t.Contains("no tile for place 2", StringComparison.Ordinal));
    }
}
