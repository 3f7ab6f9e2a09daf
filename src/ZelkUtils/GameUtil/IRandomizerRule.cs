namespace ZelkUtils.GameUtil;

/// <summary>Decides which values a <see cref="Randomizer"/> may not draw now.</summary>
public interface IRandomizerRule<T>
{
    bool IsBlocked(T arg);

    /// <summary>Records that <paramref name="arg"/> was drawn.</summary>
    void addBlock(T arg);

    /// <summary>Gives <paramref name="arg"/> back.</summary>
    void removeBlock(T arg);

    T getLastBlock();

    bool hasNumbersLeft();

    int getNumbersLeft();

    /// <summary>Forgets everything drawn.</summary>
    void Reset();
}
