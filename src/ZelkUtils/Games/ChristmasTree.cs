using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Decorate the tree: a note slides in with a number and a ball; the child hangs that many balls on the tree
/// (a ball on the tree taps back to the note) and confirms with OK. Five rounds; the balls of a finished round
/// stay on the tree, so it fills up.
/// </summary>
public class ChristmasTree : ZivAve_MainGameScript
{
    public const int NeutralFace = 0, HappyFace = 1, SadFace = 2;

    public AudioClip?[] _clips = [];

    /// <summary>The note that slides in and out.</summary>
    public Transform? paperTransform;

    /// <summary>The girl's faces: 0 neutral, 1 happy, 2 sad.</summary>
    public ObjectSequence? girl;

    /// <summary>The ball slots of the tree (children = ball kinds), hidden at the start.</summary>
    public ObjectSequence[] ballsOnTree = [];

    /// <summary>The number on the note: child k asks for k + 1 balls.</summary>
    public ObjectSequence? numberOnPaper;

    /// <summary>The ball drawn on the note (children = ball kinds); a click hangs one on the tree.</summary>
    public ObjectSequence? ballOnPaper;

    public MouseEventSystem? okButton;

    public float paperMoveOutPositionX = 13f;
    public float paperMoveTime = 0.7f;
    public float ballToTreeMoveTime = 0.5f;

    public int toAsk = 5;
    public int asked;

    /// <summary>Balls placed this round.</summary>
    public int ballsMovedToTree;

    public Randomizer? rndBall;
    public Randomizer? rndBallOnTree;
    public int currentBallIndex;

    public float originalPaperPositionX;
    public Vector3[] originalBallsOnTreePosition = [];

    /// <summary>Slots filled in earlier rounds: they stay for the whole game.</summary>
    public List<ObjectSequence> ballsOnTreeList = new();

    /// <summary>Slots filled this round.</summary>
    public List<ObjectSequence> temporaryBallsOnTreeList = new();

    public bool canOkButtonClick = true;
    public int previousNumberOnPaperIndex = -1;
    public Routine? girlNormalFace;

    private SpriteRenderer[] _okPictures = [];

