using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Colour the relief of Romania's map after the legend: each legend slot shows a shape beside its colour; the child
/// picks a shape and taps the zones of the map that show it. The whole map is one round.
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

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;
    private SoundClip? _clickFXSoundclip;

    protected override void Start()
    {
        if (!CheckSupplied(("leftForms", leftForms), ("mapColoredMapZones", mapColoredMapZones))
            || !CheckParallel(("mapColoredMapZones", mapColoredMapZones), ("mapForms", mapForms), ("mapColors", mapColors)))
            return;
        if (mapColoredMapZones.FirstOrDefault(z => (int)z.mapColorsEnum >= leftForms.Length) is { } orphan)
        {
            ZelkEngine.Console.LogError(nameof(RomanianMap) + " cannot start: the zone " + orphan.Name + " is " + orphan.mapColorsEnum + ", which leftForms (" + leftForms.Length + ") has no slot for.", this);
            return;
        }
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _clickFXSoundclip = AddSound(_sManager, _clickFXClip);
        rndForm = new Randomizer(leftForms[0].children, true);
        foreach (var slot in leftForms)
        {
            if (slot.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent += LeftFormClicked;
            else ZelkEngine.Console.LogWarning("The legend slot " + slot.Name + " has no SequenceMouseEvent: it cannot be picked.", slot);
        }
        mapFormsColored = 0;
        alreadyClicked.Clear();
        selectedLeftFormIndex = -1;
        formToColorIndexes = new int[leftForms.Length];
        for (int j = 0; j < leftForms.Length; j++)
        {
            formToColorIndexes[j] = rndForm.getRandom();
            leftForms[j].setCurrentChildIndex(formToColorIndexes[j]);
        }
        for (int i = 0; i < mapColoredMapZones.Length; i++)
        {
            mapForms[i].setCurrentChildIndex(formToColorIndexes[(int)mapColoredMapZones[i].mapColorsEnum]);
            if (mapColors[i].GetComponent<MouseEventSystem>() is { } events) events.MouseEvent += MapColorClicked;
        }
        canClick = true;
    }

    public void LeftFormClicked(ObjectSequence? slot, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || slot is null) return;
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
        PlaySound(_sManager, _clickFXSoundclip);
        ZelkEngine.Console.Log("selectedLeftFormIndex: " + at);
        if (slot.CurrentChild is { Transform.ChildCount: > 0 } shape)
        {
            selectedLeftForm = shape.Transform.GetChild(0).SceneObject;
            selectedLeftForm.SetActive(true);
        }
    }

    public void MapColorClicked(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || selectedLeftFormIndex < 0 || target is null || alreadyClicked.Contains(target)) return;
        int at = Array.IndexOf(mapColors, target);
        if (at < 0) return;
        ZelkEngine.Console.Log("targetIndex: " + at);
        if (mapForms[at].CurrentChildIndex != leftForms[selectedLeftFormIndex].CurrentChildIndex)
        {
            if (LoseLife(lifeHUD)) canClick = false;
            ZelkEngine.Console.Log("Bad click!");
            PlaySound(_sManager, _badFXSoundclip);
            Shake(mapForms[at].Transform);
            alreadyClicked.Add(target);
            return;
        }
        if (target.GetComponent<MouseEventSystem>() is { } events) events.MouseEvent -= MapColorClicked;
        mapColoredMapZones[at].ColorizeForm();
        // The coloured zone shows its relief now: its legend shape has done its work.
        mapForms[at].SceneObject.SetActive(false);
        alreadyClicked.Clear();
        mapFormsColored++;
        PlaySound(_sManager, _goodFXSoundclip);
        canClick = false;
        Celebrate(goodEffect, mapForms[at].Transform.Position, ZoneDone);
    }

    private void ZoneDone()
    {
        if (mapFormsColored < mapColoredMapZones.Length)
        {
            canClick = true;
            return;
        }
        canClick = false;
        EndWell();
    }
}
