using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// The crate shows a kind of sweet; the child picks every sweet of that kind from the ones laid out, whatever
/// its look, and each flies into the crate. Three rounds, each asking a kind not asked before.
/// </summary>
public class PickupCandy : ZivAve_MainGameScript
{
    /// <summary>The kinds of sweet a layout needs: the first two rounds ask kind 0 or 1, the later ones 2 and up.</summary>
    public const int CATEGORY_COUNT = 4;

    public AudioClip?[] _clips = [];

    /// <summary>The crate; child index = the kind of sweet it asks for.</summary>
    public ObjectSequence? crate;

    /// <summary>The sweets; child index = kind.</summary>
    public ObjectSequence[] candies = [];

    /// <summary>Per sweet, per kind, the sequence of its looks.</summary>
    public MultiDimensionalSpriteArray[] candyTypes = [];

    public float moveTime = 0.5f;

    /// <summary>How many sweets of the crate's kind a round lays out.</summary>
    public int goodCandies = 6;

    public int toAsk = 3;
    public int asked;

    public Randomizer? rndBadCandy;
    public Randomizer? rndCandy;
    public Randomizer? rndCandyType;
    public int currentCrateIndex;
    public FadeScreen? FSCreen;
    public List<int> usedCrateIndexes = new();
    public List<ObjectSequence> alreadyClicked = new();

    /// <summary>Right sweets still to pick this round.</summary>
    public int goodCandyCount;

    public Vector3[] originalCandyPositions = [];

    private SoundManager? _sManager;
    private SoundClip?[] _soundClips = [];
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    private readonly List<int> _wrongCategories = new();

    protected override void Start()
    {
        usedCrateIndexes.Clear();
        if (!CheckSupplied(("crate", crate), ("candies", candies), ("candyTypes", candyTypes))
            || !CheckParallel(("candies", candies), ("candyTypes", candyTypes))
            || !CheckCategories())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _soundClips = _clips.Select(c => AddSound(_sManager, c, SoundManager.VOICE)).ToArray();
        rndCandyType = new Randomizer(candyTypes[0][0].children, true);
        rndBadCandy = new Randomizer(crate!.children, true);
        foreach (var candy in candies) SubscribeClicks(candy, CandyClicked);
        originalCandyPositions = RecordPositions(candies);
        FSCreen = CreateRoundFade(DoAsk, () => canClick = true);
        DoAsk();
    }

    // The rounds ask kinds 0 and 1 first and then the others, each once: the layout must give enough of them.
    private bool CheckCategories()
    {
        int kinds = crate!.children.Length;
        var shortSweet = Array.FindIndex(candies, c => c.children.Length < kinds);
        var shortLooks = Array.FindIndex(candyTypes, t => t.Length < kinds || t.elements.Any(s => s is null || s.children.Length == 0));
        string? problem =
            kinds < CATEGORY_COUNT ? "the crate shows " + kinds + " kinds of sweet, " + CATEGORY_COUNT + " are needed" :
            toAsk > kinds ? "toAsk is " + toAsk + " rounds but the crate shows only " + kinds + " kinds of sweet, each asked once" :
            shortSweet >= 0 ? "the sweet " + candies[shortSweet].Name + " has " + candies[shortSweet].children.Length + " kinds, the crate " + kinds :
            shortLooks >= 0 ? "candyTypes[" + shortLooks + "] lacks the looks of some of the crate's " + kinds + " kinds" :
            null;
        if (problem is null) return true;
        ZelkEngine.Console.LogError("PickupCandy cannot start: " + problem + ".", this);
        return false;
    }

    private void DoAsk()
    {
        alreadyClicked.Clear();
        currentCrateIndex = DrawCrateCategory();
        usedCrateIndexes.Add(currentCrateIndex);
        crate!.setCurrentChildIndex(currentCrateIndex);
        rndCandy = new Randomizer(candies, false);
        goodCandyCount = 0;
        _wrongCategories.Clear();
        while (rndCandy.randomRule.hasNumbersLeft())
        {
            int at = rndCandy.getRandom();
            var candy = candies[at];
            candy.SceneObject.SetActive(true);
            PutBack(candy.Transform, originalCandyPositions[at]);
            int category;
            if (goodCandyCount < goodCandies)
            {
                category = currentCrateIndex;
                goodCandyCount++;
            }
            else
            {
                do category = rndBadCandy!.getRandom();
                while (category == currentCrateIndex);
                if (!_wrongCategories.Contains(category)) _wrongCategories.Add(category);
            }
            candy.setCurrentChildIndex(category);
            candyTypes[at][category].setCurrentChildIndex(rndCandyType!.getRandom());
        }
        if (_wrongCategories.Count <= 2) ShowMissingCategories();
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    /// <summary>Rounds 1 and 2 ask kind 0 or 1, the later ones kind 2 or above; never a kind asked before.</summary>
    private int DrawCrateCategory()
    {
        bool early = usedCrateIndexes.Count < 2;
        int min = early ? 0 : 2, max = early ? 1 : crate!.children.Length - 1;
        int category;
        do category = RandomDraw.Inclusive(min, max);
        while (usedCrateIndexes.Contains(category));
        return category;
    }

    // Every kind shows at least once where a few wrong sweets left some out. The sweet switched is the first wrong one
    // whose kind another sweet shows too: switching the only sweet of a kind would just move the gap.
    private void ShowMissingCategories()
    {
        for (int category = 0; category < CATEGORY_COUNT; category++)
        {
            if (Showing(category) > 0) continue;
            int spare = -1;
            for (int i = 0; i < candies.Length && spare < 0; i++)
            {
                int kind = (int)candies[i].CurrentChildIndex;
                if (kind != currentCrateIndex && Showing(kind) > 1) spare = i;
            }
            if (spare < 0) return;
            candies[spare].setCurrentChildIndex(category);
            candyTypes[spare][category].setCurrentChildIndex(rndCandyType!.getRandom());
        }
    }

    private int Showing(int category)
    {
        int count = 0;
        foreach (var candy in candies)
            if (candy.CurrentChildIndex == category) count++;
        return count;
    }

    public void CandyClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        if (target.CurrentChildIndex == currentCrateIndex)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            Celebrate(goodEffect, target.Transform.Position, null);
            var look = target.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            foreach (var r in look) r.SortingOrder = 1;
            target.Transform.MoveTo(crate!.Transform.Position, moveTime).SetEase(Ease.Linear).OnComplete(() =>
            {
                foreach (var r in look) r.SortingOrder = 0;
                target.SceneObject.SetActive(false);
                goodCandyCount--;
                if (goodCandyCount > 0)
                {
                    alreadyClicked.Clear();
                    canClick = true;
                    return;
                }
                RoundDone();
            });
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }

    private void RoundDone() => RoundSolved(ref asked, toAsk, FSCreen);
}
