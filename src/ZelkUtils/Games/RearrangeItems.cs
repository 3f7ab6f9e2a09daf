using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// Objects of one kind in different sizes go on a row of squares, smallest first: the square whose turn it is
/// blinks, and a click on the object of that size moves it there. Four rounds, each of another kind.
/// </summary>
public class RearrangeItems : ZivAve_MainGameScript
{

    /// <summary>The target squares, in the order the sizes go on them (smallest first).</summary>
    public SceneObject[] squares = [];

    /// <summary>The objects; child index = kind.</summary>
    public ObjectSequence[] items = [];

    /// <summary>Per object, per kind, its size pictures; child index = size rank, 0 the smallest.</summary>
    public MultiDimensionalSpriteArray[] itemSizes = [];

    /// <summary>Seconds per world unit an object takes to its square.</summary>
    public float itemMoveTime = 0.5f;

    /// <summary>
    /// Seconds for one fade, down or up. Start also builds the blink's wait from it, so changing it
    /// later would put fade and wait out of step.
    /// </summary>
    public float squareBlinkTime = 0.3f;
    public float squareFadeAmount = 0.5f;
    public int toAsk = 4;
    public int asked;

    public int currentSquareIndex;
    public int currentItemIndex;
    public Randomizer? rndItem;
    public Randomizer? rndItemSize;
    public FadeScreen? FSCreen;
    /// <summary>
    /// Objects already refused for the current square; clicking one again is ignored, not judged a
    /// second time.
    /// </summary>
    public List<ObjectSequence> alreadyClicked = new();
    public Routine? startSquareBlink;
    public Vector3[] originalItemPositions = [];
    public TimeCalculator? timeCalc;
    public SpriteRenderer? currentSquareRenderer;

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    private Tween? _blinkFade;
    private WaitSeconds? _blinkWait;

    /// <summary>The size rank object <paramref name="item"/> shows in this round's kind.</summary>
    public int RankOf(int item) => (int)itemSizes[item][currentItemIndex].CurrentChildIndex;

    protected override void Start()
    {
        // CheckSizes reads element 0 of items and itemSizes, so it comes after the checks on the
        // arrays themselves.
        if (!CheckSupplied(("squares", squares), ("items", items), ("itemSizes", itemSizes))
            || !CheckParallel(("items", items), ("itemSizes", itemSizes), ("squares", squares))
            || !CheckSizes())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        timeCalc = new TimeCalculator(1f, itemMoveTime);
        // The extra 0.01 s lets a fade finish before Blink reads the alpha again: 0.3 s of fade
        // gets 0.31 s of wait.
        _blinkWait = new WaitSeconds(squareBlinkTime + 0.01f);
        rndItem = new Randomizer(items[0].children, true);
        rndItemSize = new Randomizer(itemSizes[0][0].children, true);
        originalItemPositions = RecordPositions(items);
        // Must exist before the first DoAsk, which reads FSCreen to decide whether clicks open at
        // once.
        FSCreen = CreateRoundFade(DoAsk, () => canClick = true);
        DoAsk();
    }

    // Each object shows a size of its own every round: one object per size, one square per object.
    private bool CheckSizes()
    {
        // A missing first entry counts as 0 sizes, so it ends in a logged problem instead of a
        // null error.
        int sizes = itemSizes[0].Length > 0 && itemSizes[0][0] is { } first ? first.children.Length : 0;
        int kinds = items[0].children.Length;
        // The first row with too few kinds, or with a kind that is null or has a different number
        // of sizes; -1 when every row fits.
        int shortTable = Array.FindIndex(itemSizes, row => row.Length < kinds || row.elements.Any(s => s is null || s.children.Length != sizes));
        string? problem =
            items.Length < sizes ? "there are fewer objects (" + items.Length + ") than sizes (" + sizes + ")" :
            items.Length > sizes ? "there are more objects (" + items.Length + ") than sizes (" + sizes + "), two would share a size" :
            shortTable >= 0 ? "itemSizes[" + shortTable + "] does not give " + sizes + " sizes for each of the " + kinds + " kinds" :
            null;
        if (problem is null) return true;
        ZelkEngine.Console.LogError("RearrangeItems cannot start: " + problem + ".", this);
        return false;
    }

    private void DoAsk()
    {
        alreadyClicked.Clear();
        currentSquareIndex = 0;
        currentItemIndex = rndItem!.getRandom();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            // The previous round left the objects on the squares; their own places were recorded
            // in Start, before any move.
            PutBack(item.Transform, originalItemPositions[i]);
            item.setCurrentChildIndex(currentItemIndex);
            itemSizes[i][currentItemIndex].setCurrentChildIndex(rndItemSize!.getRandom());
            if (item.GetComponent<SequenceMouseEvent>() is { } events)
            {
                // ItemClicked takes the handler off a placed object, so it is put back here.
                // Removing it first prevents a double subscription, which would judge one click
                // twice.
                events.MouseEvent -= ItemClicked;
                events.MouseEvent += ItemClicked;
            }
        }
        StartBlinking();
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    private void StartBlinking()
    {
        // Has to come before currentSquareRenderer changes, because it restores the alpha of the
        // square that field still points to.
        StopBlinking();
        currentSquareRenderer = squares[currentSquareIndex].GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (currentSquareRenderer is not null) startSquareBlink = StartRoutine(Blink(currentSquareRenderer));
    }

    private IEnumerator Blink(SpriteRenderer square)
    {
        while (true)
        {
            // The current alpha picks the direction: from 1 down to squareFadeAmount, and from
            // anything lower back up to 1.
            _blinkFade = square.FadeTo(square.Color.A >= 1f ? squareFadeAmount : 1f, squareBlinkTime).SetEase(Ease.Linear);
            yield return _blinkWait;
        }
    }

    private void StopBlinking()
    {
        // The routine stops first so that it cannot start another fade; the running fade is then
        // killed so that it cannot overwrite the full alpha set last.
        StopRoutine(startSquareBlink);
        startSquareBlink = null;
        _blinkFade?.Kill();
        _blinkFade = null;
        if (currentSquareRenderer is not null) currentSquareRenderer.Color = currentSquareRenderer.Color with { A = 1f };
    }

    public void ItemClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        int at = Array.IndexOf(items, target);
        if (at < 0) return;
        if (RankOf(at) == currentSquareIndex)
        {
            canClick = false;
            if (target.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent -= ItemClicked;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            StopBlinking();
            Celebrate(goodEffect, target.Transform.Position, null);
            var square = squares[currentSquareIndex].Transform.Position;
            target.Transform.MoveTo(square, timeCalc!.calcTime(target.Transform.Position, square)).SetEase(Ease.Linear).OnComplete(Placed);
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }

    private void Placed()
    {
        if (gameIsDead) return;
        currentSquareIndex++;
        if (currentSquareIndex < squares.Length)
        {
            // An object refused for the last square may be the right one now, so it must be
            // clickable again.
            alreadyClicked.Clear();
            StartBlinking();
            canClick = true;
            return;
        }
        // canClick is still false here and stays so until the next DoAsk or the fade's callback
        // opens it.
        RoundSolved(ref asked, toAsk, FSCreen, 0.7f, 0.5f);
    }
}
