using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;

/// <summary>
/// Santa's sleigh flies over a landscape that scrolls by in three layers; the child taps while a house that
/// expects a gift is under the sleigh, and the gift jumps into it. One run, as long as the snow layer's move;
/// it ends well when at least one gift was delivered.
/// </summary>
public class SantaClaus : ZivAve_MainGameScript
{
    public const string HouseTag = "House";

    /// <summary>The picture of a house that expects a gift (child 0 is one that does not).</summary>
    public const int ExpectsGift = 1;

    /// <summary>The close button's corner of the view (world units): a press there is the button's.</summary>
    public const float CloseCornerX = 8.5f, CloseCornerY = 4f;

    public AudioClip?[] _clips = [];

    public Transform? santaTransform;
    public float santaMoveValue = 0.2f;
    public float santaMoveSpeed = 0.3f;
    public Transform? deerOneTransform;
    public float deerOneMoveValue = 0.2f;
    public float deerOneMoveSpeed = 0.3f;
    public Transform? deerTwoTransform;
    public float deerTwoMoveValue = 0.2f;
    public float deerTwoMoveSpeed = 0.3f;

    // The fields named speed hold durations in seconds.
    public Transform? cloudParent;
    public float cloudMoveSpeed = 10f;
    public float cloudEndX = -30f;
    public Transform? treesParent;
    public float treesMoveSpeed = 10f;
    public float treesEndX = -60f;
    public Transform? snowParent;
    public float snowMoveSpeed = 10f;
    public float snowEndX = -30f;

    /// <summary>The trigger area under the sleigh.</summary>
    public ColliderEventSystem? houseDetectionZone;

    /// <summary>The houses along the way, each with a collider tagged "House".</summary>
    public ObjectSequence[] obstacles = [];

    /// <summary>The gift (an <see cref="ObjectSequence"/> of gift pictures).</summary>
    public Template? giftTemplate;
    public float giftJumpPower = 1f;
    public float giftMoveSpeed = 0.5f;

    public ObjectSequence? currentHouseOnScreen;

    /// <summary>Houses of the run that expect no gift.</summary>
    public int badObstacleCount;
    public Routine? changeGiftLayer;
    public bool deliveredAtLeastOneGift;

    private SoundManager? _sManager;
    private readonly List<SoundClip> _soundClips = new();
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;
    private SoundClip? _clickFXSoundclip;
    private readonly List<Tween> _moves = new();

    protected override void Start()
    {
        if (!CheckSupplied(("houseDetectionZone", houseDetectionZone), ("snowParent", snowParent), ("obstacles", obstacles))) return;
        _sManager = ResetSounds();
        foreach (var clip in _clips)
            if (AddSound(_sManager, clip, SoundManager.VOICE) is { } sound) _soundClips.Add(sound);
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _clickFXSoundclip = AddSound(_sManager, _clickFXClip);
        houseDetectionZone!.TriggerEntered += HouseEntered;
        houseDetectionZone.TriggerExited += HouseLeft;
        ChooseHouses();
        Run();
    }

    /// <summary>A house expects a gift or not at even odds, but after one without a gift the next always expects one.</summary>
    private void ChooseHouses()
    {
        bool previousWithout = false;
        badObstacleCount = 0;
        foreach (var house in obstacles)
        {
            bool expects = previousWithout || PlatformRandom.Range(0, 2) == 1;
            house.setCurrentChildIndex(expects ? ExpectsGift : 0);
            if (!expects) badObstacleCount++;
            previousWithout = !expects;
        }
    }

    private void Run()
    {
        Bob(santaTransform, santaMoveValue, santaMoveSpeed, 0f);
        Bob(deerOneTransform, deerOneMoveValue, deerOneMoveSpeed, 0f);
        Bob(deerTwoTransform, deerTwoMoveValue, deerTwoMoveSpeed, deerTwoMoveSpeed);
        Scroll(cloudParent, cloudEndX, cloudMoveSpeed);
        Scroll(treesParent, treesEndX, treesMoveSpeed);
        Scroll(snowParent, snowEndX, snowMoveSpeed)?.OnComplete(EndRun);
        canClick = true;
    }

