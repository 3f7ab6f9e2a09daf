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

    private SoundManager? _sManager;
    private readonly List<SoundClip> _soundClips = new();
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;
    private SoundClip? _clickFXSoundclip;
    private SpriteRenderer[] _okPictures = [];

    /// <summary>The balls the note asks for this round.</summary>
    public int BallsAsked => numberOnPaper is null ? 0 : (int)numberOnPaper.CurrentChildIndex + 1;

    protected override void Start()
    {
        if (!CheckSupplied(("paperTransform", paperTransform), ("ballsOnTree", ballsOnTree), ("numberOnPaper", numberOnPaper),
                ("ballOnPaper", ballOnPaper), ("okButton", okButton))
            || !CheckSupplied(("numberOnPaper's numbers", numberOnPaper!.children), ("ballOnPaper's balls", ballOnPaper!.children)))
            return;
        _sManager = ResetSounds();
        foreach (var clip in _clips)
            if (AddSound(_sManager, clip, SoundManager.VOICE) is { } sound) _soundClips.Add(sound);
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _clickFXSoundclip = AddSound(_sManager, _clickFXClip);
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
        if (type != MouseEventType.CLICK || !canClick || ballsMovedToTree >= numberOnPaper!.children.Length) return;
        if (!HasFreeSlot())
        {
            // A tree too small for the game's balls: the round ends rather than drawing for a slot for ever.
            ZelkEngine.Console.LogWarning("ChristmasTree: the tree has no free slot for another ball, so the round ends here.", this);
            canClick = false;
            KeepRoundBalls();
            RoundDone();
            return;
        }
        canClick = false;
        PlaySound(_sManager, _clickFXSoundclip);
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

    private bool HasFreeSlot()
    {
        foreach (var slot in ballsOnTree)
            if (!ballsOnTreeList.Contains(slot) && !temporaryBallsOnTreeList.Contains(slot)) return true;
        return false;
    }

    public void TreeBallClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || !temporaryBallsOnTreeList.Contains(target)) return;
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
        if (type != MouseEventType.CLICK || !canClick || !canOkButtonClick) return;
        if (ballsMovedToTree == BallsAsked)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            ShowFace(HappyFace);
            KeepRoundBalls();
            Celebrate(goodEffect, okButton!.Transform.Position, RoundDone);
            return;
        }
        if (LoseLife(lifeHUD)) canClick = false;
        PlaySound(_sManager, _badFXSoundclip);
        ZelkEngine.Console.Log("Bad click!");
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
        var tint = allowed ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.7f);
        foreach (var picture in _okPictures) picture.Color = tint;
    }
}
