/*
 * Converts between chapter and game numbers and scene names using the invariant culture, so stored
 * names don't vary with the device's language.
 */
using System.Globalization;

namespace ZelkUtils.Interface.Scorekeeping;

public sealed class DefaultSceneNameHandler : ISceneNameHandler
{
    public string contruct(int cap, int game) =>
        string.Create(CultureInfo.InvariantCulture, $"cap{cap}game{game}");

    public int[] parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var pieces = name.Split("game");
        // "cap2game3" splits into "cap2" and "3", giving [2, 3]; NumberStyles.None refuses signs
        // and blanks, so "cap2game-3" throws.
        if (pieces.Length != 2
            || !TryWholeNumber(pieces[1], out var game)
            || !TryWholeNumber(pieces[0].Replace("cap", "", StringComparison.Ordinal), out var cap))
            throw new FormatException($"\"{name}\" is not a game scene name (cap{{N}}game{{M}}).");
        return [cap, game];
    }

    private static bool TryWholeNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
