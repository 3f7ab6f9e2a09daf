/*
 * Plays ChristmasTree on a tree with only two slots, to show that a shortage of free slots ends
 * the round with a warning. The scene is built by hand, then the loop plays as a child would,
 * moving balls until the asked number is reached and pressing OK. The shortage must not cost a
 * life.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class ChristmasTreeRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_tree_with_too_few_slots_ends_the_round_with_a_warning_instead_of_drawing_for_ever()
    {
        _f.Start();
        ChristmasTree game;
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("ChristmasTree").AddComponent<ChristmasTree>();
            game.lifeHUD = GamePieces.Lives();
            var note = new SceneObject("Note");
            game.paperTransform = note.Transform;
            game.numberOnPaper = GamePieces.Sequence("Number", 3, note.Transform);
            game.ballOnPaper = GamePieces.Sequence("Ball", 2, note.Transform, clickable: true);
            game.ballsOnTree = [GamePieces.Sequence("Slot", 2, clickable: true)];
            game.okButton = GamePieces.Button("Ok");
        }
        // The cap of 20 clicks makes a stuck game fail on the checks below instead of looping
        // without end.
        for (int clicks = 0; clicks < 20 && game.asked < 2; clicks++)
        {
            Assert.True(_f.FramesUntil(() => game.canClick || game.gameIsDead));
            if (game.gameIsDead) break;
            if (game.ballsMovedToTree == game.BallsAsked) game.OkButtonClicked(null, MouseEventType.CLICK);
            else game.BallOnPaperClicked(game.ballOnPaper, MouseEventType.CLICK);
        }

        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("no free slot", StringComparison.Ordinal));
        Assert.True(game.asked >= 1);
        // Fixed and temporary balls are counted together, so one ball in total may remain on the
        // tree.
        Assert.Single(game.ballsOnTreeList.Concat(game.temporaryBallsOnTreeList));
        Assert.Equal(5, game.lifeHUD!.currentLifes);
    }
}
