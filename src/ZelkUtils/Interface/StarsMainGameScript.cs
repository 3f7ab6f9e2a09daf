using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Interface;

/// <summary>
/// A framework game scored in stars: the share of questions answered right at the first try becomes a
/// percentage, shown by the "Outro" scene.
/// </summary>
public class StarsMainGameScript<T> : GenericMainGameScript<T>
{
    /// <summary>Keeps the wrong answers of earlier questions, so they are refused in later ones too.</summary>
    public bool keepBadAnswers;
    public int totalAskedQuestions;
    public int goodAnswerCount;
    public bool answered;

    /// <summary>Call once for every question asked.</summary>
    public void RegisterQuestion()
    {
        if (!keepBadAnswers || badAnswers is null) badAnswers = new List<T>();
        answered = false;
        totalAskedQuestions++;
    }

    /// <summary>Counts an answer: true when it counted (a first good answer, or a new wrong one).</summary>
    public bool RegisterAnswer(T answer, bool isGood)
    {
        if (badAnswers is null)
        {
            ZelkEngine.Console.LogError("Call RegisterQuestion first!");
            return false;
        }
        if (!answered)
        {
            answered = true;
            if (isGood)
            {
                goodAnswerCount++;
                return true;
            }
        }
        if (!isGood && IsUniqueBadAnswer(answer))
        {
            badAnswers.Add(answer);
            return true;
        }
        ZelkEngine.Console.LogWarning("Did not register good answer, since one was already registered for this question!");
        return false;
    }

    public override void die(int state)
    {
        ZelkEngine.Console.LogWarning("Use die() without int param isntead!");
        die();
    }

    public void die()
    {
        gameIsDead = true;
        if (goodAnswerCount > totalAskedQuestions)
        {
            ZelkEngine.Console.LogError("Something went wrong! Correct answer count cannot be bigger than the number of questions asked!");
            return;
        }
        StarsScoreHelper.LastScore = Percentage(goodAnswerCount, totalAskedQuestions);
        var score = StarsScoreHelper.GetScore();
        ZelkEngine.Console.Log("GAME DONE WITH SCORE: " + score + " out of 100, should load outro screen");
        // The end screen's restart reopens this game.
        GameControl.RememberOutroOf(World.Current.Scenes.ActiveSceneName);
        Navigator.getInstance().LoadLevel(SceneNames.Outro);
    }

    /// <summary>good × 100 / asked in single precision, to the nearest whole number, ties to even; 0 when nothing was asked.</summary>
    public static int Percentage(int good, int asked)
    {
        if (asked == 0) return 0;
        float share = good * 100f / asked;
        return (int)MathF.Round(share, MidpointRounding.ToEven);
    }
}
