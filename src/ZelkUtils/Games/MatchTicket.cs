using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// A ticket torn in two: one half shows, a question mark covers the other. The child picks the missing half among
/// several tickets; it slides into place and the ticket is whole again. A design never comes twice in a row.
/// </summary>
public class MatchTicket : ZivAve_MainGameScript
{

    /// <summary>Spoken clips of the game, on the voice layer.</summary>
    public AudioClip[] _clips = [];

    /// <summary>The model ticket's two halves; child d is design d, which carries a sequence telling which half it is.</summary>
    public ObjectSequence[] topTickets = [];

    /// <summary>The tickets to choose from, built like the halves.</summary>
    public ObjectSequence[] bottomTickets = [];

    public Transform? quastionPanelTransform;
    public SpriteRenderer? quastionPanelRenderer;
    public SpriteRenderer? quastionRenderer;

    public float ticketMoveTime = 1f;
    public int toAsk = 4;
    public int asked;
    public Randomizer? rndTopTicketChildren;
    public Randomizer? rndBottomTicket;
    public List<ObjectSequence> alreadyClicked = new();
    public int visibleTopTicketIndex;
    public int hiddenTopTicketIndex;

    /// <summary>Which half (0 or 1) the hidden one is: every ticket below shows that half.</summary>
    public int hiddenTopTicketPartIndex;

    /// <summary>The round's design.</summary>
    public int currentTopChildrenIndex;
    public int currentGoodBottomTicketIndex;
    public FadeScreen? FSCreen;
    public Vector3[] bottomTicketOriginalPositions = [];

    /// <summary>The previous round's design (−1 before the first).</summary>
    public int lastTicketIndex = -1;

    private SoundManager? _sManager;
    private SoundClip? _goodFXSoundclip;
    private SoundClip? _badFXSoundclip;

    protected override void Start()
    {
        if (!CheckSupplied(("topTickets", topTickets), ("bottomTickets", bottomTickets), ("quastionPanelTransform", quastionPanelTransform),
                ("quastionPanelRenderer", quastionPanelRenderer), ("quastionRenderer", quastionRenderer))
            || !CheckDesigns())
            return;
        _sManager = ResetSounds();
        _goodFXSoundclip = AddSound(_sManager, _goodFXClip);
        _badFXSoundclip = AddSound(_sManager, _badFXClip);
        _sManager.addSounds(_clips, SoundManager.VOICE);
        rndTopTicketChildren = new Randomizer(topTickets[0].children, true);
        rndBottomTicket = new Randomizer(bottomTickets, true);
        foreach (var ticket in bottomTickets) SubscribeClicks(ticket, BottomTicketClicked);
        bottomTicketOriginalPositions = RecordPositions(bottomTickets);
        FSCreen = CreateRoundFade(Ask, () => canClick = true);
        Ask();
    }

    /// <summary>
    /// Two halves on top, every ticket with the same designs, and at least two designs: a round needs a design unlike
    /// the last one and wrong tickets unlike the right one, or the draws would never end.
    /// </summary>
    private bool CheckDesigns()
    {
        if (topTickets.Length != 2)
        {
            ZelkEngine.Console.LogError("MatchTicket cannot start: the model ticket needs exactly two halves, the scene gives " + topTickets.Length + ".", this);
            return false;
        }
        int designs = topTickets[0].children.Length;
        var unlike = topTickets.Concat(bottomTickets).Where(t => t.children.Length != designs).Select(t => t.Name + " (" + t.children.Length + ")").ToArray();
        if (unlike.Length > 0)
        {
            ZelkEngine.Console.LogError("MatchTicket cannot start: every ticket needs the " + designs + " designs of " + topTickets[0].Name + ", but " + string.Join(", ", unlike) + " differ.", this);
            return false;
        }
        if (designs >= 2) return true;
        ZelkEngine.Console.LogError("MatchTicket cannot start: too few ticket designs (" + designs + "); a round needs at least 2.", this);
        return false;
    }

    private static ObjectSequence? Half(ObjectSequence ticket) => ticket.CurrentChild?.GetComponent<ObjectSequence>();

    private void Ask()
    {
        alreadyClicked.Clear();
        Tweens.Kill(quastionPanelRenderer!);
        Tweens.Kill(quastionRenderer!);
        quastionPanelRenderer!.Color = quastionPanelRenderer.Color.WithAlpha(1f);
        quastionRenderer!.Color = quastionRenderer.Color.WithAlpha(1f);
        visibleTopTicketIndex = PlatformRandom.Range(0, topTickets.Length);
        hiddenTopTicketIndex = 1 - visibleTopTicketIndex;
        do currentTopChildrenIndex = rndTopTicketChildren!.getRandom();
        while (currentTopChildrenIndex == lastTicketIndex);
        lastTicketIndex = currentTopChildrenIndex;
        foreach (var half in topTickets)
        {
            half.SceneObject.SetActive(true);
            half.setCurrentChildIndex(currentTopChildrenIndex);
        }
        var hidden = topTickets[hiddenTopTicketIndex];
        hiddenTopTicketPartIndex = (int)(Half(hidden)?.CurrentChildIndex ?? 0);
        hidden.SceneObject.SetActive(false);
        quastionPanelTransform!.Position = hidden.Transform.Position;

        currentGoodBottomTicketIndex = rndBottomTicket!.getRandom();
        for (int i = 0; i < bottomTickets.Length; i++)
        {
            var ticket = bottomTickets[i];
            PutBack(ticket.Transform, bottomTicketOriginalPositions[i]);
            ticket.SceneObject.SetActive(true);
            int design = currentTopChildrenIndex;
            if (i != currentGoodBottomTicketIndex)
                do design = rndTopTicketChildren.getRandom();
                while (design == currentTopChildrenIndex);
            ticket.setCurrentChildIndex(design);
            Half(ticket)?.setCurrentChildIndex(hiddenTopTicketPartIndex);
        }
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    public void BottomTicketClicked(ObjectSequence? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || !canClick || target is null || alreadyClicked.Contains(target) || Array.IndexOf(bottomTickets, target) < 0) return;
        if (target.CurrentChildIndex == currentTopChildrenIndex)
        {
            canClick = false;
            ZelkEngine.Console.Log("Good click!");
            PlaySound(_sManager, _goodFXSoundclip);
            foreach (var other in bottomTickets)
                if (other != target) other.SceneObject.SetActive(false);
            quastionPanelRenderer!.FadeTo(0f, ticketMoveTime).SetEase(Ease.Linear);
            quastionRenderer!.FadeTo(0f, ticketMoveTime).SetEase(Ease.Linear);
            var into = topTickets[hiddenTopTicketIndex].Transform.Position;
            target.Transform.MoveTo(into, ticketMoveTime).SetEase(Ease.Linear).OnComplete(() => Celebrate(goodEffect, into, () => RoundSolved(ref asked, toAsk, FSCreen)));
            return;
        }
        WrongChoice(target.Transform);
        alreadyClicked.Add(target);
    }
}
