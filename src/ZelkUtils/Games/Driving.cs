using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

/// <summary>
/// The road-safety game: the car drives along a road whose scenery streams past; at every pedestrian crossing
/// the scenery stops and the child picks a sign: with a red light the one that lets the waiting child cross,
/// with a green light the one that drives on. Five crossings.
/// </summary>
public class Driving : ZivAve_MainGameScript
{
    /// <summary>The light's pictures.</summary>
    public const int Red = 0, Amber = 1, Green = 2;

    /// <summary>The answer signs.</summary>
    public const int DriveOnSign = 0, LetCrossSign = 1;

    /// <summary>Where the light goes when the car drives on: off the bottom right.</summary>
    public static readonly Vector3 LightGone = new(12f, -4.4f, 0f);


    /// <summary>The traffic light: an <see cref="ObjectSequence"/> red, amber, green, showing green.</summary>
    public Template? stopSignTemplate;
    public Template? zebraTemplate;
    public Template? childTemplate;
    public Template[] houseTemplates = [];
    public Template[] treeTemplates = [];

    /// <summary>The road marks.</summary>
    public Template[] spotTemplates = [];

    public Vector3 zebraSpawnPosition;
    public Vector3 stopSignSpawnPosition;
    public Vector3 childSpawnPosition;
    public Vector3[] houseSpawnPositions = [];
    public Vector3[] treeSpawnPositions = [];
    public Vector3[] spotSpawnPositions = [];

    /// <summary>Sign 0 drives on, sign 1 stops and lets the child cross.</summary>
    public MouseEventSystem[] signs = [];

    /// <summary>
    /// Used both as the delay before the routine's first pass and as the wait between passes.
    /// </summary>
    public float spawnTime = 1f;
    /// <summary>
    /// Passed to MoveX as the walk's duration, so a larger value makes the child slower.
    /// </summary>
    public float childCrossTheRoadSpeed = 2f;

    public int toAsk = 5;
    /// <summary>
    /// Right answers so far; wrong ones do not advance it.
    /// </summary>
    public int asked;

    /// <summary>
    /// Set while a crossing occupies the road, so that SpawnCrossing can be called on every pass
    /// and still make one crossing at a time.
    /// </summary>
    public bool zebraAndStopSignSpawned;
    public bool canSignClick;
    public bool canAnimateChild;
    /// <summary>
    /// Pauses the spawning routine without stopping it; the routine tests it at the start of each
    /// pass.
    /// </summary>
    public bool canSpawnObjects;
    /// <summary>
    /// Limits the cost to one life per crossing; SpawnCrossing resets it.
    /// </summary>
    public bool alreadyClickedBad;

    /// <summary>The streaming scenery alive now.</summary>
    public List<SceneObject> spawnedObjects = new();

    public SceneObject? zebra;
    public SceneObject? stopSign;
    public SceneObject? child;
    public ObjectSequence? stopSignSequence;

    public Routine? spawnObjects;

