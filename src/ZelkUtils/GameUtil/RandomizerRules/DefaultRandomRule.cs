/*
 * Tracks the used values of an inclusive range: addBlock records one and lowers nrLeft, and once
 * hasNumbersLeft turns false, Randomizer calls Reset or throws.
 */
namespace ZelkUtils.GameUtil.RandomizerRules;

/// <summary>No value twice until the whole range has been drawn.</summary>
public class DefaultRandomRule : IRandomizerRule<int>
{
    /// <summary>Values drawn since the last reset, in drawing order.</summary>
    public List<int> asked = new();

    public int nrLeft;
    public readonly int initialNrLeft;
    public int lastBlock;

    public DefaultRandomRule(int min, int max)
    {
        // Both ends count: 3 to 7 gives 5.
        initialNrLeft = max - min + 1;
        nrLeft = initialNrLeft;
    }

    public bool IsBlocked(int arg) => asked.Contains(arg);

    public void addBlock(int arg)
    {
        // A repeated value must not lower nrLeft again, or the range would run out early.
        if (asked.Contains(arg)) return;
        asked.Add(arg);
        lastBlock = arg;
        nrLeft--;
    }

    public void removeBlock(int arg)
    {
        asked.Remove(arg);
        nrLeft++;
    }

    public int getLastBlock() => lastBlock;

    public bool hasNumbersLeft() => nrLeft > 0;

    public int getNumbersLeft() => nrLeft;

    public void Reset()
    {
        // lastBlock survives, yet that value may be drawn again at once.
        asked = new List<int>();
        nrLeft = initialNrLeft;
    }
}
