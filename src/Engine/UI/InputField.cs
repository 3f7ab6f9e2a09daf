/*
 * Keeps an editable string and a caret index and shows them through a label, an optional
 * placeholder and a caret image it creates itself. Update applies the frame's keys and characters
 * to a working copy; Commit hands the result to SetText, which cuts it to the limit, clamps the
 * caret, refreshes the visuals and raises the change event. Focus starts in ActivateInputField,
 * reached by click or selection, and ends in DeactivateInputField, reached by deselection, Return
 * or loss of interactability. LateUpdate refreshes again each frame, so the blink follows the
 * clock.
 */
using System.Numerics;
using System.Text;

namespace ZelkEngine.UI;

/// <summary>
/// A text box: pressing it focuses it, typing (the frame's <see cref="Input.InputString"/>) inserts at the caret,
/// Backspace and Delete remove, the arrows, Home and End move the caret, and Return or losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentKind { Standard = 0, IntegerNumber = 1, DecimalNumber = 2, Alphanumeric = 3, Pin = 4, Password = 5 }

    private string _text = "";
    /// <summary>
    /// Index of the character the caret stands before, from 0 to _text.Length; the latter means
    /// after the last character.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Unscaled time at which the current blink cycle began; resetting it makes the caret show at
    /// once after a move or an edit.
    /// </summary>
    private float _blinkStart;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;

    public ContentKind ContentType = ContentKind.Standard;

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int CharacterLimit;

    public Color CaretColor = new(0.2f, 0.2f, 0.2f);
    public float CaretWidth = 2f;

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate = 0.85f;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Focuses the field and puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // Selecting this object can lead back here through OnSelect, so IsFocused is tested again
        // below; otherwise the caret would be sent to the end twice.
        if (EventSystem.Current is { } es && es.CurrentSelectedObject != SceneObject) es.SetSelectedObject(SceneObject);
        // A click on a field that already has focus stops here and leaves the caret where it is.
        if (IsFocused) return;
        IsFocused = true;
        _caret = _text.Length;
        _blinkStart = Time.UnscaledTime;
    }

    /// <summary>Ends the edit: loses focus and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        // Cleared before the event, so a handler that ends the edit again returns at the guard and
        // the event isn't raised twice.
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Whether the caret is drawn this frame.</summary>
    public bool CaretVisible => IsFocused && (CaretBlinkRate <= 0 || (int)((Time.UnscaledTime - _blinkStart) * CaretBlinkRate * 2) % 2 == 0);

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        // Caret keys change _caret directly and come first, so the copy taken below starts from
        // the moved caret.
        bool moved = false;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) moved |= Move(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) moved |= Move(1);
        if (Input.GetKeyDown(KeyCode.Home)) moved |= Move(-_caret);
        if (Input.GetKeyDown(KeyCode.End)) moved |= Move(_text.Length - _caret);
        // Edits collect in a copy so that a frame with several characters raises OnValueChanged
        // once at most, with the final text.
        var edited = new StringBuilder(_text);
        int caret = _caret;
        if (Input.GetKeyDown(KeyCode.Backspace) && caret > 0) edited.Remove(--caret, 1);
        if (Input.GetKeyDown(KeyCode.Delete) && caret < edited.Length) edited.Remove(caret, 1);
        foreach (char c in Input.InputString)
        {
            if (c is '\n' or '\r')
            {
                // Characters before the line break are stored first, so OnEndEdit receives them;
                // those after it are dropped.
                Commit(edited, caret);
                DeactivateInputField();
                return;
            }
            if (c == '\b')
            {
                if (caret > 0) edited.Remove(--caret, 1);
                continue;
            }
            if (char.IsControl(c) || (CharacterLimit > 0 && edited.Length >= CharacterLimit)) continue;
            // Tested against the copy rather than _text, so a second '.' typed in the same frame
            // is refused too.
            if (!Accepts(c, edited.ToString(), caret)) continue;
            edited.Insert(caret++, c);
        }
        if (Commit(edited, caret) || moved) _blinkStart = Time.UnscaledTime;
    }

    /// <summary>
    /// Runs after Update, so the label and caret show this frame's edit. An unchanged text costs
    /// the label no new layout, as its setters ignore equal values.
    /// </summary>
    protected internal override void LateUpdate() => Refresh();

    private bool Commit(StringBuilder edited, int caret)
    {
        var s = edited.ToString();
        // Compared before SetText, which overwrites _text and may move _caret.
        bool changed = s != _text || caret != _caret;
        if (s != _text) SetText(s, notify: true);
        // A change handler may have replaced the text with a shorter one, so the caret is clamped
        // to the text as it is now.
        _caret = Math.Clamp(caret, 0, _text.Length);
        return changed;
    }

    /// <summary>
    /// Returns false when the clamp leaves the caret in place, such as a left step at 0, so the
    /// blink isn't restarted for nothing.
    /// </summary>
    private bool Move(int by)
    {
        int c = Math.Clamp(_caret + by, 0, _text.Length);
        if (c == _caret) return false;
        _caret = c;
        return true;
    }

    /// <summary>
    /// Filters typed characters by the text so far and the insertion index. A minus needs index 0
    /// and no leading minus: "12" takes one at 0 but not at 1. A decimal takes one separator, so
    /// "1,5" refuses '.'. Text set from code doesn't pass through here.
    /// </summary>
    private bool Accepts(char c, string current, int at) => ContentType switch
    {
        ContentKind.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.StartsWith('-')),
        ContentKind.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.StartsWith('-')) || ((c == '.' || c == ',') && !current.Contains('.') && !current.Contains(',')),
        ContentKind.Pin => char.IsAsciiDigit(c),
        ContentKind.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        // Compared after the cut: with a limit of 3 and "abc" stored, setting "abcd" changes
        // nothing and raises no event.
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        // Raised last, so a handler sees the new text, a valid caret and refreshed visuals.
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            // Tags must show as typed characters, or an index into _text would no longer match the
            // drawn text that the caret is measured on.
            TextComponent.RichText = false;
            // One asterisk per character keeps the caret index valid for the mask.
            TextComponent.Text = ContentType == ContentKind.Password ? new string('*', _text.Length) : _text;
        }
        // A placeholder on the field's own object is left alone, since hiding it would deactivate
        // the field as well.
        if (Placeholder is not null && Placeholder.SceneObject != SceneObject) Placeholder.SceneObject.SetActive(_text.Length == 0 && !IsFocused);
        var caretImage = Caret();
        if (caretImage is null) return;
        caretImage.SceneObject.SetActive(CaretVisible);
        if (!CaretVisible || TextComponent is null) return;
        var at = TextComponent.CaretPosition(_caret, out float height);
        var rt = caretImage.RectTransform;
        var textRt = TextComponent.RectTransform;
        // The caret is a child of the field while the measured point is in the label's space, so
        // it goes through canvas space into the field's space.
        var local = Vector2.Transform(at, textRt.CanvasMatrix);
        if (Matrix4x4.Invert(RectTransform.CanvasMatrix, out var inv)) local = Vector2.Transform(local, inv);
        var r = RectTransform.Rect;
        // Anchored at the field's lower left corner with its pivot at bottom centre; the position
        // below is therefore measured from the rectangle's minimum corner.
        rt.SetAnchors(Vector2.Zero);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(CaretWidth, height);
        var font = TextComponent.ResolvedFont;
        float descent = font?.Descent(TextComponent.FontSizeUsed) ?? 0;
        // The caret's height is ascent plus descent, so its foot lies one descent below the
        // baseline.
        rt.AnchoredPosition = new Vector2(local.X - r.XMin, local.Y - descent - r.YMin);
        caretImage.Color = CaretColor;
    }

    private Image? _caretImage;

    /// <summary>
    /// Creates the caret on first use and again if it was destroyed; null when the field has no
    /// scene object to hang it on.
    /// </summary>
    private Image? Caret()
    {
        if (_caretImage is { IsDestroyed: false }) return _caretImage;
        if (SceneObjectOrNull is null) return null;
        var o = new SceneObject("Caret", Transform);
        o.AddComponent<RectTransform>();
        _caretImage = o.AddComponent<Image>();
        // Lets presses on the caret reach the field behind it.
        _caretImage.RaycastTarget = false;
        return _caretImage;
    }
}
