using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Brings the main interface's chapter buttons to life: they pop in one after another, pulse now and then to
/// draw the eye, and the pointed one gets the highlight under it and a short sound.
/// </summary>
public class InterfaceController : Component
{
    public const string CapPrefix = "cap";

    public AudioClip? _mouseOverClip;
    public SceneObject? _mouseOverTarget;
    public SceneObject[] _clickableButtons = [];
    public float _focusTime = 5f;
    public float _focusRepeatTime = 5f;
    public Ease _easeType = Ease.Linear;
    public SoundManager? _sManager;
    public SoundClip? _mouseOverSoundclip;

    protected override void Start()
    {
        _sManager = SoundManager.getInstance();
        _mouseOverSoundclip = _sManager.addSound(_mouseOverClip, SoundManager.SFX);
        if (_clickableButtons.Length > 0) PlaceHighlight(_clickableButtons[0]);
        int popped = 0;
        foreach (var button in _clickableButtons)
        {
            if (button.GetComponent<SpriteRenderer>() is null) continue;
            button.GetOrAddComponent<MouseEventSystem>().MouseEvent += HandleButton;
            if (!IsChapter(button)) continue;
            button.Transform.LocalScale = Vector3.Zero;
            button.Transform.ScaleTo(1f, 0.5f).SetEase(_easeType).SetDelay((3 + popped) * 0.05f);
            popped++;
        }
        InvokeRepeating(DoFocus, _focusTime, _focusRepeatTime);
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
    }

    /// <summary>The attention pulse: each chapter button grows a little and settles back, one after another.</summary>
    public void DoFocus()
    {
        int i = 0;
        foreach (var button in _clickableButtons)
        {
            if (!IsChapter(button)) continue;
            button.Transform.ScaleTo(1.1f, 0.5f).SetEase(_easeType).SetDelay(0.05f * i);
            button.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.InOutBack).SetDelay(0.1f * i);
            i++;
        }
    }

    public void HandleButton(SceneObject? target, MouseEventType type)
    {
        if (target is null || Navigator.getInstance().isLoading) return;
        if (type == MouseEventType.EXIT)
        {
            Tweens.Kill(target.Transform);
            target.Transform.LocalRotateTo(Vector3.Zero, 0.25f).SetEase(Ease.OutExpo);
        }
        else if (type == MouseEventType.ENTER)
        {
            if (IsChapter(target)) PlaceHighlight(target);
            Tweens.Kill(target.Transform);
            target.Transform.LocalScale = Vector3.One;
            OnPointerEnter();
        }
    }

    /// <summary>Plays the mouse-over sound; also for binding to a UI pointer trigger.</summary>
    public void OnPointerEnter()
    {
        var manager = _sManager ??= SoundManager.getInstance();
        manager.CleanUp();
        // A controller without a clip in its scene data stays silent.
        if (_mouseOverSoundclip?.Clip is not null) manager.Play(_mouseOverSoundclip);
    }

    private void PlaceHighlight(SceneObject button)
    {
        if (_mouseOverTarget is null) return;
        var t = _mouseOverTarget.Transform;
        t.SetParent(button.Transform, worldPositionStays: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }

    private static bool IsChapter(SceneObject button) => button.Name.StartsWith(CapPrefix, StringComparison.Ordinal);
}

/// <summary>Marks a clickable button of the main interface; its position is where its object is.</summary>
public class InterfaceClickableButton : Component
{
    public Vector3 Position
    {
        get => Transform.Position;
        // Where the button stands belongs to its object.
        set { }
    }
}
