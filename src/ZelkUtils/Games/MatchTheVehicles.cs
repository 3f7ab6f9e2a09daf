using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// A big vehicle drives in; the child clicks the zone where its kind parks, and a small copy of it drives into the
/// zone's next free place while the girl smiles. Every kind–variant comes once, the train at most once; the game
/// ends when no place is left for another vehicle.
/// </summary>
public class MatchTheVehicles : ZivAve_MainGameScript
{
    /// <summary>The kind that is the train: it comes at most once a game.</summary>
    public const int TRAIN_KIND = 2;

    public const int FACE_NEUTRAL = 0, FACE_HAPPY = 1, FACE_SAD = 2;


    /// <summary>The girl's faces: 0 neutral, 1 happy, 2 sad.</summary>
    public ObjectSequence? girl;

    /// <summary>The vehicle that drives in; child k is kind k.</summary>
    public ObjectSequence? bigVehicle;

    /// <summary>Per kind, its variants; the object's name is the key of the kind's zone.</summary>
    public ObjectSequence[] bigVehicleTypes = [];

    /// <summary>Every parking place; child k is kind k, which carries a sequence of its variants.</summary>
    public ObjectSequence[] smallVehicles = [];

    /// <summary>Per kind, its parking places in the order they fill.</summary>
    public MultiDimensionalSpriteArray[] smallVehicleByZone = [];

    /// <summary>The clickable zones, named prefix + "-" + the key of their kind.</summary>
    public SceneObject[] zones = [];

    public float bigVehicleOutsideScreenPositionX = 12f;
    public float vehicleMoveInSpeed = 0.5f;
    public float bigVehicleMoveToSmallVehicleSpeed = 0.7f;
    public float smallVehicleHidePositionX = 12f;

    public Randomizer? rndVehicle;
    public int currentVehicleIndex;
    public int currentVehicleTypeIndex;

    /// <summary>Every kind + "_" + variant shown so far.</summary>
    public List<string> vehicleCombinationsUsed = new();
    public Vector3 bigVehicleOriginalPosition;
    public List<SceneObject> alreadyClicked = new();
    public Vector3[] smallVehicleOriginalPositions = [];
    public int smallVehiclesInPosition;
    public bool trainAlreadyShown;

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;
    private bool[] _kindHasZone = [];

    protected override void Start()
    {
        if (!CheckSupplied(("girl", girl), ("bigVehicle", bigVehicle), ("bigVehicleTypes", bigVehicleTypes), ("smallVehicles", smallVehicles),
                ("smallVehicleByZone", smallVehicleByZone), ("zones", zones))
            || !CheckParallel(("bigVehicle children", bigVehicle!.children), ("bigVehicleTypes", bigVehicleTypes), ("smallVehicleByZone", smallVehicleByZone))
            || !CheckVehiclesCanCome())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        rndVehicle = new Randomizer(bigVehicleTypes, true);
        vehicleCombinationsUsed.Clear();
        bigVehicleOriginalPosition = bigVehicle.Transform.Position;
        smallVehicleOriginalPositions = new Vector3[smallVehicles.Length];
        for (int i = 0; i < smallVehicles.Length; i++)
        {
            var place = smallVehicles[i];
            smallVehicleOriginalPositions[i] = place.Transform.Position;
            place.Transform.setX(smallVehicleHidePositionX);
            place.SceneObject.SetActive(false);
        }
        foreach (var zone in zones)
        {
            if (zone.GetComponent<MouseEventSystem>() is { } events) events.MouseEvent += ZoneClicked;
            else ZelkEngine.Console.LogWarning("The zone " + zone.Name + " has no MouseEventSystem: it cannot be clicked.", zone);
        }
        bigVehicle.Transform.setX(bigVehicleOutsideScreenPositionX);
        DriveIn();
    }

