using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Show Santa the way: a row of shapes at the top gives an order; the child clicks the road tiles with those
/// shapes in that order and Santa walks from tile to tile along prepared paths, then to the road's end.
/// One round of as many steps as there are shapes in the order.
/// </summary>
public class FindTheWayForSanta : ZivAve_MainGameScript
{
    /// <summary>Draws of a tile for one place of the order before the last draw stands.</summary>
    public const int MaxTileDraws = 1000;

    /// <summary>How much of an asked shape still shows once Santa has stepped on it.</summary>
    public const float DoneFormAlpha = 0.2f;

    public AudioClip?[] _clips = [];

    public Transform? santaTransform;

    /// <summary>The order to follow (children = shapes).</summary>
    public ObjectSequence[] upForms = [];

    public Transform? roadEndTransform;

    /// <summary>The road tiles (the same shapes as <see cref="upForms"/>) and, parallel, their rules.</summary>
    public ObjectSequence[] roadForms = [];
    public FormsController[] roadFormController = [];

    /// <summary>For every tile, the path object from Santa's start to it.</summary>
    public SceneObject[] startingPaths = [];

    /// <summary><c>paths[from][to]</c>: the path object between two tiles; <c>to</c> = the number of tiles is the way to the road's end.</summary>
    public MultiDimensionalSceneObjectArray[] paths = [];

    /// <summary>Tiles clicked wrongly since the last right one.</summary>
    public List<ObjectSequence> alreadyClicked = new();
    public int previousRoadFormIndex = -1;

    /// <summary>The place of the order being asked.</summary>
    public int currentRoadFormIndex;
    public Randomizer? rndUpForm;

    private SoundManager? _sManager;
    private readonly List<SoundClip> _soundClips = new();
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    protected override void Start()
    {
        if (!CheckSupplied(("santaTransform", santaTransform), ("upForms", upForms), ("roadForms", roadForms), ("startingPaths", startingPaths), ("paths", paths))
            || !CheckParallel(("roadForms", roadForms), ("roadFormController", roadFormController), ("startingPaths", startingPaths), ("paths", paths))
            || !CheckRoad())
            return;
        _sManager = ResetSounds();
        foreach (var clip in _clips)
            if (AddSound(_sManager, clip, SoundManager.VOICE) is { } sound) _soundClips.Add(sound);
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        rndUpForm = new Randomizer(upForms[0].children, false);
        foreach (var tile in roadForms)
        {
            if (tile.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent += RoadFormClicked;
            else ZelkEngine.Console.LogWarning("The road tile " + tile.Name + " has no SequenceMouseEvent: it cannot be clicked.", tile);
        }
        Ask();
    }

    /// <summary>Every shape of the order needs a tile of its own, and every tile a way on to each other tile and to the end.</summary>
    private bool CheckRoad()
    {
        string? fault = null;
        if (upForms.Length > roadForms.Length) fault = "the order has " + upForms.Length + " shapes but the road only " + roadForms.Length + " tiles";
        else if (upForms.Length > upForms[0].children.Length) fault = "the order has more places than there are shapes";
        else if (paths.Any(row => row is null || row.Length != roadForms.Length + 1))
            fault = "every row of paths needs " + (roadForms.Length + 1) + " paths (one to each tile and one to the road's end)";
        if (fault is null) return true;
        ZelkEngine.Console.LogError("FindTheWayForSanta cannot start: " + fault + ".", this);
        return false;
    }

    private void Ask()
    {
        foreach (var form in upForms) form.setCurrentChildIndex(rndUpForm!.getRandom());
        var order = ChooseTiles(roadFormController, upForms.Length);
        for (int i = 0; i < order.Length; i++) roadForms[order[i]].setCurrentChildIndex(upForms[i].CurrentChildIndex);
        alreadyClicked.Clear();
        canClick = true;
        previousRoadFormIndex = -1;
        currentRoadFormIndex = 0;
    }

    /// <summary>
    /// The tile for every place of the order: drawn uniformly, again while its rules forbid the place or it is
    /// already taken, at most <see cref="MaxTileDraws"/> times a place; then the last draw stands, unless it is a
    /// tile already taken (an earlier place would lose its tile and the road could not be walked).
    /// </summary>
    public static int[] ChooseTiles(IReadOnlyList<FormsController?> rules, int places)
    {
        var chosen = new int[places];
        var taken = new bool[rules.Count];
        for (int place = 0; place < places; place++)
        {
            int tile = -1;
            bool fits = false;
            for (int draw = 0; draw < MaxTileDraws && !fits; draw++)
            {
                tile = PlatformRandom.Range(0, rules.Count);
                fits = !taken[tile] && rules[tile]?.cantBeInSequence.Contains(place) != true;
            }
            if (!fits)
            {
                ZelkEngine.Console.LogWarning("FindTheWayForSanta: the road's rules leave no tile for place " + place + " of the order; a tile they forbid stands there.");
                if (taken[tile]) tile = Array.IndexOf(taken, false);
            }
            taken[tile] = true;
            chosen[place] = tile;
        }
        return chosen;
    }

    public void RoadFormClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        int tile = Array.IndexOf(roadForms, target);
        if (tile < 0) return;
        if (target.CurrentChildIndex == upForms[currentRoadFormIndex].CurrentChildIndex)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            alreadyClicked.Clear();
            Celebrate(goodEffect, target.Transform.Position, null);
            if (target.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent -= RoadFormClicked;
            var path = previousRoadFormIndex < 0 ? startingPaths[tile] : paths[previousRoadFormIndex][tile];
            previousRoadFormIndex = tile;
            Walk(path, () => StepDone(target));
            return;
        }
        if (LoseLife(lifeHUD)) canClick = false;
        PlaySound(_sManager, _badFXSoundclip);
        ZelkEngine.Console.Log("Bad click!");
        alreadyClicked.Add(target);
        Shake(target.Transform);
    }

    private void StepDone(ObjectSequence tile)
    {
        tile.SceneObject.SetActive(false);
        foreach (var picture in upForms[currentRoadFormIndex].SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
            picture.Color = picture.Color with { A = DoneFormAlpha };
        currentRoadFormIndex++;
        if (currentRoadFormIndex < upForms.Length)
        {
            canClick = true;
            return;
        }
        Walk(paths[previousRoadFormIndex][roadForms.Length], () =>
            Celebrate(goodEffect, roadEndTransform?.Position ?? santaTransform!.Position, EndWell));
    }

    /// <summary>Santa rides the path object from its origin and <paramref name="arrived"/> runs at its end.</summary>
    private void Walk(SceneObject? path, Action arrived)
    {
        var animation = path?.GetComponent<TweenAnimation>();
        if (animation?.Tween is null)
        {
            ZelkEngine.Console.LogWarning("FindTheWayForSanta: a path has no prepared tween, so Santa goes on at once.", this);
            arrived();
            return;
        }
        santaTransform!.SetParent(path!.Transform, false);
        santaTransform.LocalPosition = Vector3.Zero;
        void OnArrived(TweenAnimation done)
        {
            done.Completed -= OnArrived;
            arrived();
        }
        animation.Completed += OnArrived;
        animation.DOPlay();
    }
}
