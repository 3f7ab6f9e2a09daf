using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// One sweet is missing from the boot: the table holds the boot's sweets, shuffled, and the child clicks the one
/// the boot lacks. It flies into the boot's gap. Five rounds.
/// </summary>
public class FindCandy : ZivAve_MainGameScript
{
    public AudioClip?[] _clips = [];

    /// <summary>The sweets in the boot; child index = sweet type.</summary>
    public ObjectSequence[] bootCandies = [];

    /// <summary>The sweets on the table, as many as in the boot, with the same children.</summary>
    public ObjectSequence[] tableCandies = [];

    public float candyMoveSpeed = 0.7f;
    public int toAsk = 5;
    public int asked;

    public Randomizer? rndCandyType;
    public Randomizer? rndBootCandy;
    public Randomizer? rndTableCandyIndex;
    public FadeScreen? FSCreen;
    public List<ObjectSequence> alreadyClicked = new();
    public Vector3[] tableCandyOriginalPositions = [];
    public int hiddenCandyIndex;

    private SoundManager? _sManager;
    private SoundClip?[] _soundClips = [];
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    // The types shown this round, so a type goes in the boot once.
    private readonly List<int> _roundTypes = new();

    /// <summary>The sweet type the boot lacks this round.</summary>
    public int MissingType => (int)bootCandies[hiddenCandyIndex].CurrentChildIndex;

    protected override void Start()
    {
        if (!CheckSupplied(("bootCandies", bootCandies), ("tableCandies", tableCandies))
            || !CheckParallel(("bootCandies", bootCandies), ("tableCandies", tableCandies))
            || !CheckTypes())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _soundClips = _clips.Select(c => AddSound(_sManager, c, SoundManager.VOICE)).ToArray();
        rndCandyType = new Randomizer(bootCandies[0].children, true);
        rndBootCandy = new Randomizer(bootCandies, true);
        rndTableCandyIndex = new Randomizer(tableCandies, true);
        foreach (var sweet in tableCandies) SubscribeClicks(sweet, TableCandyClicked);
        tableCandyOriginalPositions = RecordPositions(tableCandies);
        FSCreen = CreateRoundFade(DoAsk, () => canClick = true);
        DoAsk();
    }

    // Every boot sweet takes a type of its own: with fewer types than boot places a round could never be laid out.
    private bool CheckTypes()
    {
        int types = bootCandies.Min(c => c.children.Length);
        if (types >= bootCandies.Length && tableCandies.All(c => c.children.Length >= types)) return true;
        ZelkEngine.Console.LogError("FindCandy cannot start: the boot has " + bootCandies.Length + " places but the sweets offer " + types +
            " types (every boot and table sweet needs at least one type per place).", this);
        return false;
    }

    private void DoAsk()
    {
        alreadyClicked.Clear();
        _roundTypes.Clear();
        hiddenCandyIndex = rndBootCandy!.getRandom();
        for (int i = 0; i < bootCandies.Length; i++)
        {
            int type;
            do type = rndCandyType!.getRandom();
            while (_roundTypes.Contains(type));
            _roundTypes.Add(type);
            bootCandies[i].setCurrentChildIndex(type);
            bootCandies[i].SceneObject.SetActive(i != hiddenCandyIndex);
            int at = rndTableCandyIndex!.getRandom();
            var table = tableCandies[at];
            table.setCurrentChildIndex(type);
            table.SceneObject.SetActive(true);
            PutBack(table.Transform, tableCandyOriginalPositions[at]);
        }
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    public void TableCandyClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target)) return;
        if (target.CurrentChildIndex == MissingType)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            foreach (var other in tableCandies)
                if (other != target) other.SceneObject.SetActive(false);
            var renderers = target.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
            foreach (var r in renderers) r.SortingOrder++;
            var boot = bootCandies[hiddenCandyIndex].Transform.Position;
            target.Transform.MoveTo(boot, candyMoveSpeed).SetEase(Ease.Linear).OnComplete(() =>
            {
                foreach (var r in renderers) r.SortingOrder--;
                PlaySound(_sManager, _goodFXSoundclip);
                Celebrate(goodEffect, boot, RoundDone);
            });
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }

    private void RoundDone()
    {
        if (asked + 1 >= toAsk) canClick = false;
        RoundSolved(ref asked, toAsk, FSCreen);
    }
}
