using ZelkEngine;
using ZelkUtils.Visual;

/// <summary>
/// One object of <see cref="TraditionalItemsInBox"/>: its sequence picks the group (belongs or not), the group's
/// sequence picks the picture.
/// </summary>
public class TraditionalItemController : Component
{
    public ObjectSequence? thisSequence;

    protected override void Awake() => thisSequence ??= GetComponent<ObjectSequence>();

    /// <summary>The picture the object shows now, or null when it has none.</summary>
    public SpriteRenderer? ShownPicture =>
        thisSequence?.CurrentChild?.GetComponent<ObjectSequence>()?.CurrentChild?.GetComponent<SpriteRenderer>();

    /// <summary>Whether the object still shows its picture (it gave none to the box this round).</summary>
    public bool HoldsPicture => ShownPicture is { SceneObject.ActiveSelf: true };

    /// <summary>Fades the shown picture in to opaque over a second.</summary>
    public void FadeIn()
    {
        if (ShownPicture is { } picture) picture.FadeTo(1f, 1f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The shown picture leaves the object and no longer follows it; a hidden copy takes its place in the group, so
    /// the object can show that picture again in a later round while the one given away stays where it was put.
    /// </summary>
    public SpriteRenderer? ReleaseShownPicture()
    {
        var group = thisSequence?.CurrentChild?.GetComponent<ObjectSequence>();
        if (group?.CurrentChild is not { } shown || shown.GetComponent<SpriteRenderer>() is not { } picture) return null;
        int index = (int)group.CurrentChildIndex;
        var copy = new SceneObject(shown.Name, shown.Transform.Parent);
        copy.Transform.LocalPosition = shown.Transform.LocalPosition;
        copy.Transform.LocalRotation = shown.Transform.LocalRotation;
        copy.Transform.LocalScale = shown.Transform.LocalScale;
        copy.Transform.SetSiblingIndex(shown.Transform.SiblingIndex);
        var renderer = copy.AddComponent<SpriteRenderer>();
        renderer.Sprite = picture.Sprite;
        renderer.SortingLayerName = picture.SortingLayerName;
        renderer.SortingOrder = picture.SortingOrder;
        renderer.Color = picture.Color with { A = 1f };
        copy.SetActive(false);
        shown.Transform.SetParent(null, worldPositionStays: true);
        group.children[index] = copy;
        return picture;
    }
}
