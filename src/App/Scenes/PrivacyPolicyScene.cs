/*
 * Shows the privacy text in a frame with a single accept button, and records the acceptance when
 * that button is pressed. Build puts up the screen and wires two ways out: the button, which runs
 * Accept, and the back key, which works only when there is an earlier screen to return to. Accept
 * sets the flag in ShellArt.Settings and then loads the main interface. Going back leaves the flag
 * as it was.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>What the product keeps and sends, for the grown-ups, with a button that accepts it and goes on to the main interface.</summary>
public static class PrivacyPolicyScene
{
    /// <summary>The accept button, named like the voice that says it.</summary>
    public const string AcceptVoice = "accept";

    /// <summary>
    /// Shown to the user as a promise, so it has to change together with what the app stores and
    /// sends. The file name ZELK_DISABLE_LOGGING is an instruction to the reader and must be
    /// spelled just as the logging expects it. The bold tags are markup for the label, and the line
    /// breaks separate the three sections.
    /// </summary>
    public const string Text =
        "<b>Ce păstrăm</b>\n" +
        "Jocul merge fără internet și nu cere date personale: nu are conturi, nu cere numele copilului și nu arată reclame. " +
        "Pe acest calculator păstrăm doar setările (volumul, calitatea imaginii, rezoluția), dacă filmul de început a fost văzut " +
        "și ce jocuri au fost terminate cu bine. Fișierele sunt criptate și nu pleacă de pe calculator.\n\n" +
        "<b>Ce trimitem</b>\n" +
        "Jurnalele tehnice ale aplicației (erori și mesaje de funcționare, fără date despre copil) se trimit producătorului numai " +
        "atunci când serviciul nostru de colectare permite acest lucru; altfel rămân doar pe calculator. La pornire, aplicația " +
        "verifică dacă are internet și dacă există o versiune nouă.\n\n" +
        "<b>Ce puteți face</b>\n" +
        "Trimiterea jurnalelor se oprește cu un fișier numit ZELK_DISABLE_LOGGING în dosarul de date al aplicației. " +
        "Ștergând dosarul aplicației ștergeți tot ce a păstrat jocul.";

    [SceneBuilder(SceneNames.PrivacyPolicy)]
    public static void Build(Scene scene)
    {
        ShellArt.Screen();
        // The same AcceptVoice string is listed here, names the button object and looks up its
        // caption in the plan, so the three stay in step only through the constant.
        ShellArt.Voices([AcceptVoice]);

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var frame = ProductTemplates.Frame(canvasObject, new Vector2(1500, 900), new Vector2(0, 40));

        var plan = ContentPlan.Current;
        var title = ProductTemplates.Text(frame, "Title", "<b>" + plan.WordText(SceneNames.PrivacyPolicy) + "</b>", 64, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -65), new Vector2(900, 90));
        title.Color = ProductTemplates.Accent;
        var body = ProductTemplates.Text(frame, "Body", Text, 32, TextAlignmentOptions.TopLeft);
        // The body covers 120 to 720 below the frame's top, and the button starts at 740 in a
        // frame of 900. A longer text first shrinks from 32 to 24; beyond that the box has to grow
        // and the button to move.
        ProductTemplates.Place(body.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(1360, 600));
        body.EnableWordWrapping = true;
        body.EnableAutoSizing = true;
        body.FontSizeMin = 24;
        body.FontSizeMax = 32;

        var accept = ProductTemplates.TextButton(frame, AcceptVoice, plan.WordText(AcceptVoice), ProductTemplates.Sun, new Vector2(440, 120));
        ProductTemplates.Place(accept.RectTransform, new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(440, 120));
        ShellArt.SaysName(accept);
        accept.OnClick.AddListener(Accept);
        // Opened from a screen, Escape goes back there; shown by the start-up before anything else, only the button leaves it.
        BackKey.Screen(canvasObject, () =>
        {
            if (BackKey.previousScreen.Length > 0) BackKey.ReturnToPreviousScreen();
        });
    }

    /// <summary>Records the acceptance and goes on to the main interface.</summary>
    public static void Accept()
    {
        // Set before the level is loaded, so the interface already finds the policy accepted.
        ShellArt.Settings.AcceptedPrivacyPolicy = true;
        Navigator.getInstance().LoadLevel(SceneNames.Interface);
    }
}
