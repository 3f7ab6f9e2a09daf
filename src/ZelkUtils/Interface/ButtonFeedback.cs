using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>How a button looks under the pointer.</summary>
public enum ButtonLook { Normal, Hover, Pressed }

/// <summary>
/// The one answer every button gives a touch, whether it is a canvas control or a picture with a collider:
/// a little larger under the pointer, smaller and darker while pressed (in the frame of the press), the click
/// sound on the press, and its name said by its <see cref="NameSayer"/> (if it has one) under the pointer or on
/// a touch's press. A button already moved by a tween (a pop-in, a pulse) keeps its size and only darkens.
/// </summary>
public sealed class ButtonFeedback : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const float HoverScale = 1.06f;
    public const float PressedScale = 0.92f;
    public const float HoverBrightness = 0.94f;
    public const float PressedBrightness = 0.78f;
    public const string ClickClip = "Sfx/click";

    /// <summary>Says the button's name; null for a parents' control that needs none.</summary>
    public NameSayer? sayer;

    public ButtonLook Look { get; private set; }

    private IMouseEventSystem? _events;
    private Selectable? _control;
    private Vector3 _baseScale;
    private bool _scaled;
    private SpriteRenderer[] _renderers = [];
    private Color[] _baseColors = [];

    protected override void Start()
    {
        _control = GetComponent<Selectable>();
        if (_control is not null)
        {
            // The control's own tint does the darkening, at once; the size is this piece's.
            _control.Colors = _control.Colors with
            {
                HighlightedColor = Color.White,
                SelectedColor = Color.White,
                PressedColor = new Color(PressedBrightness, PressedBrightness, PressedBrightness),
                FadeDuration = 0,
            };
            return;
        }
        _renderers = GetComponentsInChildren<SpriteRenderer>();
        // Hover and leave are what the look and the voice follow.
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        Listen();
    }

    // Some owners give the button its pointer events when they start, after this piece.
    protected override void Update()
    {
        if (_events is null && _control is null) Listen();
    }

    private void Listen()
    {
        _events = SceneObject.Components.OfType<IMouseEventSystem>().FirstOrDefault(e => !((Component)e).IsDestroyed);
        if (_events is not null) _events.Dispatched += OnPointer;
    }

    protected override void OnDestroy()
    {
        if (_events is not null) _events.Dispatched -= OnPointer;
    }

    private void OnPointer(MouseEventType type)
    {
        switch (type)
        {
            case MouseEventType.ENTER:
                Enter();
                break;
            case MouseEventType.EXIT:
                Exit();
                break;
            case MouseEventType.DOWN:
                Press();
                break;
            case MouseEventType.UP:
                SetLook(ButtonLook.Hover);
                break;
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Enter();

    public void OnPointerExit(PointerEventData eventData) => Exit();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_control is { } c && !c.IsInteractable()) return;
        Press();
    }

    public void OnPointerUp(PointerEventData eventData) => SetLook(ButtonLook.Hover);

    private void Enter()
    {
        if (_control is { } c && !c.IsInteractable()) return;
        // A touch's press comes before the hover of the same frame: it stays pressed and its name is not cut.
        if (Look != ButtonLook.Pressed) SetLook(ButtonLook.Hover);
        if (sayer is { IsSaying: false }) sayer.mouseEnter(null);
    }

    private void Exit()
    {
        SetLook(ButtonLook.Normal);
        sayer?.mouseExit(null);
    }

    private void Press()
    {
        SetLook(ButtonLook.Pressed);
        PlayClick();
        // A touch lands without hovering first: the name comes with the press.
        if (sayer is { IsSaying: false }) sayer.mouseEnter(null);
    }

    public void SetLook(ButtonLook look)
    {
        if (look == Look) return;
        if (Look == ButtonLook.Normal) Remember();
        Look = look;
        if (look == ButtonLook.Normal)
        {
            Restore();
            return;
        }
        if (_scaled)
        {
            float f = look == ButtonLook.Pressed ? PressedScale : HoverScale;
            Transform.LocalScale = new Vector3(_baseScale.X * f, _baseScale.Y * f, _baseScale.Z);
        }
        if (_control is not null) return;
        float brightness = look == ButtonLook.Pressed ? PressedBrightness : _scaled ? 1f : HoverBrightness;
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive())
            {
                var c = _baseColors[i];
                _renderers[i].Color = new Color(c.R * brightness, c.G * brightness, c.B * brightness, c.A);
            }
    }

    private void Remember()
    {
        _scaled = !Tweens.IsTweening(Transform);
        _baseScale = Transform.LocalScale;
        if (_baseColors.Length != _renderers.Length) _baseColors = new Color[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive()) _baseColors[i] = _renderers[i].Color;
    }

    private void Restore()
    {
        if (_scaled) Transform.LocalScale = _baseScale;
        _scaled = false;
        for (int i = 0; i < _renderers.Length; i++)
            if (_renderers[i].IsAlive()) _renderers[i].Color = _baseColors[i];
    }

    private static void PlayClick()
    {
        var manager = SoundManager.getInstance();
        var clip = manager.getLayerByName(SoundManager.SFX)?.getSoundByName(Path.GetFileName(ClickClip));
        if (clip is null)
        {
            if (AudioClips.Load(ClickClip) is not { } loaded) return;
            clip = manager.addSound(loaded, SoundManager.SFX);
        }
        manager.Play(clip);
    }
}
