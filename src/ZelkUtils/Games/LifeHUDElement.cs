using ZelkEngine;

/// <summary>A decoration of the life display that reacts to every lost life.</summary>
public class LifeHUDElement : Component
{
    public virtual void LostLife() { }
}
