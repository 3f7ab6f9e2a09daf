/*
 * Keeps a list of texts and an index into it, and redraws the label and arrows whenever either
 * changes through its methods. Arrow clicks go through the CurrentOptionIndex setter, which
 * stores, redraws and raises the event; SetOptionWithoutEvent does the same silently. Both end in
 * Store, which checks the index.
 */
using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Interface.UI;

/// <summary>A choice among texts: the current one between a left and a right arrow.</summary>
public class TextOptionsUI : Component
{
    public delegate void OptionChangedDelegate(int index, string option);

    public event OptionChangedDelegate? OnOptionChanged;

    public Button? LeftButton;
    public Button? RightButton;
    public Label? TextElement;
    public string[] Options = [];
    /// <summary>
    /// Writing this field directly skips the range check, the redraw and the event.
    /// </summary>
    public int _CurrentOptionIndex;

    /// <summary>Every assignment redraws and raises <see cref="OnOptionChanged"/>, even with the same index.</summary>
    public int CurrentOptionIndex
    {
        get => _CurrentOptionIndex;
        set
        {
            Store(value);
            OnOptionChanged?.Invoke(_CurrentOptionIndex, TextOption);
        }
    }

    /// <summary>
    /// Throws IndexOutOfRangeException while Options is empty.
    /// </summary>
    public string TextOption => Options[_CurrentOptionIndex];

    protected override void Start()
    {
        LeftButton?.OnClick.AddListener(() => ButtonClick(-1));
        RightButton?.OnClick.AddListener(() => ButtonClick(1));
    }

    /// <summary>
    /// Stops at the ends instead of wrapping: with 3 options, index 2 and direction 1, 3 is clamped
    /// to 2.
    /// </summary>
    public void ButtonClick(int direction) =>
        CurrentOptionIndex = Math.Clamp(_CurrentOptionIndex + direction, 0, Math.Max(0, Options.Length - 1));

    public void SetOptionWithoutEvent(int index) => Store(index);

    public void SetOptionWithoutEvent(string option)
    {
        int index = Array.IndexOf(Options, option);
        if (index < 0) throw new ArgumentException("Option not found in options list: " + option);
        Store(index);
    }

    /// <summary>Replaces the options; the current index must fit the new list.</summary>
    public void SetOptions(string[] options)
    {
        // The index is kept, not reset to 0.
        Options = options ?? [];
        RenderOption();
    }

    public void RenderOption()
    {
        if (LeftButton is not null) LeftButton.Interactable = _CurrentOptionIndex > 0;
        if (RightButton is not null) RightButton.Interactable = _CurrentOptionIndex < Options.Length - 1;
        if (TextElement is not null) TextElement.Text = TextOption;
    }

    private void Store(int index)
    {
        // Checked before assignment, so a rejected index leaves the old choice intact and raises
        // no event.
        if (index < 0 || index >= Options.Length)
            throw new ArgumentException("Invalid option index, must be between 0 and " + Options.Length);
        _CurrentOptionIndex = index;
        RenderOption();
    }
}
