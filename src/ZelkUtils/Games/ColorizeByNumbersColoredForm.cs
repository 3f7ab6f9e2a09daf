using ZelkEngine;

/// <summary>The colours of the colour-by-numbers pictures.</summary>
public enum ColorsEnum
{
    galben = 0,
    roz = 1,
    albastru = 2,

    /// <summary>The older group's fourth colour.</summary>
    verde = 3,
}

/// <summary>A part of a picture that shows its uncoloured drawing until it is coloured in.</summary>
public abstract class ColoredZone : Component
{
    /// <summary>The part's coloured drawing.</summary>
    public Sprite? coloredSprite;

    public SpriteRenderer? spriteRenderer;

    private Sprite? _blank;
    private bool _blankKept;

    protected override void Start() => Renderer();

    private SpriteRenderer? Renderer()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (!_blankKept && spriteRenderer is not null)
        {
            _blank = spriteRenderer.Sprite;
            _blankKept = true;
        }
        return spriteRenderer;
    }

    /// <summary>Shows the coloured drawing in place of the uncoloured one.</summary>
    public void ColorizeForm()
    {
        if (Renderer() is { } renderer) renderer.Sprite = coloredSprite;
    }

    /// <summary>Shows the uncoloured drawing again, for a new round on the same picture.</summary>
    public void Uncolour()
    {
        if (Renderer() is { } renderer && _blankKept) renderer.Sprite = _blank;
    }
}

/// <summary>A zone of a colour-by-numbers picture; its colour decides the number written on it.</summary>
public class ColoredForm : ColoredZone
{
    public ColorsEnum colorsEnum;
}
