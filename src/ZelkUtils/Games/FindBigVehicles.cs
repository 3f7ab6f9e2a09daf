using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// A model vehicle at the top, of one kind and in one of two variants; below, a row of vehicles of that kind,
/// half of them in each variant, in random places. The child finds those in the model's variant. One round per kind.
/// </summary>
public class FindBigVehicles : ZivAve_MainGameScript
{

    /// <summary>The model vehicle; child k is kind k.</summary>
    public ObjectSequence? topCar;

    /// <summary>Per kind, the model's variants.</summary>
    public ObjectSequence[] topCarTypes = [];

    /// <summary>The vehicles to choose from; child k of each is kind k.</summary>
    public ObjectSequence[] cars = [];

    /// <summary>Per vehicle, per kind, its variants; the shown variant carries a sequence whose child 1 is its found look.</summary>
    public MultiDimensionalSpriteArray[] carTypes = [];

    /// <summary>Right clicks that end a round: the vehicles below it get variant 0, the others variant 1.</summary>
    public int halfArrayIndex;
    public int currentTopCarIndex;

    /// <summary>Right clicks this round.</summary>
    public int asked;
    public Randomizer? rndTopCar;
    public Randomizer? rndTopCarType;
    public Randomizer? rndCar;

    /// <summary>Wrong vehicles since the last right click: they do not cost a second life.</summary>
    public List<ObjectSequence> alreadyClicked = new();
    public List<ObjectSequence> alreadyClickedGood = new();

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    /// <summary>Variants a vehicle of the row can show: the row is split between the first two.</summary>
    private const int RowVariants = 2;

    protected override void Start()
    {
        if (!CheckSupplied(("topCar", topCar), ("topCarTypes", topCarTypes), ("cars", cars), ("carTypes", carTypes))
            || !CheckParallel(("cars", cars), ("carTypes", carTypes))
            || !CheckParallel(("topCar children", topCar!.children), ("topCarTypes", topCarTypes)))
            return;
        var playable = PlayableKinds();
        if (playable is null) return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        halfArrayIndex = cars.Length / 2;
        rndTopCar = new Randomizer(topCarTypes, true);
        // A kind the scene cannot play counts as drawn already: the rounds end before it.
        for (int kind = 0; kind < topCarTypes.Length; kind++)
            if (!playable[kind]) rndTopCar.randomRule.addBlock(kind);
        rndTopCarType = new Randomizer(0, RowVariants - 1, true);
        rndCar = new Randomizer(cars, true);
        foreach (var car in cars) SubscribeClicks(car, CarClicked);
        Ask();
    }

    /// <summary>
    /// Which kinds can make a round: the model and every vehicle need both variants of it. A short kind is named in an
    /// error and left out; null when no kind is left (or the row is too short to split), and the game does not start.
    /// </summary>
    private bool[]? PlayableKinds()
    {
        if (cars.Length < 2)
        {
            ZelkEngine.Console.LogError("FindBigVehicles cannot start: the row has " + cars.Length + " vehicle(s), a round needs at least 2 (half in each variant).", this);
            return null;
        }
        var playable = new bool[topCarTypes.Length];
        for (int kind = 0; kind < topCarTypes.Length; kind++)
        {
            var shortOn = new List<string>();
            if (topCarTypes[kind].children.Length < RowVariants) shortOn.Add("the model");
            for (int i = 0; i < cars.Length; i++)
                if (carTypes[i].Length <= kind || carTypes[i][kind] is not { children.Length: >= RowVariants }) shortOn.Add(cars[i].Name);
            playable[kind] = shortOn.Count == 0;
            if (!playable[kind])
                ZelkEngine.Console.LogError("FindBigVehicles: the kind " + topCar!.children[kind].Name + " has fewer than " + RowVariants +
                    " variants on " + string.Join(", ", shortOn) + "; its round is left out.", this);
        }
        if (playable.Contains(true)) return playable;
        ZelkEngine.Console.LogError("FindBigVehicles cannot start: no kind of vehicle has two variants everywhere.", this);
        return null;
    }

    private void Ask()
    {
        asked = 0;
        currentTopCarIndex = rndTopCar!.getRandom();
        topCar!.setCurrentChildIndex(currentTopCarIndex);
        topCarTypes[currentTopCarIndex].setCurrentChildIndex(rndTopCarType!.getRandom());
        for (int i = 0; i < cars.Length; i++)
        {
            int at = rndCar!.getRandom();
            cars[at].setCurrentChildIndex(currentTopCarIndex);
            var variants = carTypes[at][currentTopCarIndex];
            variants.setCurrentChildIndex(i < halfArrayIndex ? 0 : 1);
            FoundLook(variants)?.setCurrentChildIndex(0);
        }
        alreadyClicked.Clear();
        alreadyClickedGood.Clear();
        canClick = true;
    }

    private static ObjectSequence? FoundLook(ObjectSequence variants) => variants.CurrentChild?.GetComponent<ObjectSequence>();

    public void CarClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target) || alreadyClickedGood.Contains(target)) return;
        int at = Array.IndexOf(cars, target);
        if (at < 0) return;
        var variants = carTypes[at][currentTopCarIndex];
        if (variants.CurrentChildIndex == topCarTypes[currentTopCarIndex].CurrentChildIndex)
        {
            alreadyClickedGood.Add(target);
            FoundLook(variants)?.setCurrentChildIndex(1);
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            asked++;
            if (asked < halfArrayIndex)
            {
                alreadyClicked.Clear();
                Celebrate(goodEffect, target.Transform.Position, null);
                return;
            }
            canClick = false;
            Celebrate(goodEffect, target.Transform.Position, RoundOver);
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }

    private void RoundOver()
    {
        if (gameIsDead) return;
        if (rndTopCar!.randomRule.hasNumbersLeft()) Ask();
        else EndWell();
    }
}
