using System.Globalization;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.UI;

/// <summary>
/// What stands between the child and the grown-ups' screens and every link out of the product: a button held for
/// three seconds while a ring fills, or a sum typed in digits. Quick taps start the ring over; three wrong sums
/// close the gate. Escape closes it too.
/// </summary>
public class ParentGate : InterfaceCanvasElement
{
    public const string ObjectName = "ParentGate";
    public const string HoldButtonName = "ParentGateHold";
    public const float HoldSeconds = 3f;
    public const int MaxWrongAnswers = 3;
    public const string WrongAnswerText = "Nu este corect. Mai încercați.";

    /// <summary>Builds the product's gate in the current scene when none is there (set by the product).</summary>
    public static Func<ParentGate>? Factory;

    public SceneObject? holdButton;
    public Image[] ringDots = [];
    public Color ringEmpty = Color.FromBytes(0xcf, 0xd8, 0xdc);
    public Color ringFull = Color.FromBytes(0xff, 0xc2, 0x1a);
    public Label? sumText;
    public InputField? answerField;
    public Button? answerButton;
    public Button? closeButton;
    public Label? messageText;

    public float held;
    public bool holding;
    public int wrongAnswers;
    public int sumA, sumB;

    private Action? _onPass;
    private bool _captureBefore;
    private float _shownFill = -1;

    private static ParentGate? s_current;
    private static readonly bool s_registered = ProcessState.Register(typeof(ParentGate), () =>
    {
        s_current = null;
        Factory = null;
    });

    /// <summary>The gate of the current scene, or null.</summary>
    public static ParentGate? Current => s_current.IsAlive() ? s_current : null;

    public int Answer => sumA + sumB;

    /// <summary>Shows the gate; <paramref name="onPass"/> runs once a grown-up has passed it. Without a gate nothing opens.</summary>
    public static void Ask(Action onPass)
    {
        ArgumentNullException.ThrowIfNull(onPass);
        var gate = Current ?? Factory?.Invoke();
        if (gate is null)
        {
            ZelkEngine.Console.LogWarning("No parents' gate in this scene; what is behind it stays closed.");
            return;
        }
        gate.Open(onPass);
    }

    protected override void Awake()
    {
        base.Awake();
        s_current = this;
    }

    protected override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }

    protected override void Start()
    {
        if (holdButton is not null) holdButton.GetOrAddComponent<ParentGateHoldArea>().gate = this;
        answerButton?.OnClick.AddListener(SubmitAnswer);
        closeButton?.OnClick.AddListener(closeMe);
    }

    public void Open(Action onPass)
    {
        _onPass = onPass;
        Activate();
    }

    public override void Activate()
    {
        if (!SceneObject.ActiveSelf) _captureBefore = MouseEventProccessor.Instance.captureEvents;
        MouseEventProccessor.Instance.captureEvents = false;
        wrongAnswers = 0;
        ResetHold();
        NewSum();
        if (messageText is not null) messageText.Text = "";
        SceneObject.SetActive(true);
    }

    public override void closeMe()
    {
        Hide();
        _onPass = null;
        dispatchClosed();
    }

    private void Hide()
    {
        ResetHold();
        answerField?.DeactivateInputField();
        SceneObject.SetActive(false);
        MouseEventProccessor.Instance.captureEvents = _captureBefore;
    }

    private void Pass()
    {
        var onPass = _onPass;
        _onPass = null;
        Hide();
        ZelkEngine.Console.Log("The parents' gate was passed.");
        onPass?.Invoke();
    }

    /// <summary>Reads the typed answer: anything but the right number (letters, nothing) counts as wrong.</summary>
    public void SubmitAnswer()
    {
        var typed = answerField?.Text.Trim() ?? "";
        if (int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value == Answer)
        {
            Pass();
            return;
        }
        wrongAnswers++;
        if (wrongAnswers >= MaxWrongAnswers)
        {
            closeMe();
            return;
        }
        if (messageText is not null) messageText.Text = WrongAnswerText;
        NewSum();
    }

    private void NewSum()
    {
        // Two digits whose sum has two: too hard to guess by tapping.
        sumA = PlatformRandom.Range(3, 10);
        sumB = PlatformRandom.Range(3, 10);
        if (sumText is not null) sumText.Text = sumA.ToString(CultureInfo.InvariantCulture) + " + " + sumB.ToString(CultureInfo.InvariantCulture) + " =";
        answerField?.SetTextWithoutNotify("");
    }

    internal void BeginHold() => holding = true;

    internal void EndHold() => ResetHold();

    private void ResetHold()
    {
        holding = false;
        held = 0;
        ShowFill(0);
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && answerField is { IsFocused: true })
        {
            SubmitAnswer();
            return;
        }
        if (!holding) return;
        if (!Input.GetMouseButton(0))
        {
            ResetHold();
            return;
        }
        held += Time.UnscaledDeltaTime;
        if (held >= HoldSeconds) Pass();
        else ShowFill(held / HoldSeconds);
    }

    private void ShowFill(float fraction)
    {
        int lit = (int)MathF.Floor(fraction * ringDots.Length);
        if (lit == (int)_shownFill) return;
        _shownFill = lit;
        for (int i = 0; i < ringDots.Length; i++) ringDots[i].Color = i < lit ? ringFull : ringEmpty;
    }
}

/// <summary>The gate's hold button: a press that starts on it and stays on it fills the ring.</summary>
public sealed class ParentGateHoldArea : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public ParentGate? gate;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == 0) gate?.BeginHold();
    }

    public void OnPointerUp(PointerEventData eventData) => gate?.EndHold();

    public void OnPointerExit(PointerEventData eventData) => gate?.EndHold();
}