    /// <summary>
    /// Loops without end, so it has to be killed explicitly when the child leaves or the game
    /// stops.
    /// </summary>
    private Tween? _childBob;

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("stopSignTemplate", stopSignTemplate), ("zebraTemplate", zebraTemplate), ("childTemplate", childTemplate),
                ("houseTemplates", houseTemplates), ("treeTemplates", treeTemplates), ("spotTemplates", spotTemplates), ("signs", signs))
            || !CheckParallel(("houseTemplates", houseTemplates), ("houseSpawnPositions", houseSpawnPositions))
            || !CheckParallel(("treeTemplates", treeTemplates), ("treeSpawnPositions", treeSpawnPositions))
            || !CheckParallel(("spotTemplates", spotTemplates), ("spotSpawnPositions", spotSpawnPositions)))
            return;
        toAsk = ChooseLevel(level => LevelChecks.RoundsAndChoices(level, toAsk, signs.Length, "signs")).Rounds(toAsk);
        Rounds = toAsk;
        Choices = signs.Length;
        foreach (var sign in signs) sign.MouseEvent += SignClicked;
        DoAsk();
    }

    /// <summary>
    /// Runs once, from Start; later crossings come from the SpawnObjects loop.
    /// </summary>
    private void DoAsk()
    {
        spawnedObjects.Clear();
        canSpawnObjects = true;
        SpawnCrossing();
        spawnObjects = StartRoutine(SpawnObjects());
        canClick = true;
        SignsClickable(false);
    }

    private void SpawnCrossing()
    {
        if (zebraAndStopSignSpawned) return;
        alreadyClickedBad = false;
        zebraAndStopSignSpawned = true;
        zebra = zebraTemplate!.Instantiate(zebraSpawnPosition, null);
        WhenPrepared(zebra, CrossingArrived);
        stopSign = stopSignTemplate!.Instantiate(stopSignSpawnPosition, null);
        stopSignSequence = stopSign.GetComponentInChildren<ObjectSequence>();
        // About half the crossings turn amber and then red; the others keep the picture the
        // template shows.
        if (PlatformRandom.Value >= 0.5f)
        {
            stopSignSequence?.setCurrentChildIndex(Amber);
            StartRoutine(RedAfterAmber(stopSignSequence));
        }
        // The callbacks capture locals because the fields are overwritten by the next crossing,
        // and a late completion must act on its own piece.
        var light = stopSign;
        WhenPrepared(light, () =>
        {
            if (canClick) Leave(light, LightGone, 0.5f);
        });
        child = childTemplate!.Instantiate(childSpawnPosition, null);
        var walker = child;
        WhenPrepared(walker, () =>
        {
            if (canClick) Leave(walker, walker.Transform.Position with { Y = -7f }, 0.5f);
        });
    }

    private static IEnumerator RedAfterAmber(ObjectSequence? light)
    {
        yield return new WaitSeconds(1f);
        // The light may have been destroyed during the wait.
        if (light.IsAlive()) light.setCurrentChildIndex(Red);
    }

    private IEnumerator SpawnObjects()
    {
        yield return new WaitSeconds(spawnTime);
        while (true)
        {
            // Yielding here is essential: without it the loop would spin forever without returning
            // control.
            if (!canSpawnObjects)
            {
                yield return null;
                continue;
            }
            // Returns at once while the old crossing is still leaving. With spawnTime 1, a pass
            // right after driving on brings scenery only; the pieces are gone after 0.5 s, so the
            // pass one second later spawns the next crossing.
            SpawnCrossing();
            int k = PlatformRandom.Range(0, spotTemplates.Length);
            Stream(spotTemplates[k], spotSpawnPositions[k]);
            if (PlatformRandom.Value > 0.5f)
            {
                k = PlatformRandom.Range(0, houseTemplates.Length);
                Stream(houseTemplates[k], houseSpawnPositions[k]);
            }
            else
            {
                k = PlatformRandom.Range(0, treeTemplates.Length);
                Stream(treeTemplates[k], treeSpawnPositions[k]);
            }
            canClick = false;
            yield return new WaitSeconds(spawnTime);
        }
    }

    /// <summary>A piece of scenery that streams past on its prepared tween and goes when it is done.</summary>
    private void Stream(Template template, Vector3 at)
    {
        var piece = template.Instantiate(at, null);
        spawnedObjects.Add(piece);
        WhenPrepared(piece, () =>
        {
            // Leaves the list before being destroyed, so that pausing, resuming and killing do not
            // reach a destroyed piece.
            spawnedObjects.Remove(piece);
            Destroy(piece);
        });
    }

    /// <summary>Runs <paramref name="done"/> when the object's (first) prepared tween completes.</summary>
    private static void WhenPrepared(SceneObject o, Action done)
    {
        if (o.GetComponentInChildren<TweenAnimation>() is { } animation) animation.Completed += _ => done();
        else ZelkEngine.Console.LogWarning("Driving: " + o.Name + " has no prepared tween, so it never arrives.", o);
    }

    /// <summary>
    /// Called by the zebra's prepared tween alone; the light and the child have callbacks of their
    /// own.
    /// </summary>
    private void CrossingArrived()
    {
        canSpawnObjects = false;
        foreach (var piece in spawnedObjects) ForPrepared(piece, static a => a.DOPause());
        SignsClickable(true);
    }

    public void SignClicked(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canSignClick || gameIsDead || target is null) return;
        int sign = Array.FindIndex(signs, s => s.SceneObject == target);
        uint light = stopSignSequence?.CurrentChildIndex ?? Green;
        if (light == Amber) return;
        if (light == Red && sign == LetCrossSign)
        {
            Right(target);
            canAnimateChild = true;
            if (child.IsAlive())
            {
                var y = child.Transform.Position.Y;
                _childBob = child.Transform.MoveY(y - 0.5f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                child.Transform.MoveX(11f, childCrossTheRoadSpeed).SetEase(Ease.Linear).OnComplete(StartMovingAllObjects);
            }
            else StartMovingAllObjects();
            return;
        }
        if (light == Green && sign == DriveOnSign)
        {
            Right(target);
            StartMovingAllObjects();
            return;
        }
        // A second wrong sign at one crossing still answers on the sign, but costs nothing more.
        if (alreadyClickedBad)
        {
            Shake(target.Transform, 0.35f);
            return;
        }
        alreadyClickedBad = true;
        if (WrongChoice(target.Transform)) EndMotion();
    }

    private void Right(SceneObject sign)
    {
        SignsClickable(false);
        RightChoice(sign.Transform);
    }

    /// <summary>Signs that wait are greyed, not see-through: the road behind must not show through them.</summary>
    public static readonly Color WaitingSignTint = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>The signs light up while they can be chosen, so the child sees when to choose.</summary>
    private void SignsClickable(bool clickable)
    {
        canSignClick = clickable;
        var tint = clickable ? Color.White : WaitingSignTint;
        foreach (var sign in signs)
            foreach (var picture in sign.SceneObject.GetComponentsInChildren<SpriteRenderer>(true)) picture.Color = tint;
    }

    /// <summary>Drives on: the crossing leaves and the scenery streams again, or the game ends after the last crossing.</summary>
    public void StartMovingAllObjects()
    {
        asked++;
        Round = Math.Min(asked + 1, toAsk);
        if (asked >= toAsk)
        {
            EndMotion();
            EndWell();
            return;
        }
        canClick = true;
        if (zebra.IsAlive())
        {
            zebra.Transform.ScaleTo(1.1f, 0.4f).SetEase(Ease.Linear);
            Leave(zebra, zebra.Transform.Position with { Y = -7f }, 0.5f);
        }
        if (stopSign.IsAlive()) Leave(stopSign, LightGone, 0.5f);
        canAnimateChild = false;
        _childBob?.Kill();
        if (child.IsAlive()) Leave(child, child.Transform.Position with { Y = -7f }, 0.5f);
        foreach (var piece in spawnedObjects) ForPrepared(piece, static a => a.DOPlay());
        canSpawnObjects = true;
    }

    /// <summary>Moves a crossing piece off the road; its going frees the road for the next crossing.</summary>
    private void Leave(SceneObject piece, Vector3 to, float seconds)
    {
        // Ends the prepared tween first, so that two tweens do not drive the same piece.
        ForPrepared(piece, static a => a.DOKill());
        piece.Transform.MoveTo(to, seconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            Destroy(piece);
            zebraAndStopSignSpawned = false;
        });
    }

    /// <summary>
    /// Shared by winning and by losing the last life; it halts the routine, the scenery and the
    /// crossing but destroys nothing.
    /// </summary>
    private void EndMotion()
    {
        StopRoutine(spawnObjects);
        canClick = false;
        canSpawnObjects = false;
        foreach (var piece in spawnedObjects) ForPrepared(piece, static a => a.DOKill());
        _childBob?.Kill();
        foreach (var piece in new[] { zebra, stopSign, child })
            if (piece.IsAlive())
            {
                ForPrepared(piece, static a => a.DOKill());
                Tweens.Kill(piece);
            }
    }

    /// <summary>
    /// Includes inactive children, unlike WhenPrepared, which listens to a single animation.
    /// </summary>
    private static void ForPrepared(SceneObject piece, Action<TweenAnimation> action)
    {
        foreach (var animation in piece.GetComponentsInChildren<TweenAnimation>(true)) action(animation);
    }
}
