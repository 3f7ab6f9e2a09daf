/*
 * Turns a world-space rectangle into its on-screen parts once, when Start runs, so _areaRect has
 * to be set before then; a later change to it moves nothing. The key lives in _metadata, which the
 * property and the input field both write, so it can be read whether or not a field exists.
 * Removal is announced through an event, which lets the owner drop the area from its list.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

public delegate void DrawnAreaDelegate(DrawnArea area);

/// <summary>
/// One rectangle drawn on a spread while its areas are authored: its outline, a field for its key at its centre
/// and a remove button at its bottom-right corner.
/// </summary>
public class DrawnArea : Component
{
    /// <summary>The reference canvas the key field is placed on.</summary>
    public static readonly Vector2 ReferenceCanvasCentre = new(960, 540);

    public Canvas? _canvas;
    public InputField? _metadataInputField;
    public LineRenderer? _lineRenderer;
    public SceneObject? _removeButton;
    public string _metadata = "";
    public event DrawnAreaDelegate? OnDrawnAreaRemove;
    /// <summary>x min, y min, width and height in world units.</summary>
    public Rect _areaRect;

    public Rect AreaRect => _areaRect;

    /// <summary>
    /// The left edge alone decides: a rectangle from x = -1 to x = 3 counts as Left, and so does
    /// one starting exactly at 0.
    /// </summary>
    public DrawAreaSide Side => _areaRect.XMin > 0 ? DrawAreaSide.Right : DrawAreaSide.Left;

    public string Metadata
    {
        get => _metadata;
        set
        {
            _metadata = value ?? "";
            // Set without notifying, since the field's listener would only write the same text
            // back.
            _metadataInputField?.SetTextWithoutNotify(_metadata);
        }
    }

    protected override void Start()
    {
        if (_removeButton is not null)
            _removeButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += (_, type) =>
            {
                if (type != MouseEventType.CLICK) return;
                // Raised before Destroy, so handlers still receive a live area.
                OnDrawnAreaRemove?.Invoke(this);
                Destroy(SceneObject);
            };
        if (_canvas is not null)
        {
            _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            _canvas.WorldCamera = ZELKCam.Instance?.attachedCamera;
        }
        _metadataInputField?.OnValueChanged.AddListener(text => _metadata = text);
        float x = _areaRect.X, y = _areaRect.Y, w = _areaRect.Width, h = _areaRect.Height;
        if (_lineRenderer is not null)
        {
            _lineRenderer.UseWorldSpace = true;
            // The fifth point repeats the first to close the outline.
            _lineRenderer.SetPositions([new(x, y, 0), new(x, y + h, 0), new(x + w, y + h, 0), new(x + w, y, 0), new(x, y, 0)]);
        }
        var box = SceneObject.GetOrAddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(w, Math.Abs(h));
        // The collider's offset is relative to this object, so its world position is subtracted
        // from the rectangle's centre.
        box.Offset = _areaRect.Center - new Vector2(Transform.Position.X, Transform.Position.Y);
        if (_removeButton is not null) _removeButton.Transform.Position = new Vector3(x + w, y, 0);
        if (_metadataInputField is not null && Camera.Main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(new Vector3(_areaRect.Center, 0));
            // A centre projected to (1160, 640) gives (200, 100), measured from the reference
            // centre.
            _metadataInputField.RectTransform.AnchoredPosition = new Vector2(screen.X, screen.Y) - ReferenceCanvasCentre;
        }
    }
}
