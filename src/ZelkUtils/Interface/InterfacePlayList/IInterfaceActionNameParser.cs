using ZelkUtils.Interface.CapitolInterface;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>Tells which chapter-interface element an action stands for.</summary>
public interface IInterfaceActionNameParser
{
    /// <summary>The element, or null for an action that has none.</summary>
    IElement? parse(InterfaceAction action);
}
