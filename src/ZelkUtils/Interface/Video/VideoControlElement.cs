using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.Video;

/// <summary>A control that slides between a visible and a hidden position at a constant speed.</summary>
public class VideoControlElement : Component
{
    public Vector3 visiblePosition;
    public Vector3 hiddenPosition;
    public bool showing = true;

    private Tween? _current;

    /// <summary>The move under way, or null.</summary>
    public Tween? CurrentMove => _current is { IsActive: true } t ? t : null;

    public void Show(float speed)
    {
        showing = true;
        killCurrent(false);
        SetPosition(speed, visiblePosition);
    }

    public void Hide(float speed)
    {
        showing = false;
        killCurrent(false);
        SetPosition(speed, hiddenPosition);
    }

    /// <summary>Moves linearly to <paramref name="position"/>; <paramref name="speed"/> is the time of a whole visible-to-hidden trip.</summary>
    public void SetPosition(float speed, Vector3 position)
    {
        var calculator = new TimeCalculator(visiblePosition, hiddenPosition, speed);
        if (GetComponent<RectTransform>() is { } rect)
        {
            var target = new Vector2(position.X, position.Y);
            // Anchored elements measure the trip towards the hidden position, as their layout defines it.
            var duration = calculator.calcTime(new Vector3(rect.AnchoredPosition, 0), hiddenPosition);
            _current = Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, duration).SetEase(Ease.Linear);
            return;
        }
        var time = calculator.calcTime(Transform.LocalPosition, position);
        _current = Transform.LocalMoveTo(position, time).SetEase(Ease.Linear);
    }

    public void killCurrent(bool complete)
    {
        try
        {
            _current?.Kill(complete);
        }
        catch (InvalidOperationException)
        {
            // A move whose target is already gone has nothing left to stop.
        }
        _current = null;
    }
}