    /// <summary>The key in a zone's name: what follows the first "-", up to a second one.</summary>
    public static string ZoneKey(string zoneName)
    {
        int dash = zoneName.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) return "";
        var rest = zoneName[(dash + 1)..];
        int end = rest.IndexOf('-', StringComparison.Ordinal);
        return end < 0 ? rest : rest[..end];
    }

    /// <summary>
    /// Counts the vehicles that can come: per kind no more than its variants (each kind–variant comes once), its
    /// places and, for the train, one; a kind without a zone cannot come at all. Fewer than the places is logged as an
    /// error naming what is short, and the game ends when those are parked; none at all and the game does not start.
    /// </summary>
    private bool CheckVehiclesCanCome()
    {
        var zoned = smallVehicleByZone.SelectMany(places => places ?? (IEnumerable<ObjectSequence>)[]).ToList();
        var foreign = zoned.Where(p => p is null || Array.IndexOf(smallVehicles, p) < 0).Select(p => p?.Name ?? "an empty entry").ToArray();
        if (foreign.Length > 0)
        {
            ZelkEngine.Console.LogError("MatchTheVehicles cannot start: the zones' places " + string.Join(", ", foreign) + " are not among smallVehicles.", this);
            return false;
        }
        _kindHasZone = bigVehicleTypes.Select(kind => zones.Any(z => z is not null && ZoneKey(z.Name) == kind.Name)).ToArray();
        var shortages = new List<string>();
        int canCome = 0;
        for (int kind = 0; kind < bigVehicleTypes.Length; kind++)
        {
            var name = bigVehicleTypes[kind].Name;
            int places = smallVehicleByZone[kind]?.Length ?? 0, variants = bigVehicleTypes[kind].children.Length;
            int comes = _kindHasZone[kind] ? Math.Min(places, kind == TRAIN_KIND ? Math.Min(1, variants) : variants) : 0;
            canCome += comes;
            if (comes >= places) continue;
            if (!_kindHasZone[kind]) shortages.Add(name + " has no zone named with the key \"" + name + "\"");
            else if (kind == TRAIN_KIND && variants > 0) shortages.Add("the train (" + name + ") comes once for its " + places + " places");
            else shortages.Add(name + " has " + variants + " variant(s) for " + places + " places");
        }
        int kindless = smallVehicles.Count(p => !zoned.Contains(p));
        if (kindless > 0) shortages.Add(kindless + " place(s) belong to no kind");
        if (shortages.Count == 0) return true;
        var what = "MatchTheVehicles: " + smallVehicles.Length + " parking places but too few vehicles can come to them: " + string.Join("; ", shortages);
        if (canCome == 0)
        {
            ZelkEngine.Console.LogError(what + ". The game cannot start.", this);
            return false;
        }
        ZelkEngine.Console.LogError(what + ". The game ends when " + canCome + " have parked.", this);
        return true;
    }

    /// <summary>The first place of the kind not yet taken, or none.</summary>
    private ObjectSequence? FreePlace(int kind)
    {
        var places = smallVehicleByZone[kind];
        if (places is null) return null;
        foreach (var place in places)
            if (place is not null && !place.SceneObject.ActiveSelf) return place;
        return null;
    }

    private bool CanCome(int kind)
    {
        if (!_kindHasZone[kind] || (kind == TRAIN_KIND && trainAlreadyShown) || FreePlace(kind) is null) return false;
        var prefix = kind + "_";
        return vehicleCombinationsUsed.Count(c => c.StartsWith(prefix, StringComparison.Ordinal)) < bigVehicleTypes[kind].children.Length;
    }

    private void DriveIn()
    {
        alreadyClicked.Clear();
        // When no kind can come any more every reachable place is filled.
        if (!Enumerable.Range(0, bigVehicleTypes.Length).Any(CanCome))
        {
            EndWell();
            return;
        }
        int kind;
        do kind = rndVehicle!.getRandom();
        while (!CanCome(kind));
        if (kind == TRAIN_KIND) trainAlreadyShown = true;
        var variants = bigVehicleTypes[kind];
        int variant;
        do variant = PlatformRandom.Range(0, variants.children.Length);
        while (vehicleCombinationsUsed.Contains(kind + "_" + variant));
        vehicleCombinationsUsed.Add(kind + "_" + variant);
        currentVehicleIndex = kind;
        currentVehicleTypeIndex = variant;
        bigVehicle!.setCurrentChildIndex(kind);
        variants.setCurrentChildIndex(variant);
        bigVehicle.Transform.MoveX(bigVehicleOriginalPosition.X, vehicleMoveInSpeed).SetEase(Ease.Linear).OnComplete(() => canClick = !gameIsDead);
    }

    public void ZoneClicked(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        if (ZoneKey(target.Name) == bigVehicleTypes[currentVehicleIndex].Name)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            Celebrate(goodEffect, target.Transform.Position, null);
            girl!.setCurrentChildIndex(FACE_HAPPY);
            bigVehicle!.Transform.setX(bigVehicleOutsideScreenPositionX);
            Park(FreePlace(currentVehicleIndex)!);
            return;
        }
        if (LoseLife(lifeHUD)) canClick = false;
        ZelkEngine.Console.Log("Bad click!");
        PlaySound(_sManager, _badFXSoundclip);
        girl!.setCurrentChildIndex(FACE_SAD);
        alreadyClicked.Add(target);
    }

    private void Park(ObjectSequence place)
    {
        place.SceneObject.SetActive(true);
        place.setCurrentChildIndex(currentVehicleIndex);
        place.CurrentChild?.GetComponent<ObjectSequence>()?.setCurrentChildIndex(currentVehicleTypeIndex);
        var home = smallVehicleOriginalPositions[Array.IndexOf(smallVehicles, place)];
        place.Transform.MoveX(home.X, bigVehicleMoveToSmallVehicleSpeed).SetEase(Ease.Linear).OnComplete(Parked);
    }

    private void Parked()
    {
        if (gameIsDead) return;
        girl!.setCurrentChildIndex(FACE_NEUTRAL);
        smallVehiclesInPosition++;
        DriveIn();
    }
}
