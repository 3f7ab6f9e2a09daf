using System.Globalization;
using ZelkEngine;

namespace ZelkUtils.Interface.CapitolInterface;

/// <summary>A lesson or a game of the chapter interface, as a clickable picture; its number counts within its type.</summary>
public class Element : Component, IElement
{
    public CapElementType type;
    public int ElementID;

    /// <summary>Type and number come from the object's name ("lesson2", "joc3") at the first frame.</summary>
    public bool tryToResolve;

    public CapElementType getElementType() => type;

    public int getElementID() => ElementID;

    public bool isSameElementMetadata(IElement b) => b is not null && b.getElementID() == ElementID && b.getElementType() == type;

    protected override void Update()
    {
        if (!tryToResolve) return;
        var name = SceneObject.Name.ToLowerInvariant();
        if (name.Contains("lesson", StringComparison.Ordinal) || name.Contains("part", StringComparison.Ordinal))
        {
            type = CapElementType.LESSON;
            SceneObject.AddComponent<BoxCollider2D>();
        }
        if (name.Contains("game", StringComparison.Ordinal) || name.Contains("joc", StringComparison.Ordinal))
        {
            type = CapElementType.GAME;
            SceneObject.AddComponent<CircleCollider2D>();
        }
        // Only the last character is read, so names resolve numbers 0 to 9.
        if (name.Length > 0 && int.TryParse(name.AsSpan(name.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ElementID = id;
        tryToResolve = false;
    }

    public override string ToString() => type + " " + ElementID;
}

/// <summary>Marks the selected element; the base shows nothing.</summary>
public class Indicator : Component
{
    public virtual void UpdateIndicator(Element element)
    {
    }
}

/// <summary>An indicator with one look for a lesson (entry 0) and one for a game (entry 1).</summary>
public class InterfaceIndicator : Indicator
{
    public SceneObject?[] indicators = new SceneObject?[2];

    public override void UpdateIndicator(Element element)
    {
        ArgumentNullException.ThrowIfNull(element);
        bool game = element.type == CapElementType.GAME;
        if (indicators.Length > 0) indicators[0]?.SetActive(!game);
        if (indicators.Length > 1) indicators[1]?.SetActive(game);
    }
}
