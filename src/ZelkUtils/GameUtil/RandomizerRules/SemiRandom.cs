namespace ZelkUtils.GameUtil.RandomizerRules;

/// <summary>Never the same value twice in a row; never runs out.</summary>
public class SemiRandom : IRandomizerRule<int>
{
    /// <summary>The value drawn last, or <see cref="min"/> − 1 when nothing is blocked.</summary>
    public int asked;

    public readonly int min;
    public int lastBlock;

    public SemiRandom(int min, int max)
    {
        this.min = min;
        asked = NothingBlocked;
    }

    private int NothingBlocked => unchecked(min - 1);

    public bool IsBlocked(int arg) => arg == asked;

    public void addBlock(int arg)
    {
        asked = arg;
        lastBlock = arg;
    }

    public void removeBlock(int arg) => asked = NothingBlocked;

    public int getLastBlock() => lastBlock;

    public bool hasNumbersLeft() => true;

    public int getNumbersLeft() => int.MaxValue;

    public void Reset() => asked = NothingBlocked;
}
