using System.Collections;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The scripted mission's script, on the player character: it walks the registered check points
/// in order, shows each task in the HUD's task list, ticks it off when done and, after the last
/// one, completes the mission. It sits on the player, so every trigger the player touches reaches
/// <see cref="PlayerTouched"/>.
/// </summary>
public sealed class RZ_MissionManager : Behaviour
{
    /// <summary>The task table, sized in the scene to hold every check point's index.</summary>
    public sealed class MissionPoints
    {
        public Detail?[] detail = [];
    }

    /// <summary>One task, filled in by its check point.</summary>
    public sealed class Detail
    {
        public string name = string.Empty;
        public MissionTypes type;
        public bool isCompleted;
        public int index;
        public GameObject? checkPoint;

        /// <summary>The task's content, activated when the player reaches the check point.</summary>
        public GameObject? MissionOBJ;

        /// <summary>What the mission camera shows during a commando fight.</summary>
        public GameObject? camFollow;
    }

    public const string CheckPointPrefix = "ChekPoint_";
    public const float HintDelay = 1f, NextCheckPointDelay = 1.2f, CompletionDelay = 2f;

    private static readonly WaitForSeconds HintWait = new(HintDelay);
    private static readonly WaitForSeconds NextCheckPointWait = new(NextCheckPointDelay);
    private static readonly WaitForSeconds CompletionWait = new(CompletionDelay);

    public MissionTypes missionType;
    public int missionIndex;
    public int maxMissionPoints;
    public int nextMissionPoint;
    public MissionPoints missionPoints = new();

    /// <summary>Registers a task; every check point but the first hides until its turn.</summary>
    public void AddMissonItem(int id, MissionTypes _type, GameObject thisGameObj, GameObject? missionObj, GameObject? camFollow)
    {
        Detail?[] table = missionPoints.detail;
        if (id < 0 || id >= table.Length)
        {
            Log.Warning($"Check point '{thisGameObj.Name}' has index {id}, but the task table holds {table.Length}; it is left out.");
            return;
        }
        table[id] = new Detail
        {
            checkPoint = thisGameObj,
            index = id,
            type = _type,
            name = CheckPointPrefix + _type,
            MissionOBJ = missionObj,
            camFollow = camFollow,
        };
        maxMissionPoints++;
        if (id != 0) thisGameObj.SetActive(false);
    }

    /// <summary>The current task is done: tick it, then open the next check point or complete the mission.</summary>
    public void ActiveCurrentMissionPoint()
    {
        StartCoroutine(CompleteTaskPopUp());
        nextMissionPoint = missionIndex + 1;
        if (nextMissionPoint < maxMissionPoints) StartCoroutine(_ActiveCurrentMissionPoint());
        else StartCoroutine(MissionCompleted());
    }

    /// <summary>The player has come into contact with a trigger volume's object.</summary>
    public void PlayerTouched(GameObject touched)
    {
        if (touched.GetComponent<MissionCheckPoint>() is { } checkPoint && checkPoint != null)
        {
            ReachCheckPoint(checkPoint);
            return;
        }
        if (touched.GetComponent<LowerGround>() is { } fall && fall != null) fall.OnLowerGround();
    }

    /// <summary>The player has reached a check point: its task becomes current and its content comes.</summary>
    public void ReachCheckPoint(MissionCheckPoint checkPoint)
    {
        missionType = checkPoint.missionType;
        missionIndex = checkPoint.priorityIndex;
        checkPoint.GameObject.SetActive(false);
        ShowTaskPopUp();
        StartCoroutine(MissionAction());
    }

    /// <summary>Shows the current task's entry of the task list alone.</summary>
    public void ShowTaskPopUp() => ShowOnlyTask((int)missionType);

    /// <summary>Shows the hint between tasks alone.</summary>
    public void ShowHintsPopUp() => ShowOnlyTask((int)MissionTypes.None);

    public IEnumerator MissionAction()
    {
        if (missionType == MissionTypes.ReachAtPoint) ActiveCurrentMissionPoint();
        yield return null;
        Detail? current = DetailAt(missionIndex);
        if (current?.MissionOBJ != null) current.MissionOBJ.SetActive(true);
    }

    public IEnumerator CompleteTaskPopUp()
    {
        Detail? current = DetailAt(missionIndex);
        if (current is not null) current.isCompleted = true;
        GameSession.Current.CompleteTask((int)missionType);
        yield return HintWait;
        if (nextMissionPoint < maxMissionPoints) ShowHintsPopUp();
    }

    public IEnumerator _ActiveCurrentMissionPoint()
    {
        yield return NextCheckPointWait;
        Detail? next = DetailAt(nextMissionPoint);
        if (next?.checkPoint != null) next.checkPoint.SetActive(true);
    }

    public IEnumerator MissionCompleted()
    {
        yield return CompletionWait;
        RZ_GameController.Instance?.MissionCompleted();
    }

    protected override void OnTriggerEnter(Collider other) => PlayerTouched(other.GameObject);

    protected override void Awake()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.MissionManager = this;
    }

    private Detail? DetailAt(int index) =>
        index >= 0 && index < missionPoints.detail.Length ? missionPoints.detail[index] : null;

    private static void ShowOnlyTask(int childIndex) => GameSession.Current.ShowTask(childIndex);
}
