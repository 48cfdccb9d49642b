namespace ConcreteCrown.Game.Flow.Session;

// The running free-roam mission: its kind, clocks and counters; and the kills a scripted mission counts.
public sealed partial class GameSession
{
    /// <summary>A free-roam mission was accepted.</summary>
    public event Action<MissionStart>? MissionStarted;

    /// <summary>Back to no mission: the mission groups go away.</summary>
    public event Action? MissionReset;

    /// <summary>A killing mission's time left (never below 0).</summary>
    public event Action<float>? MissionClockChanged;

    public event Action<RideClock>? RideClockChanged;

    /// <summary>A gangster mission's kills against its target (also 0 of the target when one is offered).</summary>
    public event Action<KillTally>? TargetKillsChanged;

    /// <summary>Civilians killed during the running mission.</summary>
    public event Action<int>? MissionCiviliansChanged;

    /// <summary>A scripted mission's kills in one group against that group's target.</summary>
    public event Action<KillGroup, KillTally>? ScriptedKillsChanged;

    /// <summary>A mission has ended; its result dialog is due.</summary>
    public event Action<MissionOutcome>? MissionEnded;

    public bool IsOnMission { get; set; }

    public LevelType MissionKind { get; private set; }

    /// <summary>Killing kinds: time left. Riding kinds: riding time asked for.</summary>
    public float MissionTime { get; set; }

    /// <summary>Riding kinds: time ridden so far.</summary>
    public float RideTime { get; set; }

    public int Target { get; set; }

    public int TargetKills { get; set; }

    public int MissionCivilians { get; set; }

    /// <summary>The running mission's clock has run out.</summary>
    public bool TimesUp { get; set; }

    public bool RidingCar { get; set; }

    public bool RidingBike { get; set; }

    /// <summary>The scripted mission's kill counters and targets (the controller's <c>killCount</c>).</summary>
    public RZ_GameController.KillCount ScriptedKills { get; set; } = new();

    /// <summary>A gangster mission is offered: its counter shows 0 of the target.</summary>
    public void OfferTarget(int target) => TargetKillsChanged?.Invoke(new KillTally(0, target));

    public void StartMission(LevelType kind, float time, int target)
    {
        MissionKind = kind;
        MissionTime = time;
        TargetKills = 0;
        MissionCivilians = 0;
        IsOnMission = true;
        Target = target;
        TimesUp = false;
        MissionStarted?.Invoke(new MissionStart(kind, time, target));
        MissionCiviliansChanged?.Invoke(0);
        if (kind == LevelType.Kill_Gangsters) TargetKillsChanged?.Invoke(new KillTally(0, target));
    }

    /// <summary>Runs a killing mission's countdown; true on the step it reaches 0.</summary>
    public bool CountDown(float deltaTime)
    {
        MissionTime -= deltaTime;
        bool ended = false;
        if (MissionTime < 0f)
        {
            MissionTime = 0f;
            ended = true;
        }
        MissionClockChanged?.Invoke(MissionTime);
        return ended;
    }

    /// <summary>Adds riding time while the player rides a car or a bike that is <paramref name="moving"/>; true once the time asked for is ridden.</summary>
    public bool Ride(float deltaTime, bool moving = true)
    {
        if ((RidingBike || RidingCar) && moving) RideTime += deltaTime;
        bool bike = MissionKind == LevelType.Bike_Steeling_Roaming;
        RideClockChanged?.Invoke(new RideClock(MissionKind, MissionTime, RideTime, bike ? RidingBike : RidingCar));
        return RideTime >= MissionTime;
    }

    /// <summary>A gangster died: one more towards the mission's target, and one more in the profile.</summary>
    public void CountGangsterKill()
    {
        TargetKills++;
        TargetKillsChanged?.Invoke(new KillTally(TargetKills, Target));
        AddGangsterKills(1);
    }

    /// <summary>A civilian died in free roam: one more for the mission's counter and the profile.</summary>
    public void CountCivilianKill()
    {
        MissionCivilians++;
        MissionCiviliansChanged?.Invoke(MissionCivilians);
        AddCivilianKills(1);
    }

    /// <summary>Back to no mission: counters, clocks and riding flags (the police threat is reset on its own).</summary>
    public void ResetMission()
    {
        IsOnMission = false;
        MissionCivilians = 0;
        TargetKills = 0;
        MissionTime = 0f;
        RideTime = 0f;
        RidingBike = false;
        RidingCar = false;
        TimesUp = false;
        MissionReset?.Invoke();
    }

    /// <summary>
    /// The gameplay scene is gone: what it was playing goes with it (no events, its screens are gone
    /// too). The profile stays.
    /// </summary>
    public void ClearScene()
    {
        IsOnMission = false;
        MissionCivilians = 0;
        TargetKills = 0;
        Target = 0;
        MissionTime = 0f;
        RideTime = 0f;
        RidingBike = false;
        RidingCar = false;
        TimesUp = false;
        ScriptedKills = new RZ_GameController.KillCount();
        ThreatLevel = 0;
        PursuitOn = false;
        shownThreat = 0;
    }

    public void EndMission(MissionOutcome outcome) => MissionEnded?.Invoke(outcome);

    /// <summary>Sets a scripted group's target and starts its count again; every kind but civilians also sets the enemy target.</summary>
    public void SetKillTarget(int kills, RZ.Type type)
    {
        RZ_GameController.KillCount k = ScriptedKills;
        if (type == RZ.Type.PoliceMan)
        {
            k.policeKill = kills;
            k.policeKillCount = 0;
        }
        if (type == RZ.Type.Civilian)
        {
            k.civilianKill = kills;
            k.civilianKillCount = 0;
        }
        else
        {
            k.enemiesKill = kills;
            k.enemiesKillCount = 0;
            // A new target starts the task's counter at nought of it.
            ScriptedKillsChanged?.Invoke(KillGroup.Enemies, new KillTally(0, kills));
        }
    }

    /// <summary>Counts a death in one group; true when the group's target is now met.</summary>
    public bool CountKill(KillGroup group)
    {
        RZ_GameController.KillCount k = ScriptedKills;
        KillTally tally;
        switch (group)
        {
            case KillGroup.PoliceMen:
                k.totalPoliceManKill++;
                k.policeKillCount++;
                tally = new KillTally(k.policeKillCount, k.policeKill);
                break;
            case KillGroup.Civilians:
                k.totalCivilianKill++;
                k.civilianKillCount++;
                tally = new KillTally(k.civilianKillCount, k.civilianKill);
                break;
            default:
                k.totalEnemiesKill++;
                k.enemiesKillCount++;
                tally = new KillTally(k.enemiesKillCount, k.enemiesKill);
                break;
        }
        ScriptedKillsChanged?.Invoke(group, tally);
        return tally.IsMet;
    }
}
