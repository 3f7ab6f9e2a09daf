namespace ZelkUtils.Interface.CapitolInterface;

/// <summary>A lesson or game of a chapter, as the chapter interface shows it and as an action names it.</summary>
public interface IElement
{
    CapElementType getElementType();

    int getElementID();

    bool isSameElementMetadata(IElement b);
}
