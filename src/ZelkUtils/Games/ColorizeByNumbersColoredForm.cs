using ZelkEngine;

/// <summary>The colours of the colour-by-numbers pictures.</summary>
public enum ColorsEnum
{
    galben = 0,
    roz = 1,
    albastru = 2,
}

/// <summary>A part of a picture that shows its uncoloured drawing until it is coloured in.</summary>
public abstract class ColoredZone : Component
{
    /// <summary>The part's coloured drawing.</summary>
    public Sprite? coloredSprite;

    public SpriteRenderer? spriteRenderer;

    protected override void Start() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    /// <summary>Shows the coloured drawing in place of the uncoloured one.</summary>
    public void ColorizeForm()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null) spriteRenderer.Sprite = coloredSprite;
    }
}

/// <summary>A zone of a colour-by-numbers picture; its colour decides the number written on it.</summary>
public class ColoredForm : ColoredZone
{
    public ColorsEnum colorsEnum;
}
