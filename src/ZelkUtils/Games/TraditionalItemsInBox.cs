using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Four objects, one of which does not belong with the others: the child puts the three that belong into the box,
/// where they stay. The box's places fill in order over the whole game, three a round. Three rounds.
/// </summary>
public class TraditionalItemsInBox : ZivAve_MainGameScript
{
    /// <summary>Objects put into the box each round: all but the odd one of the four.</summary>
    public const int GOOD_ITEMS_PER_ROUND = 3;


    public Transform? positionAboveBox;

    /// <summary>The box's places, filled in order over the whole game.</summary>
    public Transform[] positionsInBox = [];

    /// <summary>The four objects; child 0 = the group of things that belong, child 1 = the group of things that do not.</summary>
    public ObjectSequence[] items = [];

    /// <summary>Per object: entry 0 its pictures of things that belong, entry 1 of things that do not.</summary>
    public MultiDimensionalSpriteArray[] goodOrBadItems = [];

    public float moveTime = 0.3f;
    public int toAsk = 3;
    public int asked;
    public int goodItemsMoved;
    public int currentBadItemPositionIndex;

    public Randomizer? rndGoodItem;
    public Randomizer? rndBadItem;
    public Randomizer? rndBadItemPosition;

    /// <summary>The next free place in the box; never reset.</summary>
    public int positionInBoxIndex;

    public int layerOrderStart = 6;
    public int layerOrder;
    public List<ObjectSequence> alreadyClicked = new();

    /// <summary>The pictures put into the box, in order.</summary>
    public List<SpriteRenderer> itemsAlreadyInBox = new();

    /// <summary>The odd object of this round.</summary>
    public ObjectSequence? badItemPos;

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    private TraditionalItemController?[] _controllers = [];

    protected override void Start()
    {
        itemsAlreadyInBox.Clear();
        if (!CheckSupplied(("positionAboveBox", positionAboveBox), ("positionsInBox", positionsInBox), ("items", items), ("goodOrBadItems", goodOrBadItems))
            || !CheckParallel(("items", items), ("goodOrBadItems", goodOrBadItems))
            || !CheckLayout())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        rndGoodItem = new Randomizer(goodOrBadItems[0][0].children, true);
        rndBadItem = new Randomizer(goodOrBadItems[0][1].children, true);
        rndBadItemPosition = new Randomizer(items, true);
        _controllers = items.Select(i => i.GetComponent<TraditionalItemController>()).ToArray();
        foreach (var item in items) SubscribeClicks(item, ItemClicked);
        DoAsk();
    }

    // Three objects that belong and the odd one, and a place in the box for every object put in over the game.
    private bool CheckLayout()
    {
        int places = toAsk * GOOD_ITEMS_PER_ROUND;
        int noController = Array.FindIndex(items, i => i.GetComponent<TraditionalItemController>() is null);
        int shortGroups = Array.FindIndex(goodOrBadItems, g => g.Length < 2 || g[0] is not { children.Length: > 0 } || g[1] is not { children.Length: > 0 });
        string? problem =
            positionsInBox.Length < places ? "the box has " + positionsInBox.Length + " places but " + toAsk + " rounds of " + GOOD_ITEMS_PER_ROUND + " need " + places :
            items.Length < GOOD_ITEMS_PER_ROUND + 1 ? "there are " + items.Length + " objects, " + (GOOD_ITEMS_PER_ROUND + 1) + " are needed (three that belong and one that does not)" :
            noController >= 0 ? "the object " + items[noController].Name + " has no TraditionalItemController" :
            shortGroups >= 0 ? "goodOrBadItems[" + shortGroups + "] lacks the pictures of things that belong or of things that do not" :
            null;
        if (problem is null) return true;
        ZelkEngine.Console.LogError("TraditionalItemsInBox cannot start: " + problem + ".", this);
        return false;
    }

    private void DoAsk()
    {
        layerOrder = layerOrderStart;
        goodItemsMoved = 0;
        alreadyClicked.Clear();
        currentBadItemPositionIndex = rndBadItemPosition!.getRandom();
        badItemPos = items[currentBadItemPositionIndex];
        for (int i = 0; i < items.Length; i++)
        {
            int group = i == currentBadItemPositionIndex ? 1 : 0;
            items[i].setCurrentChildIndex(group);
            goodOrBadItems[i][group].setCurrentChildIndex((group == 1 ? rndBadItem! : rndGoodItem!).getRandom());
            if (_controllers[i]!.ShownPicture is { } picture) picture.Color = picture.Color with { A = 0f };
            _controllers[i]!.FadeIn();
        }
        Invoke(OpenGate, 1.01f);
    }

    private void OpenGate()
    {
        if (!gameIsDead) canClick = true;
    }

    public void ItemClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        int at = Array.IndexOf(items, target);
        // An object whose picture went into the box this round is empty until the next round.
        if (at < 0 || !_controllers[at]!.HoldsPicture) return;
        if (at != currentBadItemPositionIndex)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            Celebrate(goodEffect, target.Transform.Position, null);
            IntoTheBox(at);
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }

    private void IntoTheBox(int item)
    {
        bool firstOfGroup = goodOrBadItems[item][0].CurrentChildIndex == 0;
        var picture = _controllers[item]!.ReleaseShownPicture();
        if (picture is null) return;
        itemsAlreadyInBox.Add(picture);
        picture.SceneObject.Name = "InBox" + positionInBoxIndex;
        int order = positionInBoxIndex <= 5 ? layerOrder-- : positionInBoxIndex;
        picture.SortingOrder = firstOfGroup ? order - 1 : order;
        picture.SortingLayerName = "foreground4";
        var t = picture.Transform;
        var scale = t.LocalScale;
        var place = positionsInBox[positionInBoxIndex].Position;
        t.ScaleTo(scale * 0.6f, moveTime - 0.01f).SetEase(Ease.Linear);
        t.MoveTo(positionAboveBox!.Position, moveTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            picture.SortingLayerName = "foreground1";
            t.ScaleTo(scale * 0.5f, moveTime * 0.5f).SetEase(Ease.Linear);
            t.MoveTo(place, moveTime * 0.5f).SetEase(Ease.Linear).OnComplete(InTheBox);
        });
    }

    private void InTheBox()
    {
        if (gameIsDead) return;
        positionInBoxIndex++;
        goodItemsMoved++;
        if (goodItemsMoved >= GOOD_ITEMS_PER_ROUND)
        {
            RoundDone();
            return;
        }
        alreadyClicked.Clear();
        canClick = true;
    }

    private void RoundDone()
    {
        asked++;
        if (asked >= toAsk)
        {
            EndWell();
            return;
        }
        if (_controllers[currentBadItemPositionIndex]!.ShownPicture is { } odd) odd.FadeTo(0f, 1f).SetEase(Ease.Linear).OnComplete(DoAsk);
        else DoAsk();
    }
}
