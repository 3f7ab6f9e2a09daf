namespace ZelkUtils.Interface.Scorekeeping;

/// <summary>Builds and reads game-scene names: game M of chapter N is "cap{N}game{M}".</summary>
public interface ISceneNameHandler
{
    string contruct(int cap, int game);

    /// <summary>[cap, game] of a game-scene name; fails for any other name.</summary>
    int[] parse(string name);
}