    private void Bob(Transform? t, float value, float seconds, float delay)
    {
        if (t is null) return;
        _moves.Add(t.MoveY(t.Position.Y - value, seconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetDelay(delay));
    }

    private Tween? Scroll(Transform? layer, float endX, float seconds)
    {
        if (layer is null) return null;
        var move = layer.MoveX(endX, seconds).SetEase(Ease.Linear);
        _moves.Add(move);
        return move;
    }

    private void HouseEntered(ColliderEventSystem zone, Collider2D other)
    {
        if (!other.CompareTag(HouseTag) || gameIsDead) return;
        currentHouseOnScreen = other.GetComponent<ObjectSequence>() ?? other.GetComponentInParent<ObjectSequence>();
        canClick = true;
    }

    // A tap with no house under the sleigh belongs to no house: it neither delivers nor costs a life.
    private void HouseLeft(ColliderEventSystem zone, Collider2D other)
    {
        if (currentHouseOnScreen is not null && other.CompareTag(HouseTag)
            && (other.SceneObject == currentHouseOnScreen.SceneObject || other.GetComponentInParent<ObjectSequence>() == currentHouseOnScreen))
            currentHouseOnScreen = null;
    }

    protected override void Update()
    {
        if (!canClick || currentHouseOnScreen is null || !Input.GetMouseButtonDown(0)) return;
        var screen = Input.MousePosition;
        var camera = ZELKCam.Instance?.attachedCamera ?? Camera.Main;
        if (camera is null) return;
        var world = camera.ScreenToWorldPoint(screen);
        if (world.X > CloseCornerX && world.Y > CloseCornerY) return;
        // The top bar's buttons (the speaker, the close button) keep their presses.
        if (MouseEventProccessor.Instance.getHit(screen) is { Collider: { } over } && over.GetComponent<IMouseEventSystem>() is not null) return;
        canClick = false;
        var house = currentHouseOnScreen;
        if (house.CurrentChildIndex == ExpectsGift)
        {
            PlaySound(_sManager, _clickFXSoundclip);
            ZelkEngine.Console.Log("Good click!");
            deliveredAtLeastOneGift = true;
            DeliverGift(house);
            return;
        }
        if (LoseLife(lifeHUD)) StopMoves();
        PlaySound(_sManager, _badFXSoundclip);
        ZelkEngine.Console.Log("Bad click!");
    }

    private void DeliverGift(ObjectSequence house)
    {
        if (giftTemplate is null || santaTransform is null) return;
        var gift = giftTemplate.Instantiate(santaTransform.Position, null);
        changeGiftLayer = StartRoutine(ToFrontLayer(gift));
        gift.Transform.SetParent(house.Transform, true);
        gift.Transform.LocalJumpTo(Vector3.Zero, giftJumpPower, 1, giftMoveSpeed).SetEase(Ease.Linear).OnComplete(() =>
        {
            PlaySound(_sManager, _goodFXSoundclip);
            var at = house.Transform.Position;
            Celebrate(goodEffect, new Vector3(at.X, -2.5f, at.Z), null);
            Destroy(gift);
        });
    }

    /// <summary>The gift leaves the sleigh behind it, then comes in front of the house it falls into.</summary>
    private static IEnumerator ToFrontLayer(SceneObject gift)
    {
        yield return new WaitSeconds(0.05f);
        var picture = gift.GetComponentInChildren<ObjectSequence>()?.CurrentChild?.GetComponent<SpriteRenderer>();
        yield return new WaitSeconds(0.1f);
        if (picture.IsAlive()) picture.SortingLayerName = "foreground4";
    }

    private void EndRun()
    {
        canClick = false;
        StopMoves();
        if (deliveredAtLeastOneGift) EndWell();
        else
        {
            ZelkEngine.Console.Log("END GAME BAD!");
            die(0);
        }
    }

    private void StopMoves()
    {
        foreach (var move in _moves) move.Kill();
        _moves.Clear();
    }
}
