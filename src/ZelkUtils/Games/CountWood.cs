using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// Count the logs of two piles: under each pile a row of circles with numbers; the child clicks the circle of
/// the number of logs, for the big pile and for the small one. The level gives the rounds; the numbers under the
/// circles (up to 5, or 6 to 10 for the older group) come from the scene, and each round one of them is the pile's.
/// </summary>
public class CountWood : ZivAve_MainGameScript
{

    /// <summary>The big pile's circles (child 0 blank, 1.. the colours) and, parallel, the number under each (child index = the number, from 0).</summary>
    public ObjectSequence[] bigCircleSequences = [];
    public ObjectSequence[] bigNumberSequences = [];
    public ObjectSequence[] smallCircleSequences = [];
    public ObjectSequence[] smallNumberSequences = [];

    public SceneObject[] bigWoods = [];
    public SceneObject[] smallWoods = [];

    public int toAsk = 3;
    public int asked;

    /// <summary>Each pile shows this index + 1 logs; the right number is the one with this child index.</summary>
    public int currentBigCirclesCount;
    public int currentSmallCirclesCount;

    public Randomizer? rndBigWood;
    public Randomizer? rndSmallWood;
    public Randomizer? rndCircleColor;

    public List<ObjectSequence> alreadyClicked = new();
    public int goodClicks;
    public FadeScreen? FSCreen;
    public int currentCircleColorIndex;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("bigWoods", bigWoods), ("smallWoods", smallWoods), ("bigCircleSequences", bigCircleSequences), ("smallCircleSequences", smallCircleSequences))
            || !CheckParallel(("bigCircleSequences", bigCircleSequences), ("bigNumberSequences", bigNumberSequences))
            || !CheckParallel(("smallCircleSequences", smallCircleSequences), ("smallNumberSequences", smallNumberSequences)))
            return;
        if (!EveryNumberHasItsLogs(bigNumberSequences, bigWoods) || !EveryNumberHasItsLogs(smallNumberSequences, smallWoods)) return;
        toAsk = ChooseLevel(level => level.Rounds(toAsk) < 1 ? "rounds " + level.Rounds(toAsk) : null).Rounds(toAsk);
        Rounds = toAsk;
        Choices = bigCircleSequences.Length + smallCircleSequences.Length;
        // Each round one of the row's numbers is the pile's: every circle is right once before any comes back.
        rndBigWood = new Randomizer(bigNumberSequences, true);
        rndSmallWood = new Randomizer(smallNumberSequences, true);
        rndCircleColor = new Randomizer(bigCircleSequences[0].children, true);
        foreach (var circle in bigCircleSequences) SubscribeClicks(circle, BigCircleClicked);
        foreach (var circle in smallCircleSequences) SubscribeClicks(circle, SmallCircleClicked);
        FSCreen = CreateRoundFade(Ask, () => canClick = true);
        Ask();
    }

    private void Ask()
    {
        alreadyClicked.Clear();
        goodClicks = 0;
        // Child 0 is the blank circle: the round's colour is one of the others.
        if (rndCircleColor!.Max > 0)
            do currentCircleColorIndex = rndCircleColor.getRandom();
            while (currentCircleColorIndex == 0);
        foreach (var circle in bigCircleSequences.Concat(smallCircleSequences)) circle.setCurrentChildIndex(0);
        currentBigCirclesCount = ShowPile(bigWoods, bigNumberSequences, rndBigWood!);
        currentSmallCirclesCount = ShowPile(smallWoods, smallNumberSequences, rndSmallWood!);
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    /// <summary>Shows the logs of one of the row's numbers (child index k: k + 1 logs) and returns k.</summary>
    private static int ShowPile(SceneObject[] logs, ObjectSequence[] numbers, Randomizer draw)
    {
        int k = (int)numbers[draw.getRandom()].CurrentChildIndex;
        for (int i = 0; i < logs.Length; i++) logs[i].SetActive(i <= k);
        return k;
    }

    /// <summary>A number the pile cannot show would make a round nobody can solve: the game does not start.</summary>
    private bool EveryNumberHasItsLogs(ObjectSequence[] numbers, SceneObject[] logs)
    {
        var beyond = numbers.Where(n => n.CurrentChildIndex >= logs.Length).Select(n => n.Name).ToArray();
        if (beyond.Length == 0) return true;
        ZelkEngine.Console.LogError(GameName + " cannot start: the numbers " + string.Join(", ", beyond) + " ask for more logs than the " + logs.Length + " of their pile.", this);
        return false;
    }

    public void BigCircleClicked(ObjectSequence? target, MouseEventType type) =>
        CircleClicked(target, type, bigCircleSequences, bigNumberSequences, currentBigCirclesCount);

    public void SmallCircleClicked(ObjectSequence? target, MouseEventType type) =>
        CircleClicked(target, type, smallCircleSequences, smallNumberSequences, currentSmallCirclesCount);

    private void CircleClicked(ObjectSequence? circle, MouseEventType type, ObjectSequence[] circles, ObjectSequence[] labels, int count)
    {
        if (!Accepts(type) || circle is null || alreadyClicked.Contains(circle)) return;
        int at = Array.IndexOf(circles, circle);
        if (at < 0) return;
        alreadyClicked.Add(circle);
        if (labels[at].CurrentChildIndex != count)
        {
            WrongChoice(circle.Transform);
            return;
        }
        goodClicks++;
        circle.setCurrentChildIndex(currentCircleColorIndex);
        // Both piles found: the round is over once the second celebration is.
        if (goodClicks >= 2) canClick = false;
        RightChoice(circle.Transform, done: goodClicks >= 2 ? RoundOver : null);
    }

    private void RoundOver() => RoundSolved(ref asked, toAsk, FSCreen);
}
