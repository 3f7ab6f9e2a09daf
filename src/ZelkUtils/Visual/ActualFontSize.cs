using ZelkEngine;
using ZelkEngine.UI;

/// <summary>Reads the font size a best-fitting label actually used, so other labels can match it.</summary>
public class ActualFontSize : Component
{
    public int FontSize;

    private Label? _label;

    protected override void Update()
    {
        _label ??= GetComponent<Label>();
        if (_label is not null) FontSize = (int)_label.FontSizeUsed;
    }
}
