using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.MathUtil;

/// <summary>
/// Shows the digits typed on a <see cref="MathKeyboard"/> in a row of digit cells, left to right,
/// and reads the number they form. Only digits and delete are understood.
/// </summary>
public class MathNumberTyper : Component
{
    public MathKeyboard? keyboard;
    public bool useBlinkers;

    /// <summary>One caret per digit cell.</summary>
    public Blinker?[] carretBlinkers = [];

    /// <summary>The digit cells, left to right: children 0 to 9 show the digits, child <see cref="NoValueIndex"/> an empty cell.</summary>
    public ObjectSequence?[] digits = [];

    public int NoValueIndex = 10;

    /// <summary>Key events are ignored while false.</summary>
    public bool canType = true;

    /// <summary>The last computed number.</summary>
    public int value;

    /// <summary>The cell the next digit goes to.</summary>
    public int currentTypingIndex;

    private MathKeyboard? _subscribedTo;

    public int Value
    {
        get
        {
            value = ReadCells();
            return value;
        }
    }

    protected override void Start()
    {
        if (keyboard.IsAlive())
        {
            if (keyboard.AddKey.IsAlive() || keyboard.SubKey.IsAlive() || keyboard.MultiplyKey.IsAlive() || keyboard.DivideKey.IsAlive())
                ZelkEngine.Console.LogWarning("MathNumberTyper only supports numbers and delete, but the assigned keyboard has other keys, those will be ignored!", this);
            if (useBlinkers && carretBlinkers.Length != digits.Length)
                ZelkEngine.Console.LogError("The number of digits and blinkers must mach!", this);
            keyboard.MathKeyPressed += HandleKey;
            _subscribedTo = keyboard;
        }
        ShowCaret();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.MathKeyPressed -= HandleKey;
        _subscribedTo = null;
    }

    /// <summary>Empties every cell; the next digit goes to the first, where the caret then shows.</summary>
    public void Clear()
    {
        foreach (var cell in digits) SetCell(cell, NoValueIndex);
        currentTypingIndex = 0;
        value = 0;
        ShowCaret();
    }

    private void HandleKey(MathKeyType keyType, int keyValue, SceneObject key)
    {
        if (!canType) return;
        switch (keyType)
        {
            case MathKeyType.NUMBER:
                if (currentTypingIndex >= digits.Length) return;
                SetCell(digits[currentTypingIndex], keyValue);
                currentTypingIndex++;
                break;
            case MathKeyType.DELETE:
                if (currentTypingIndex > 0) currentTypingIndex--;
                if (currentTypingIndex < digits.Length) SetCell(digits[currentTypingIndex], NoValueIndex);
                break;
            default:
                return;
        }
        value = ReadCells();
        ShowCaret();
    }

    private void ShowCaret()
    {
        if (!useBlinkers) return;
        foreach (var blinker in carretBlinkers)
            if (blinker.IsAlive()) blinker.blink = false;
        if (currentTypingIndex < digits.Length && currentTypingIndex < carretBlinkers.Length && carretBlinkers[currentTypingIndex].IsAlive())
            carretBlinkers[currentTypingIndex]!.blink = true;
    }

    // Right to left from the rightmost filled cell; an empty cell inside the number counts as 0.
    private int ReadCells()
    {
        int last = digits.Length - 1;
        while (last >= 0 && IsEmpty(digits[last])) last--;
        int number = 0;
        int power = 1;
        for (int i = last; i >= 0; i--)
        {
            if (!IsEmpty(digits[i])) number += (int)digits[i]!.CurrentChildIndex * power;
            power *= 10;
        }
        return number;
    }

    private bool IsEmpty(ObjectSequence? cell) => !cell.IsAlive() || cell.CurrentChildIndex == NoValueIndex;

    private static void SetCell(ObjectSequence? cell, int index)
    {
        if (cell.IsAlive()) cell.setCurrentChildIndex(index);
    }
}