    /// <summary>The balls the note asks for this round.</summary>
    public int BallsAsked => numberOnPaper is null ? 0 : (int)numberOnPaper.CurrentChildIndex + 1;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("paperTransform", paperTransform), ("ballsOnTree", ballsOnTree), ("numberOnPaper", numberOnPaper),
                ("ballOnPaper", ballOnPaper), ("okButton", okButton))
            || !CheckSupplied(("numberOnPaper's numbers", numberOnPaper!.children), ("ballOnPaper's balls", ballOnPaper!.children)))
            return;
        int numbers = numberOnPaper.children.Length;
        // The note's numbers are laid out for the level: a row asking for others cannot be played on this tree.
        toAsk = ChooseLevel(level => LevelChecks.RoundsAndChoices(level, toAsk, numbers, "numbers on the note")).Rounds(toAsk);
        Rounds = toAsk;
        Choices = numbers;
        if (!CheckSlots()) return;
        foreach (var clip in _clips) AddSound(SoundManager.getInstance(), clip, SoundManager.VOICE);
        rndBall = new Randomizer(ballOnPaper.children, true);
        SubscribeClicks(ballOnPaper, BallOnPaperClicked);
        okButton!.MouseEvent += OkButtonClicked;
        _okPictures = okButton.GetComponentsInChildren<SpriteRenderer>(true);
        originalPaperPositionX = paperTransform!.Position.X;
        paperTransform.Position = paperTransform.Position with { X = paperMoveOutPositionX };
        originalBallsOnTreePosition = new Vector3[ballsOnTree.Length];
        for (int i = 0; i < ballsOnTree.Length; i++)
        {
            originalBallsOnTreePosition[i] = ballsOnTree[i].Transform.Position;
            SubscribeClicks(ballsOnTree[i], TreeBallClicked);
            ballsOnTree[i].SceneObject.SetActive(false);
        }
        Ask();
    }

    /// <summary>
    /// The most balls that can hang on the tree at once in a game: the earlier rounds' counts at their largest (the
    /// number never repeats in two rounds running, so the largest and the next one take turns) and, in the last
    /// round, as many balls as the note has numbers (a child may hang more than asked before pressing OK).
    /// </summary>
    public static int SlotsNeeded(int mostBalls, int rounds) =>
        Enumerable.Range(0, Math.Max(0, rounds - 1)).Sum(r => r % 2 == 0 || mostBalls == 1 ? mostBalls : mostBalls - 1) + mostBalls;

    /// <summary>Filled slots are never freed: a tree with fewer slots than a game can fill would leave a ball nowhere to go.</summary>
    private bool CheckSlots()
    {
        int needed = SlotsNeeded(numberOnPaper!.children.Length, toAsk);
        if (ballsOnTree.Length >= needed) return true;
        ZelkEngine.Console.LogError("ChristmasTree cannot start: " + toAsk + " rounds of up to " + numberOnPaper.children.Length + " balls need " + needed +
            " slots on the tree, the scene gives " + ballsOnTree.Length + ".", this);
        return false;
    }

    private static void Unsubscribe(ObjectSequence ball, GenericMouseEvent<ObjectSequence>.MouseDelegate handler)
    {
        if (ball.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent -= handler;
    }

    private void Ask()
    {
        ShowFace(NeutralFace);
        temporaryBallsOnTreeList.Clear();
        rndBallOnTree = new Randomizer(ballsOnTree, true);
        ballsMovedToTree = 0;
        currentBallIndex = rndBall!.getRandom();
        ballOnPaper!.setCurrentChildIndex(currentBallIndex);
        int numbers = numberOnPaper!.children.Length, number;
        do number = PlatformRandom.Range(0, numbers);
        while (number == previousNumberOnPaperIndex && numbers > 1);
        previousNumberOnPaperIndex = number;
        numberOnPaper.setCurrentChildIndex(number);
        paperTransform!.MoveX(originalPaperPositionX, paperMoveTime).SetEase(Ease.Linear).OnComplete(NoteArrived);
    }

    private void NoteArrived()
    {
        foreach (var slot in ballsOnTree)
        {
            if (ballsOnTreeList.Contains(slot)) continue;
            slot.Transform.Position = ballOnPaper!.Transform.Position;
            slot.SceneObject.SetActive(false);
        }
        canClick = true;
    }

    public void BallOnPaperClicked(ObjectSequence? target, MouseEventType type)
    {
        if (!Accepts(type) || ballsMovedToTree >= numberOnPaper!.children.Length) return;
        canClick = false;
        PlayClick();
        ballsMovedToTree++;
        ObjectSequence slot;
        do slot = ballsOnTree[rndBallOnTree!.getRandom()];
        while (ballsOnTreeList.Contains(slot) || temporaryBallsOnTreeList.Contains(slot));
        temporaryBallsOnTreeList.Add(slot);
        slot.setCurrentChildIndex(currentBallIndex);
        slot.Transform.Position = ballOnPaper!.Transform.Position;
        slot.SceneObject.SetActive(true);
        slot.Transform.MoveTo(originalBallsOnTreePosition[Array.IndexOf(ballsOnTree, slot)], ballToTreeMoveTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            canClick = true;
            AllowOk(true);
        });
    }

    public void TreeBallClicked(ObjectSequence? target, MouseEventType type)
    {
        if (!Accepts(type) || target is null || !temporaryBallsOnTreeList.Contains(target)) return;
        canClick = false;
        AllowOk(false);
        ballsMovedToTree--;
        temporaryBallsOnTreeList.Remove(target);
        target.Transform.MoveTo(ballOnPaper!.Transform.Position, ballToTreeMoveTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            target.SceneObject.SetActive(false);
            canClick = true;
            AllowOk(true);
        });
    }

    public void OkButtonClicked(SceneObject? target, MouseEventType type)
    {
        if (!Accepts(type) || !canOkButtonClick) return;
        if (ballsMovedToTree == BallsAsked)
        {
            canClick = false;
            ShowFace(HappyFace);
            KeepRoundBalls();
            RightChoice(okButton!.Transform, done: RoundDone);
            return;
        }
        WrongChoice(okButton!.Transform);
        ShowFace(SadFace);
        StopRoutine(girlNormalFace);
        girlNormalFace = StartRoutine(NeutralFaceLater());
        AllowOk(false);
        foreach (var slot in temporaryBallsOnTreeList)
        {
            slot.Transform.Position = ballOnPaper!.Transform.Position;
            slot.SceneObject.SetActive(false);
        }
        temporaryBallsOnTreeList.Clear();
        ballsMovedToTree = 0;
    }

    /// <summary>The balls of a finished round stay on the tree for the rest of the game.</summary>
    private void KeepRoundBalls()
    {
        foreach (var slot in temporaryBallsOnTreeList)
        {
            ballsOnTreeList.Add(slot);
            Unsubscribe(slot, TreeBallClicked);
        }
        temporaryBallsOnTreeList.Clear();
    }

    private void RoundDone()
    {
        if (gameIsDead) return;
        asked++;
        Round = Math.Min(asked + 1, toAsk);
        if (asked < toAsk)
            paperTransform!.MoveX(paperMoveOutPositionX, paperMoveTime).SetEase(Ease.Linear).OnComplete(Ask);
        else
        {
            canClick = false;
            EndWell();
        }
    }

    private IEnumerator NeutralFaceLater()
    {
        yield return new WaitSeconds(1f);
        ShowFace(NeutralFace);
    }

    private void ShowFace(int face) => girl?.setCurrentChildIndex(face);

    /// <summary>OK greys out while it cannot be pressed, so the child sees that a ball must move first.</summary>
    private void AllowOk(bool allowed)
    {
        canOkButtonClick = allowed;
        var tint = allowed ? Color.White : new Color(0.6f, 0.6f, 0.6f, 1f);
        foreach (var picture in _okPictures) picture.Color = tint;
    }
}
