/*
 * Checks the row of hearts: the count taken from the hearts array, the order in which hearts hide,
 * the notice to decoration elements and the floor at zero. Each test assigns the hearts inside a
 * construction scope and then calls decreaseLifes without running a frame.
 */
using ZelkEngine;
using ZelkUtils.GameUtil;

namespace ZelkUtils.Tests.Games;

public sealed class LifeHUDTests : IDisposable
{
    private readonly Fixture _f = new();

    public LifeHUDTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Counts its notifications, so the test can tell one call per lost life from a missed or
    /// doubled one.
    /// </summary>
    private sealed class Counter : LifeHUDElement
    {
        public int Lost;
        public override void LostLife() => Lost++;
    }

    [Fact]
    public void Each_lost_life_hides_the_last_heart_shown_and_tells_the_decorations()
    {
        var root = new SceneObject("Lives");
        var hearts = Enumerable.Range(0, 3).Select(i => new SceneObject("Heart" + i, root.Transform).AddComponent<SpriteRenderer>()).ToArray();
        var counter = new SceneObject("Decoration", root.Transform).AddComponent<Counter>();
        LifeHUD hud;
        using (ConstructionScope.Begin())
        {
            hud = root.AddComponent<LifeHUD>();
            hud.hearts = hearts;
        }
        // The count must match the hearts as soon as the scope has closed.
        Assert.Equal(3, hud.currentLifes);

        var left = new[] { hud.decreaseLifes(), hud.decreaseLifes(), hud.decreaseLifes() };

        Assert.Equal([2, 1, 0], left);
        Assert.All(hearts, h => Assert.False(h.SceneObject.ActiveSelf));
        Assert.Equal(3, counter.Lost);
        Assert.Empty(_f.Texts(LogKind.Error));

        // A fourth loss with three hearts stays at 0 and logs an error instead of going negative.
        Assert.Equal(0, hud.decreaseLifes());
        Assert.Equal(0, hud.currentLifes);
        Assert.Contains("Lives tryed to diip below 0. Bug?", _f.Texts(LogKind.Error));
    }

    /// <summary>
    /// Losing all the hearts says nothing about their order, so here one of five is lost and only
    /// the last may be hidden.
    /// </summary>
    [Fact]
    public void Hearts_hide_from_the_last()
    {
        var hearts = Enumerable.Range(0, 5).Select(i => new SceneObject("Heart" + i).AddComponent<SpriteRenderer>()).ToArray();
        LifeHUD hud;
        using (ConstructionScope.Begin())
        {
            hud = new SceneObject("Lives").AddComponent<LifeHUD>();
            hud.hearts = hearts;
        }

        hud.decreaseLifes();

        Assert.Equal([true, true, true, true, false], hearts.Select(h => h.SceneObject.ActiveSelf));
    }
}
