using System.Numerics;
using System.Text;

namespace ZelkEngine.UI;

/// <summary>
/// A text box: pressing it focuses it, typing (the frame's <see cref="Input.InputString"/>) inserts at the caret,
/// Backspace and Delete remove, the arrows, Home and End move the caret, and Return or losing focus ends the edit.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, DecimalNumber = 2, Alphanumeric = 3, Pin = 4, Password = 5 }

    private string _text = "";
    private int _caret;
    private float _blinkStart;

    /// <summary>The label that shows the text.</summary>
    public Label? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public ContentType contentType = ContentType.Standard;

    /// <summary>Largest number of characters; 0 for no limit.</summary>
    public int characterLimit;

    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public float caretWidth = 2f;

    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float caretBlinkRate = 0.85f;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public int caretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    /// <summary>Focuses the field and puts the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != SceneObject) es.SetSelectedGameObject(SceneObject);
        if (isFocused) return;
        isFocused = true;
        _caret = _text.Length;
        _blinkStart = Time.UnscaledTime;
    }

    /// <summary>Ends the edit: loses focus and raises <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    /// <summary>Whether the caret is drawn this frame.</summary>
    public bool CaretVisible => isFocused && (caretBlinkRate <= 0 || (int)((Time.UnscaledTime - _blinkStart) * caretBlinkRate * 2) % 2 == 0);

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
        if (!isFocused) return;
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
        bool moved = false;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) moved |= Move(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) moved |= Move(1);
        if (Input.GetKeyDown(KeyCode.Home)) moved |= Move(-_caret);
        if (Input.GetKeyDown(KeyCode.End)) moved |= Move(_text.Length - _caret);
        var edited = new StringBuilder(_text);
        int caret = _caret;
        if (Input.GetKeyDown(KeyCode.Backspace) && caret > 0) edited.Remove(--caret, 1);
        if (Input.GetKeyDown(KeyCode.Delete) && caret < edited.Length) edited.Remove(caret, 1);
        foreach (char c in Input.InputString)
        {
            if (c is '\n' or '\r')
            {
                Commit(edited, caret);
                DeactivateInputField();
                return;
            }
            if (c == '\b')
            {
                if (caret > 0) edited.Remove(--caret, 1);
                continue;
            }
            if (char.IsControl(c) || (characterLimit > 0 && edited.Length >= characterLimit)) continue;
            if (!Accepts(c, edited.ToString(), caret)) continue;
            edited.Insert(caret++, c);
        }
        if (Commit(edited, caret) || moved) _blinkStart = Time.UnscaledTime;
    }

    protected internal override void LateUpdate() => Refresh();

    private bool Commit(StringBuilder edited, int caret)
    {
        var s = edited.ToString();
        bool changed = s != _text || caret != _caret;
        if (s != _text) SetText(s, notify: true);
        _caret = Math.Clamp(caret, 0, _text.Length);
        return changed;
    }

    private bool Move(int by)
    {
        int c = Math.Clamp(_caret + by, 0, _text.Length);
        if (c == _caret) return false;
        _caret = c;
        return true;
    }

    private bool Accepts(char c, string current, int at) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.StartsWith('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !current.StartsWith('-')) || ((c == '.' || c == ',') && !current.Contains('.') && !current.Contains(',')),
        ContentType.Pin => char.IsAsciiDigit(c),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (textComponent is not null)
        {
            textComponent.richText = false;
            textComponent.text = contentType == ContentType.Password ? new string('*', _text.Length) : _text;
        }
        if (placeholder is not null && placeholder.SceneObject != SceneObject) placeholder.SceneObject.SetActive(_text.Length == 0 && !isFocused);
        var caretImage = Caret();
        if (caretImage is null) return;
        caretImage.SceneObject.SetActive(CaretVisible);
        if (!CaretVisible || textComponent is null) return;
        var at = textComponent.CaretPosition(_caret, out float height);
        var rt = caretImage.rectTransform;
        var textRt = textComponent.rectTransform;
        var local = Vector2.Transform(at, textRt.CanvasMatrix);
        if (Matrix4x4.Invert(rectTransform.CanvasMatrix, out var inv)) local = Vector2.Transform(local, inv);
        var r = rectTransform.rect;
        rt.SetAnchors(Vector2.Zero);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(caretWidth, height);
        var font = textComponent.ResolvedFont;
        float descent = font?.Descent(textComponent.FontSizeUsed) ?? 0;
        rt.anchoredPosition = new Vector2(local.X - r.XMin, local.Y - descent - r.YMin);
        caretImage.color = caretColor;
    }

    private Image? _caretImage;

    private Image? Caret()
    {
        if (_caretImage is { IsDestroyed: false }) return _caretImage;
        if (SceneObjectOrNull is null) return null;
        var o = new SceneObject("Caret", Transform);
        o.AddComponent<RectTransform>();
        _caretImage = o.AddComponent<Image>();
        _caretImage.raycastTarget = false;
        return _caretImage;
    }
}
