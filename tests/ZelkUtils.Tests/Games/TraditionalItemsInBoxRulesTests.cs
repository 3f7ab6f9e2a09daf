/*
 * Checks when the box game refuses to start and how three full rounds play out, on a scene put
 * together by hand. The constructor registers two empty scenes and starts the fixture in
 * cap4game4; Game then builds the objects, the places and the picture sequences, and the frames a
 * test lets pass start the component. One test gives counts that are one short and reads the error
 * log. The other clicks the belonging objects round by round and compares the pictures shown with
 * the places filled.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class TraditionalItemsInBoxRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public TraditionalItemsInBoxRulesTests()
    {
        _f.World.Scenes.Register("cap4game4", _ => { });
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.Start("cap4game4");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Places lie at x = 0, 1, 2 and so on at y = -3, objects at x = 0, 4, 8 and so on at y = 2, so
    /// a picture found at a place's position must have been moved there. The default of 3 odd
    /// pictures is one for each round.
    /// </summary>
    private static TraditionalItemsInBox Game(int objects, int places, int belong, int odd = 3)
    {
        var game = new SceneObject("TraditionalItemsInBox").AddComponent<TraditionalItemsInBox>();
        game.positionAboveBox = new SceneObject("Above").Transform;
        game.positionsInBox = Enumerable.Range(0, places).Select(i =>
        {
            var place = new SceneObject("Place" + i);
            place.Transform.Position = new Vector3(i, -3, 0);
            return place.Transform;
        }).ToArray();
        game.items = new ObjectSequence[objects];
        game.goodOrBadItems = new MultiDimensionalSpriteArray[objects];
        for (int i = 0; i < objects; i++)
        {
            var item = new SceneObject("Object" + i);
            item.Transform.Position = new Vector3(i * 4, 2, 0);
            // Slot 0 holds the pictures that belong and slot 1 those that do not; the round test
            // reads the shown pictures by these indexes.
            game.goodOrBadItems[i] = new MultiDimensionalSpriteArray(2);
            game.goodOrBadItems[i][0] = GamePieces.Sequence("Belongs" + i, belong, item.Transform);
            game.goodOrBadItems[i][1] = GamePieces.Sequence("DoesNotBelong" + i, odd, item.Transform);
            game.items[i] = item.AddComponent<ObjectSequence>();
            game.items[i].children = [game.goodOrBadItems[i][0].SceneObject, game.goodOrBadItems[i][1].SceneObject];
            item.AddComponent<BoxCollider2D>();
            item.AddComponent<SequenceMouseEvent>();
            item.AddComponent<TraditionalItemController>().thisSequence = game.items[i];
        }
        return game;
    }

    /// <summary>
    /// Each row is one short in a single count while the others suffice: 3 rounds of 3 need 9
    /// places and 9 belonging pictures, 3 odd pictures, and 4 objects to show at once.
    /// </summary>
    [Theory]
    [InlineData(4, 8, 9, 3, "the box has 8 places but 3 rounds of 3 need 9")]
    [InlineData(3, 9, 9, 3, "there are 3 objects, 4 are needed (three that belong and one that does not)")]
    [InlineData(4, 9, 8, 3, "there are 8 pictures of things that belong but 3 rounds show 9, and none may come twice")]
    [InlineData(4, 9, 9, 2, "there are 2 pictures of things that do not belong but 3 rounds show 3, and none may come twice")]
    public void A_box_short_of_places_too_few_objects_or_pictures_that_would_come_twice_is_reported_and_the_game_does_not_start(
        int objects, int places, int belong, int odd, string problem)
    {
        var game = Game(objects, places, belong, odd);
        _f.Frames(2);

        Assert.Contains("TraditionalItemsInBox cannot start: " + problem + ".", _f.Texts(LogKind.Error));
        // No item picked and no clicks taken: the refusal comes before the first round is set up.
        Assert.Null(game.rndGoodItem);
        Assert.False(game.canClick);
    }

    [Fact]
    public void Three_rounds_fill_the_nine_places_with_nine_different_pictures_and_the_box_keeps_them()
    {
        // Just enough pictures: any repeat would leave another one unshown.
        var game = Game(4, 9, belong: 9);
        var controllers = game.items.Select(i => i.GetComponent<TraditionalItemController>()!).ToArray();
        var shownBelong = new List<uint>();
        var shownOdd = new List<uint>();
        _f.Frames(2);
        for (int round = 0; round < 3; round++)
        {
            Assert.True(_f.FramesUntil(() => game.canClick), "round " + round + " opens");
            Assert.All(controllers, c => Assert.True(c.HoldsPicture));
            Assert.All(controllers, c => Assert.Equal(1f, c.ShownPicture!.Color.A, 2));
            // One object of the four shows the odd picture, so the other three indexes are the
            // ones to click. They are taken before any click, while the round's choice still
            // stands.
            var belong = Enumerable.Range(0, 4).Where(i => i != game.currentBadItemPositionIndex).ToArray();
            // Indexes are compared across objects: picture 4 on object 0 and picture 4 on object 2
            // count as the same picture.
            shownBelong.AddRange(belong.Select(i => game.goodOrBadItems[i][0].CurrentChildIndex));
            shownOdd.Add(game.goodOrBadItems[game.currentBadItemPositionIndex][1].CurrentChildIndex);
            foreach (var i in belong)
            {
                Assert.True(_f.FramesUntil(() => game.canClick));
                // Taken before the click, because the object gives its picture away and holds none
                // afterwards.
                var picture = controllers[i].ShownPicture;
                game.ItemClicked(game.items[i], MouseEventType.CLICK);
                Assert.Same(picture, game.itemsAlreadyInBox[^1]);
                Assert.False(controllers[i].HoldsPicture);
                // Given away: a second click on the emptied object does nothing.
                _f.FramesUntil(() => game.canClick || game.goodItemsMoved == 0);
                int filled = game.positionInBoxIndex;
                game.ItemClicked(game.items[i], MouseEventType.CLICK);
                Assert.Equal(filled, game.positionInBoxIndex);
            }
        }
        Assert.True(_f.FramesUntil(() => game.gameIsDead));
        Assert.Equal(9, game.positionInBoxIndex);
        Assert.Equal(9, game.itemsAlreadyInBox.Distinct().Count());
        // Three rounds of three record nine indexes out of exactly nine pictures, so nine distinct
        // ones mean that each was shown once.
        Assert.Equal(9, shownBelong.Distinct().Count());
        Assert.Equal(3, shownOdd.Distinct().Count());
        for (int place = 0; place < 9; place++)
        {
            var picture = game.itemsAlreadyInBox[place];
            Assert.True(picture.SceneObject.ActiveSelf);
            // The picture has left its object, so what happens to that object in later rounds does
            // not carry it out of the box.
            Assert.Null(picture.Transform.Parent);
            Assert.Equal(game.positionsInBox[place].Position, picture.Transform.Position);
        }
    }
}
