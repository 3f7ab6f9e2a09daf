using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// A job is shown (a firefighter, a doctor, ...) and a row of vehicles, each a different one; the child clicks the
/// vehicle of that job, which drives to the middle. A refused vehicle turns grey and stays out of the round.
/// </summary>
public class JobVehicles : ZivAve_MainGameScript
{

    /// <summary>The job picture; child j is job j.</summary>
    public ObjectSequence? job;

    /// <summary>The vehicles on screen; child j of each is the vehicle of job j.</summary>
    public ObjectSequence[] vehicles = [];

    /// <summary>Where the right vehicle drives to.</summary>
    public Transform? middlePoint;

    public int toAsk = 5;
    public int asked;
    public int currentJobIndex;
    public int currentGoodVehicleIndex;
    public Randomizer? rndJob;
    public Randomizer? rndVehicle;
    public Randomizer? rndVehicleType;
    public FadeScreen? FSCreen;

    /// <summary>Vehicle pictures shown this round: no two vehicles of a round look alike.</summary>
    public List<int> usedIndexes = new();
    public List<ObjectSequence> alreadyClicked = new();
    public Vector3[] originalVehiclePositions = [];

    protected override void Start()
    {
        base.Start();
        if (!CheckSupplied(("job", job), ("vehicles", vehicles), ("middlePoint", middlePoint))) return;
        int pictures = job!.children.Length;
        var unlike = vehicles.Where(v => v.children.Length != pictures).Select(v => v.Name + " (" + v.children.Length + ")").ToArray();
        if (unlike.Length > 0)
        {
            ZelkEngine.Console.LogError("JobVehicles cannot start: every vehicle needs one picture per job (" + pictures + "), but " + string.Join(", ", unlike) + " differ.", this);
            return;
        }
        // Each vehicle of a round shows its own picture: with fewer pictures than vehicles the draw would never end.
        if (pictures < vehicles.Length)
        {
            ZelkEngine.Console.LogError("JobVehicles cannot start: " + vehicles.Length + " vehicles on screen need as many different vehicle pictures, the scene gives " + pictures + ".", this);
            return;
        }
        toAsk = ChooseLevel(level => LevelChecks.RoundsAndChoices(level, toAsk, vehicles.Length, "vehicles")).Rounds(toAsk);
        Rounds = toAsk;
        Choices = vehicles.Length;
        rndJob = new Randomizer(job.children, true);
        rndVehicle = new Randomizer(vehicles, true);
        rndVehicleType = new Randomizer(job.children, true);
        foreach (var vehicle in vehicles) SubscribeClicks(vehicle, VehicleClicked);
        originalVehiclePositions = RecordPositions(vehicles);
        FSCreen = CreateRoundFade(Ask, () => canClick = true);
        Ask();
    }

    private void Ask()
    {
        usedIndexes.Clear();
        alreadyClicked.Clear();
        currentJobIndex = rndJob!.getRandom();
        job!.setCurrentChildIndex(currentJobIndex);
        usedIndexes.Add(currentJobIndex);
        currentGoodVehicleIndex = rndVehicle!.getRandom();
        ZelkEngine.Console.Log("Good vehicle index: " + currentGoodVehicleIndex);
        for (int i = 0; i < vehicles.Length; i++)
        {
            var vehicle = vehicles[i];
            vehicle.SceneObject.SetActive(true);
            PutBack(vehicle.Transform, originalVehiclePositions[i]);
            GreyOut(vehicle.Transform, false);
            if (i == currentGoodVehicleIndex)
            {
                vehicle.setCurrentChildIndex(currentJobIndex);
                continue;
            }
            int picture;
            do picture = rndVehicleType!.getRandom();
            while (usedIndexes.Contains(picture));
            usedIndexes.Add(picture);
            vehicle.setCurrentChildIndex(picture);
        }
        // Behind the fade cover the gate waits for the cover to lift.
        canClick = IsUncovered(FSCreen);
    }

    public void VehicleClicked(ObjectSequence? target, MouseEventType type)
    {
        if (!Accepts(type) || target is null || alreadyClicked.Contains(target) || Array.IndexOf(vehicles, target) < 0) return;
        if (target.CurrentChildIndex == currentJobIndex)
        {
            canClick = false;
            foreach (var other in vehicles)
                if (other != target) other.SceneObject.SetActive(false);
            RightChoice(target.Transform, done: () => RoundSolved(ref asked, toAsk, FSCreen));
            target.Transform.MoveTo(middlePoint!.Position, 0.5f).SetEase(Ease.Linear);
            return;
        }
        alreadyClicked.Add(target);
        WrongChoice(target.Transform, WrongLook.Grey);
    }
}
