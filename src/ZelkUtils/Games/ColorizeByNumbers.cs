using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

/// <summary>
/// Colour a picture by numbers: the child picks a colour circle, whose number is beside it, and taps the zones
/// that carry that number. As many pictures as the level asks, each once, in a random order; the circles' colours
/// change with each picture. The older group colours with four colours instead of three.
/// </summary>
public class ColorizeByNumbers : ZivAve_MainGameScript
{

    /// <summary>The numbers beside the colour circles.</summary>
    public SceneObject[] numbers = [];

    /// <summary>The colour circles (one child per colour); circle i stands for number i.</summary>
    public ObjectSequence[] coloredCircles = [];

    /// <summary>For each circle, the marker shown while it is selected.</summary>
    public SceneObject[] coloredCirclesChecked = [];

    /// <summary>The pictures to colour, one child each.</summary>
    public ObjectSequence? form;

    /// <summary>Per picture, its zones.</summary>
    public MultiDimensionalColoredFormArray[] formColors = [];

    /// <summary>Per picture, the number label of each zone (child i = number i), parallel to <see cref="formColors"/>.</summary>
    public MultiDimensionalSpriteArray[] formNumbers = [];

    public int currentFormIndex;
    public Randomizer? rndForm;
    public Randomizer? rndColor;

    /// <summary>For each colour, the circle that shows it this picture.</summary>
    public int[] colorToNumberIndexes = [];

    public int selectedNumberIndex = -1;

    /// <summary>Zones refused since the last right one: they cost no second life.</summary>
    public List<ColoredForm> alreadyClicked = new();

    public int formsColored;

    /// <summary>Pictures coloured so far.</summary>
    public int picturesDone;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("form", form), ("coloredCircles", coloredCircles), ("formColors", formColors)) || !ScenePartsMatch()) return;
        int pictures = form!.children.Length;
        var level = ChooseLevel(l =>
            l.Rounds(pictures) < 1 || l.Rounds(pictures) > pictures ? "rounds " + l.Rounds(pictures) + " with " + pictures + " pictures"
            : l.Choices(coloredCircles.Length) != coloredCircles.Length ? "choices " + l.Choices(coloredCircles.Length) + " with " + coloredCircles.Length + " colour circles"
            : null);
        Rounds = Math.Clamp(level.Rounds(pictures), 1, pictures);
        Choices = coloredCircles.Length;
        rndForm = new Randomizer(form!.children, false);
        rndColor = new Randomizer(coloredCircles[0].children, true);
        colorToNumberIndexes = new int[coloredCircles[0].children.Length];
        foreach (var circle in coloredCircles)
        {
            if (circle.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent += ColoredCircleClicked;
            else ZelkEngine.Console.LogWarning("The colour circle " + circle.Name + " has no SequenceMouseEvent: it cannot be picked.", circle);
        }
        Ask();
    }

    private bool ScenePartsMatch()
    {
        if (!CheckParallel(("form.children", form!.children), ("formColors", formColors), ("formNumbers", formNumbers))
            || !CheckParallel(("coloredCircles", coloredCircles), ("coloredCirclesChecked", coloredCirclesChecked)))
            return false;
        for (int p = 0; p < formColors.Length; p++)
            if (!CheckSupplied(("formColors[" + p + "]", formColors[p].elements)) || !CheckParallel(("formColors[" + p + "]", formColors[p].elements), ("formNumbers[" + p + "]", formNumbers[p].elements)))
                return false;
        // A zone of a colour no circle can show could never be coloured: refuse it now, not in the middle of the game.
        int colours = coloredCircles[0].children.Length;
        if (formColors.SelectMany(zones => zones).FirstOrDefault(z => (int)z.colorsEnum >= colours) is { } orphan)
        {
            ZelkEngine.Console.LogError(nameof(ColorizeByNumbers) + " cannot start: the zone " + orphan.Name + " is " + orphan.colorsEnum + ", which the colour circles (" + colours + " colours) do not show.", this);
            return false;
        }
        return true;
    }

    private void Ask()
    {
        formsColored = 0;
        alreadyClicked.Clear();
        currentFormIndex = rndForm!.getRandom();
        form!.setCurrentChildIndex(currentFormIndex);
        if (selectedNumberIndex >= 0) coloredCirclesChecked[selectedNumberIndex].SetActive(false);
        selectedNumberIndex = -1;
        for (int i = 0; i < coloredCircles.Length; i++)
        {
            int colour = rndColor!.getRandom();
            coloredCircles[i].setCurrentChildIndex(colour);
            colorToNumberIndexes[colour] = i;
        }
        var zones = formColors[currentFormIndex];
        var labels = formNumbers[currentFormIndex];
        for (int z = 0; z < zones.Length; z++)
        {
            labels[z].setCurrentChildIndex(colorToNumberIndexes[(int)zones[z].colorsEnum]);
            if (zones[z].GetComponent<MouseEventSystem>() is { } events) events.MouseEvent += FormColorClicked;
        }
        canClick = true;
    }

    public void ColoredCircleClicked(ObjectSequence? circle, MouseEventType type)
    {
        if (!Accepts(type) || circle is null) return;
        int at = Array.IndexOf(coloredCircles, circle);
        if (at < 0) return;
        if (selectedNumberIndex >= 0) coloredCirclesChecked[selectedNumberIndex].SetActive(false);
        if (at == selectedNumberIndex)
        {
            selectedNumberIndex = -1;
            return;
        }
        selectedNumberIndex = at;
        coloredCirclesChecked[at].SetActive(true);
        LightUp(circle.Transform);
        PlayClick();
    }

    public void FormColorClicked(SceneObject? target, MouseEventType type)
    {
        if (!Accepts(type) || target?.GetComponent<ColoredForm>() is not { } zone || alreadyClicked.Contains(zone)) return;
        if (selectedNumberIndex < 0)
        {
            // No colour picked yet: the colours bounce to show where to tap first; it costs nothing.
            foreach (var circle in coloredCircles) LightUp(circle.Transform);
            return;
        }
        int at = Array.IndexOf(formColors[currentFormIndex].elements, zone);
        if (at < 0) return;
        var label = formNumbers[currentFormIndex][at];
        if (label.CurrentChildIndex != selectedNumberIndex)
        {
            alreadyClicked.Add(zone);
            // The zone's number shakes: "not this number", where the child looks.
            WrongChoice(label.Transform);
            return;
        }
        if (zone.GetComponent<MouseEventSystem>() is { } events) events.MouseEvent -= FormColorClicked;
        zone.ColorizeForm();
        // The coloured zone is its own reward: its number has done its work.
        label.SceneObject.SetActive(false);
        alreadyClicked.Clear();
        formsColored++;
        if (formsColored < formColors[currentFormIndex].Length)
        {
            PlayClick();
            return;
        }
        canClick = false;
        RightChoice(label.Transform, done: PictureDone);
    }

    private void PictureDone()
    {
        if (gameIsDead) return;
        picturesDone++;
        if (picturesDone < Rounds && rndForm!.randomRule.hasNumbersLeft())
        {
            Round = picturesDone + 1;
            Ask();
        }
        else EndWell();
    }
}
