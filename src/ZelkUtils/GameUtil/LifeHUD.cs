using ZelkEngine;

namespace ZelkUtils.GameUtil;

/// <summary>The game's lives, one heart each: a wrong answer hides the last heart still shown.</summary>
public class LifeHUD : Component
{
    public SpriteRenderer?[] hearts = [];
    public int currentLifes = 5;
    public LifeHUDElement[] lifeHUDElements = [];

    protected override void Awake()
    {
        currentLifes = hearts.Length;
        lifeHUDElements = SceneObject.GetComponentsInChildren<LifeHUDElement>(includeInactive: true);
    }

    /// <summary>Takes one life and returns the lives left; the game ends badly at 0.</summary>
    public int decreaseLifes()
    {
        currentLifes--;
        if (currentLifes < 0)
        {
            currentLifes = 0;
            ZelkEngine.Console.LogError("Lives tryed to diip below 0. Bug?");
        }
        if (currentLifes < hearts.Length && hearts[currentLifes] is { } heart) heart.SceneObject.SetActive(false);
        foreach (var element in lifeHUDElements) element.LostLife();
        return currentLifes;
    }
}
