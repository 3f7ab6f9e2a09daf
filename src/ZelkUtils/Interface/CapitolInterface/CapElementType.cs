namespace ZelkUtils.Interface.CapitolInterface;

/// <summary>What an element of the chapter interface stands for.</summary>
public enum CapElementType
{
    LESSON = 0,
    GAME = 1,
}
