using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Interface;

/// <summary>
/// The grown-ups' view of the child's progress: its close button and Escape go back to the main interface, and
/// starting over asks first, then clears the profile's progress and shows the corner again.
/// </summary>
public class ParentsCorner : Component
{
    public const string StartOverQuestion = "Ștergeți tot ce a făcut copilul în acest profil?\nStelele și jocurile jucate se pierd.";

    public Button? closeButton;
    public Button? startOverButton;
    public MessageBox? confirmation;
    public string backScene = SceneNames.Interface;

    /// <summary>Clears the profile's progress (set by the product, which knows the profile).</summary>
    public Action? startOver;

    private bool _asking;

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(Leave);
        startOverButton?.OnClick.AddListener(AskStartOver);
        BackKey.Screen(SceneObject, Leave);
    }

    public void AskStartOver()
    {
        if (confirmation is null || _asking) return;
        _asking = true;
        confirmation.Activate(MessageBoxType.YES_NO, StartOverQuestion, 0);
        confirmation.MessageBoxButtonPressed += Answered;
        // Registered last, the question is the top panel: Escape answers no.
        BackKey.Panel(confirmation.SceneObject, () => confirmation.dispatchPressed(MessageBoxButton.NO));
    }

    private void Answered(MessageBoxButton pressed)
    {
        _asking = false;
        if (pressed != MessageBoxButton.YES) return;
        startOver?.Invoke();
        ZelkEngine.Console.Log("The profile's progress was cleared.");
        Navigator.getInstance().LoadLevel(SceneNames.ParentsCorner);
    }

    public void Leave()
    {
        if (!Navigator.getInstance().isLoading) Navigator.getInstance().LoadLevel(backScene);
    }
}
