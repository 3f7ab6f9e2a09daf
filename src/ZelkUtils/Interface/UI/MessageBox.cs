using System.Collections;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;

namespace ZelkUtils.Interface.UI;

public enum MessageBoxType { YES_NO_TIMEOUT = 0, YES_NO = 1, OK = 2 }

public enum MessageBoxButton { YES = 0, NO = 1, OK = 2 }

/// <summary>
/// A dialog panel of the scene: a text with Yes/No or OK, optionally counting seconds down inside the text
/// ("%T%") and answering No when they run out. While it is open the scene's pointer events are off; it
/// closes only through an answer.
/// </summary>
public sealed class MessageBox : InterfaceCanvasElement
{
    public delegate void MessageBoxButtonDeleage(MessageBoxButton pressed);

    public event MessageBoxButtonDeleage? MessageBoxButtonPressed;

    public const string TIMER_MARKER = "%T%";

    public Button? yesButton;
    public Button? noButton;
    public Button? okButton;
    public Label? textField;

    public MessageBoxType currentType;
    public string currentMessage = "";
    public int currentTime;
    public bool initDone;

    /// <summary>Opens the box; subscribe to <see cref="MessageBoxButtonPressed"/> after this call, which drops earlier subscribers.</summary>
    public void Activate(MessageBoxType type, string message, int seconds)
    {
        MouseEventProccessor.Instance.captureEvents = false;
        currentType = type;
        currentMessage = message ?? "";
        currentTime = seconds;
        Activate();
    }

    public override void Activate()
    {
        if (!initDone)
        {
            yesButton?.OnClick.AddListener(() => dispatchPressed(MessageBoxButton.YES));
            noButton?.OnClick.AddListener(() => dispatchPressed(MessageBoxButton.NO));
            okButton?.OnClick.AddListener(() => dispatchPressed(MessageBoxButton.OK));
            initDone = true;
        }
        MessageBoxButtonPressed = null;
        SceneObject.SetActive(true);
        bool yesNo = currentType is MessageBoxType.YES_NO_TIMEOUT or MessageBoxType.YES_NO;
        yesButton?.SceneObject.SetActive(yesNo);
        noButton?.SceneObject.SetActive(yesNo);
        okButton?.SceneObject.SetActive(currentType == MessageBoxType.OK);
        ShowText(currentMessage);
        if (currentType == MessageBoxType.YES_NO_TIMEOUT)
        {
            ShowText(currentMessage.Replace(TIMER_MARKER, currentTime.ToString()));
            InvokeRepeating(decreaseTime, 1f, 1f);
        }
    }

    /// <summary>Refused: the box closes only through an answer.</summary>
    public override void closeMe() => ZelkEngine.Console.LogWarning("Messagebox cannot be force closed!", this);

    // The box waits for its answer: Escape neither closes it nor reaches the screen behind.
    protected override void OnBack() { }

    /// <summary>One second of the countdown; at zero the box answers No.</summary>
    public void decreaseTime()
    {
        currentTime--;
        ShowText(currentMessage.Replace(TIMER_MARKER, currentTime.ToString()));
        if (currentTime == 0) dispatchPressed(MessageBoxButton.NO);
    }

    public void dispatchPressed(MessageBoxButton button)
    {
        CancelInvoke();
        StartRoutine(DelayedAnswer(button));
    }

    private IEnumerator DelayedAnswer(MessageBoxButton button)
    {
        yield return null;
        MessageBoxButtonPressed?.Invoke(button);
        MouseEventProccessor.Instance.captureEvents = true;
        SceneObject.SetActive(false);
    }

    private void ShowText(string text)
    {
        if (textField is not null) textField.Text = text;
    }
}
