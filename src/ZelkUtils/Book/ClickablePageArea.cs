using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;
using ZelkUtils.Visual;

public delegate void AreaMetadataDelegate(string metadata);

public delegate void AreaExitDelegate();

/// <summary>
/// A rectangle laid over a book page: hovering it tints it and reports its key, leaving it clears the tint, and a
/// click reports the key, unless the area is told to ignore the pointer.
/// </summary>
public class ClickablePageArea : Component
{
    /// <summary>The picture the area is made of, stretched over its rectangle.</summary>
    public const string RectTexture = "Draw/rect";

    private string _Metadata = "";
    public event AreaMetadataDelegate? OnAreaClick;
    public event AreaMetadataDelegate? OnAreaOver;
    public event AreaExitDelegate? OnAreaExit;
    /// <summary>When true the three events are not raised, but the overlay still shows.</summary>
    public bool OverrideMouseEvents;
    public SpriteRenderer? AreaRenderer;
    public Vector4 OverlayColorVector = new(0.25f, 0.25f, 0.25f, 0.25f);
    /// <summary>When false the area ignores the pointer.</summary>
    public bool CaptureEvents = true;

    public string Metadata => _Metadata;

    public void InitArea(AreaRect rect, string metadata)
    {
        ArgumentNullException.ThrowIfNull(rect);
        InitArea(rect.x, rect.y, rect.width, rect.height, metadata);
    }

    /// <summary>Places the area over its rectangle, invisible until hovered, with a collider as large as it.</summary>
    public void InitArea(float x, float y, float width, float height, string metadata)
    {
        _Metadata = metadata ?? "";
        Transform.Position = new Vector3(x + width / 2, y + height / 2, 0);
        AreaRenderer = SceneObject.GetOrAddComponent<SpriteRenderer>();
        var texture = SpriteLoader.LoadTexture(RectTexture) ?? Texture2D.WhiteTexture;
        // One unit of the picture, scaled to the rectangle: every area shares one small texture.
        AreaRenderer.Sprite = Sprite.Create(texture, texture.Width);
        Transform.LocalScale = new Vector3(width, height, 1);
        AreaRenderer.SortingLayerName = "Default";
        AreaRenderer.SortingOrder = 1;
        AreaRenderer.Color = new Color(0, 0, 0, 0);
        SceneObject.GetOrAddComponent<BoxCollider2D>().Size = AreaRenderer.Sprite.Size;
    }

    protected override void Start()
    {
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += HandleMouseEvent;
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
    }

    public void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (!CaptureEvents) return;
        switch (type)
        {
            case MouseEventType.OVER:
                if (!OverrideMouseEvents) OnAreaOver?.Invoke(_Metadata);
                ShowOverlay(true);
                break;
            case MouseEventType.EXIT:
                if (!OverrideMouseEvents) OnAreaExit?.Invoke();
                ShowOverlay(false);
                break;
            case MouseEventType.CLICK:
                if (!OverrideMouseEvents) OnAreaClick?.Invoke(_Metadata);
                break;
        }
    }

    public void ShowOverlay(bool shown)
    {
        if (AreaRenderer is null) return;
        var c = OverlayColorVector;
        AreaRenderer.Color = shown ? new Color(c.X, c.Y, c.Z, c.W) : new Color(0, 0, 0, 0);
    }
}
