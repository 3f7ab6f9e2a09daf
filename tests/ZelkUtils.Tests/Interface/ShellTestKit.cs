using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;

namespace ZelkUtils.Tests.Interface;

/// <summary>Chapters for the shell's tests: lesson, game and a placeholder per game, as the product builds them.</summary>
internal static class ShellTestKit
{
    public static void Chapters(params int[] games)
    {
        for (int n = 1; n <= games.Length; n++)
        {
            var actions = new List<InterfaceAction>();
            for (int k = 1; k <= games[n - 1]; k++)
            {
                actions.Add(new InterfaceAction(ActionType.MOVIE, $"cap{n}part{k}", ActionSubType.PART));
                actions.Add(new InterfaceAction(ActionType.GAME, $"cap{n}game{k}", ActionSubType.NONE));
                actions.Add(new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE));
            }
            ActionList.AddCapitol(actions);
        }
    }

    /// <summary>A picture button: a sprite with a collider, named like what it opens.</summary>
    public static SceneObject Picture(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider2D>();
        return o;
    }
}
