/*
 * Checks a sorting game in which three of four objects belong in a box and one does not, played
 * over three rounds. The Game helper builds the objects, their pictures and the box places. The
 * tests then either check that a wrong setup is refused with an error, or click through all rounds
 * with ItemClicked, waiting for canClick between moves. Box contents are followed through
 * itemsAlreadyInBox and positionInBoxIndex.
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
        // Both scenes get empty builders, because each test makes its own objects in Game.
        _f.World.Scenes.Register("cap4game4", _ => { });
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.Start("cap4game4");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a game with the given number of objects and box places; belong is how many pictures
    /// each object has that fit the box. Places lie one unit apart at height -3 and objects four
    /// apart at height 2, so no two share a position.
    /// </summary>
    private static TraditionalItemsInBox Game(int objects, int places, int belong)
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
            // Slot 0 holds the sequence that belongs and slot 1 the one that does not. The
            // children array below must list the same two objects in the same order.
            game.goodOrBadItems[i] = new MultiDimensionalSpriteArray(2);
            game.goodOrBadItems[i][0] = GamePieces.Sequence("Belongs" + i, belong, item.Transform);
            game.goodOrBadItems[i][1] = GamePieces.Sequence("DoesNotBelong" + i, 2, item.Transform);
            game.items[i] = item.AddComponent<ObjectSequence>();
            game.items[i].children = [game.goodOrBadItems[i][0].SceneObject, game.goodOrBadItems[i][1].SceneObject];
            item.AddComponent<BoxCollider2D>();
            item.AddComponent<SequenceMouseEvent>();
            item.AddComponent<TraditionalItemController>().thisSequence = game.items[i];
        }
        return game;
    }

    /// <summary>
    /// Each row breaks one requirement only: 4 objects are enough but 8 places are fewer than 3 × 3
    /// = 9, then 9 places are enough but 3 objects are one too few.
    /// </summary>
    [Theory]
    [InlineData(4, 8, "the box has 8 places but 3 rounds of 3 need 9")]
    [InlineData(3, 9, "there are 3 objects, 4 are needed (three that belong and one that does not)")]
    public void A_box_short_of_places_or_too_few_objects_is_reported_and_the_game_does_not_start(int objects, int places, string problem)
    {
        var game = Game(objects, places, 6);
        _f.Frames(2);

        Assert.Contains("TraditionalItemsInBox cannot start: " + problem + ".", _f.Texts(LogKind.Error));
        Assert.Null(game.rndGoodItem);
        Assert.False(game.canClick);
    }

    [Fact]
    public void Three_rounds_fill_the_nine_places_and_an_object_shows_again_the_picture_it_gave_away_while_the_box_keeps_it()
    {
        // One picture that belongs: every object shows it again in every round after giving it away.
        var game = Game(4, 9, belong: 1);
        var controllers = game.items.Select(i => i.GetComponent<TraditionalItemController>()!).ToArray();
        _f.Frames(2);
        for (int round = 0; round < 3; round++)
        {
            Assert.True(_f.FramesUntil(() => game.canClick), "round " + round + " opens");
            Assert.All(controllers, c => Assert.True(c.HoldsPicture));
            Assert.All(controllers, c => Assert.Equal(1f, c.ShownPicture!.Color.A, 2));
            // Leaving out the one object that does not belong gives three clicks a round, and so
            // nine places after three rounds.
            var belong = Enumerable.Range(0, 4).Where(i => i != game.currentBadItemPositionIndex).ToArray();
            foreach (var i in belong)
            {
                Assert.True(_f.FramesUntil(() => game.canClick));
                // The picture is read before the click, because the click hands it to the box and
                // leaves the object empty.
                var picture = controllers[i].ShownPicture;
                game.ItemClicked(game.items[i], MouseEventType.CLICK);
                Assert.Same(picture, game.itemsAlreadyInBox[^1]);
                Assert.False(controllers[i].HoldsPicture);
                // Given away: a second click on the emptied object does nothing.
                _f.FramesUntil(() => game.canClick || game.goodItemsMoved == 0);
                // The fill index is compared before and after the repeated click, so a picture
                // entering the box twice would show here.
                int filled = game.positionInBoxIndex;
                game.ItemClicked(game.items[i], MouseEventType.CLICK);
                Assert.Equal(filled, game.positionInBoxIndex);
            }
        }
        Assert.True(_f.FramesUntil(() => game.gameIsDead));
        Assert.Equal(9, game.positionInBoxIndex);
        // Each object has a single fitting picture that it shows again every round, yet the box
        // must hold nine separate renderers, not one renderer listed several times.
        Assert.Equal(9, game.itemsAlreadyInBox.Distinct().Count());
        for (int place = 0; place < 9; place++)
        {
            var picture = game.itemsAlreadyInBox[place];
            Assert.True(picture.SceneObject.ActiveSelf);
            // A picture in the box has no parent, so later changes to the object it came from
            // cannot move or hide it.
            Assert.Null(picture.Transform.Parent);
            Assert.Equal(game.positionsInBox[place].Position, picture.Transform.Position);
        }
    }
}
