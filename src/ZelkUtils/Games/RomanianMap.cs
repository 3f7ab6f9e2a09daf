using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// Colour the relief of Romania's map after the legend: each legend slot shows a shape beside its colour; the child
/// picks a shape and taps the zones of the map that show it. The whole map is one round; the older group colours it
/// a second time with new shapes.
/// </summary>
public class RomanianMap : ZivAve_MainGameScript
{

    /// <summary>The legend, slot j for colour j: one child per shape, whose own child 0 is its selection highlight.</summary>
    public ObjectSequence[] leftForms = [];

    /// <summary>The legend's colour swatches.</summary>
    public SceneObject[] leftColores = [];

    public ColoredMapZones[] mapColoredMapZones = [];

    /// <summary>For each zone, the shape shown on it (the same children as the legend).</summary>
    public ObjectSequence[] mapForms = [];

    /// <summary>For each zone, the object that is clicked (with a <see cref="MouseEventSystem"/>).</summary>
    public SceneObject[] mapColors = [];

    public Randomizer? rndForm;

    /// <summary>For each legend slot, the shape it shows.</summary>
    public int[] formToColorIndexes = [];

    public int selectedLeftFormIndex = -1;
    public SceneObject? selectedLeftForm;

    /// <summary>Zones refused since the last right one: they cost no second life.</summary>
    public List<SceneObject> alreadyClicked = new();

    public int mapFormsColored;

    /// <summary>Maps coloured whole so far.</summary>
    public int mapsDone;

    private FadeScreen? _fade;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("leftForms", leftForms), ("mapColoredMapZones", mapColoredMapZones))
            || !CheckParallel(("mapColoredMapZones", mapColoredMapZones), ("mapForms", mapForms), ("mapColors", mapColors)))
            return;
        if (mapColoredMapZones.FirstOrDefault(z => (int)z.mapColorsEnum >= leftForms.Length) is { } orphan)
        {
            ZelkEngine.Console.LogError(nameof(RomanianMap) + " cannot start: the zone " + orphan.Name + " is " + orphan.mapColorsEnum + ", which leftForms (" + leftForms.Length + ") has no slot for.", this);
            return;
        }
        var level = ChooseLevel(l =>
            l.Rounds(1) < 1 ? "rounds " + l.Rounds(1)
            : l.Choices(leftForms.Length) != leftForms.Length ? "choices " + l.Choices(leftForms.Length) + " with " + leftForms.Length + " legend slots"
            : null);
        Rounds = level.Rounds(1);
        Choices = leftForms.Length;
        rndForm = new Randomizer(leftForms[0].children, true);
        foreach (var slot in leftForms)
        {
            if (slot.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent += LeftFormClicked;
            else ZelkEngine.Console.LogWarning("The legend slot " + slot.Name + " has no SequenceMouseEvent: it cannot be picked.", slot);
        }
        _fade = CreateRoundFade(LayOut, () => canClick = true);
        LayOut();
    }

    /// <summary>A fresh map: every zone blank with the shape of its colour's slot, the slots with new shapes.</summary>
    private void LayOut()
    {
        mapFormsColored = 0;
        alreadyClicked.Clear();
        selectedLeftForm?.SetActive(false);
        selectedLeftForm = null;
        selectedLeftFormIndex = -1;
        formToColorIndexes = new int[leftForms.Length];
        // Every slot of a legend shows its own shape: each map draws its shapes afresh.
        rndForm!.randomRule.Reset();
        for (int j = 0; j < leftForms.Length; j++)
        {
            formToColorIndexes[j] = rndForm.getRandom();
            leftForms[j].setCurrentChildIndex(formToColorIndexes[j]);
        }
        for (int i = 0; i < mapColoredMapZones.Length; i++)
        {
            mapColoredMapZones[i].Uncolour();
            mapForms[i].SceneObject.SetActive(true);
            mapForms[i].setCurrentChildIndex(formToColorIndexes[(int)mapColoredMapZones[i].mapColorsEnum]);
            if (mapColors[i].GetComponent<MouseEventSystem>() is { } events)
            {
                events.MouseEvent -= MapColorClicked;
                events.MouseEvent += MapColorClicked;
            }
        }
        canClick = IsUncovered(_fade);
    }

    public void LeftFormClicked(ObjectSequence? slot, MouseEventType type)
    {
        if (!Accepts(type) || slot is null) return;
        int at = Array.IndexOf(leftForms, slot);
        if (at < 0) return;
        selectedLeftForm?.SetActive(false);
        selectedLeftForm = null;
        if (at == selectedLeftFormIndex)
        {
            selectedLeftFormIndex = -1;
            return;
        }
        selectedLeftFormIndex = at;
        LightUp(slot.Transform);
        PlayClick();
        ZelkEngine.Console.Log("selectedLeftFormIndex: " + at);
        if (slot.CurrentChild is { Transform.ChildCount: > 0 } shape)
        {
            selectedLeftForm = shape.Transform.GetChild(0).SceneObject;
            selectedLeftForm.SetActive(true);
        }
    }

    public void MapColorClicked(SceneObject? target, MouseEventType type)
    {
        if (!Accepts(type) || target is null || alreadyClicked.Contains(target)) return;
        int at = Array.IndexOf(mapColors, target);
        if (at < 0) return;
        if (selectedLeftFormIndex < 0)
        {
            // No shape picked yet: the legend bounces to show where to tap first; it costs nothing.
            foreach (var slot in leftForms) LightUp(slot.Transform);
            return;
        }
        ZelkEngine.Console.Log("targetIndex: " + at);
        if (mapForms[at].CurrentChildIndex != leftForms[selectedLeftFormIndex].CurrentChildIndex)
        {
            alreadyClicked.Add(target);
            // The zone's shape shakes: "not this shape", where the child looks.
            WrongChoice(mapForms[at].Transform);
            return;
        }
        if (target.GetComponent<MouseEventSystem>() is { } events) events.MouseEvent -= MapColorClicked;
        mapColoredMapZones[at].ColorizeForm();
        // The coloured zone shows its relief now: its legend shape has done its work.
        mapForms[at].SceneObject.SetActive(false);
        alreadyClicked.Clear();
        mapFormsColored++;
        canClick = false;
        RightChoice(mapForms[at].Transform, done: ZoneDone);
    }

    private void ZoneDone()
    {
        if (gameIsDead) return;
        if (mapFormsColored < mapColoredMapZones.Length)
        {
            canClick = true;
            return;
        }
        RoundSolved(ref mapsDone, Rounds, _fade);
    }
}
