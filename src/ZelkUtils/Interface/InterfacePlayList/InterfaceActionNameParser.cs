using System.Globalization;
using ZelkUtils.Interface.CapitolInterface;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>
/// The element's ID is the number formed by the target's trailing digits (2 in "cap1part2"); a lesson
/// movie is a lesson, everything else a game. Placeholders and non-visual actions have no element.
/// </summary>
public class InterfaceActionNameParser : IInterfaceActionNameParser
{
    public IElement? parse(InterfaceAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.type == ActionType.NONE || action.subType == ActionSubType.NON_VISUAL) return null;
        var type = action.type == ActionType.MOVIE && action.subType == ActionSubType.PART ? CapElementType.LESSON : CapElementType.GAME;
        return new VirtualElement(type, TrailingNumber(action.target ?? ""));
    }

    /// <summary>The value of the longest digit suffix that parses; −1 when the last character is not a digit.</summary>
    private static int TrailingNumber(string target)
    {
        int id = -1;
        for (int length = 1; length <= target.Length; length++)
        {
            if (!int.TryParse(target.AsSpan(target.Length - length), NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                break;
            id = value;
        }
        return id;
    }
}
