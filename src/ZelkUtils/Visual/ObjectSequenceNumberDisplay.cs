/*
 * Shows a non-negative number by giving each decimal digit to the sequence at its position.
 * setNumber checks the number, pads it, sets the digits and stores it in both currentNumber and
 * oldCurrentNumber. Update detects a direct write to currentNumber because the two then differ,
 * and passes it to setNumber.
 */
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>A number shown digit by digit, one <see cref="ObjectSequence"/> per position, most significant first.</summary>
public class ObjectSequenceNumberDisplay : Component
{
    public bool AutoHideZero = true;

    public ObjectSequence[] numbers = [];

    /// <summary>The digit that child 0 of every sequence shows.</summary>
    public int spritesStartFrom;

    public int currentNumber;

    public bool reDraw = true;

    public int oldCurrentNumber;

    public virtual void setNumber(int number)
    {
        if (number == currentNumber && number == oldCurrentNumber) return;
        if (number < 0)
        {
            ZelkEngine.Console.LogWarning("Cannot display " + number + ". Value must be positive.", this);
            return;
        }
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (text.Length > numbers.Length)
        {
            ZelkEngine.Console.LogWarning("Cannot display " + number + ". Maximum amount of digits is: " + numbers.Length, this);
            return;
        }
        // With four positions 42 becomes "0042"; AutoHideZero then hides the first two and leaves
        // 4 and 2 visible.
        text = text.PadLeft(numbers.Length, '0');
        // An earlier, shorter number may have hidden some positions, so all are switched on before
        // leading zeros are hidden.
        foreach (var seq in numbers) seq.SceneObject.SetActive(true);
        bool anyShown = false;
        for (int i = 0; i < numbers.Length; i++)
        {
            int d = text[i] - '0';
            if (d != 0 || anyShown || !AutoHideZero)
                anyShown = true;
            else
                numbers[i].SceneObject.SetActive(false);
            numbers[i].setCurrentChildIndex(d - spritesStartFrom);
        }
        // For 0 with AutoHideZero the loop has hidden every position, so the last one is shown
        // again.
        if (!anyShown && numbers.Length > 0)
        {
            var last = numbers[^1];
            last.setCurrentChildIndex(0);
            last.SceneObject.SetActive(true);
        }
        oldCurrentNumber = currentNumber = number;
    }

    protected override void Update()
    {
        if (numbers.Length == 0 || (oldCurrentNumber == currentNumber && !reDraw)) return;
        setNumber(currentNumber);
        reDraw = false;
    }
}
