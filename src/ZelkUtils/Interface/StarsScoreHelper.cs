using ZelkEngine;

namespace ZelkUtils.Interface;

/// <summary>Turns a percentage into the score a stars game shows.</summary>
public interface IStarsScoreGeter
{
    int GetScore(int originalScore);
}

/// <summary>0, 50, 75 or 100: no star, one, two or three.</summary>
public sealed class DefaultStarsScoreGeter : IStarsScoreGeter
{
    public int GetScore(int originalScore) => originalScore switch
    {
        <= 16 => 0,
        <= 49 => 50,
        <= 82 => 75,
        _ => 100,
    };
}

/// <summary>The last finished stars game's percentage and the rule that turns it into its displayed score.</summary>
public static class StarsScoreHelper
{
    private static IStarsScoreGeter? s_geter;

    public static int LastScore { get; set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(StarsScoreHelper), () => { ResetScoreGeter(); LastScore = 0; });

    public static IStarsScoreGeter iGeter
    {
        get => s_geter ??= new DefaultStarsScoreGeter();
        set => s_geter = value;
    }

    public static void ResetScoreGeter() => s_geter = null;

    public static int GetScore() => iGeter.GetScore(LastScore);
}
