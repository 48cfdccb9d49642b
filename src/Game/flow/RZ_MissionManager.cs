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

    /// <summary>How long the camera shows a commando drop.</summary>
    public const float CommandoLookSeconds = 6f;

    private static readonly WaitForSeconds HintWait = new(HintDelay);
    private static readonly WaitForSeconds NextCheckPointWait = new(NextCheckPointDelay);
    private static readonly WaitForSeconds CompletionWait = new(CompletionDelay);

    public MissionTypes missionType;
    public int missionIndex;
    public int maxMissionPoints;
    public int nextMissionPoint;
    public MissionPoints missionPoints = new();

    private PickupCollector? collector;
    private bool storePromptShown;

    // No task is current until the player reaches its check point: before the first one,
    // missionType only holds its default kind, and a gun or a car taken then must tick nothing off.
    private bool taskReached;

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

    /// <summary>
    /// The player got into a vehicle of this task kind: the current task ends, once. Getting out
    /// and in again must not tick off the tasks after it.
    /// </summary>
    public void CompleteTaskOf(MissionTypes kind)
    {
        if (!taskReached || missionType != kind || DetailAt(missionIndex) is not { isCompleted: false }) return;
        ActiveCurrentMissionPoint();
    }

    /// <summary>The player has come into contact with a trigger volume's object: the first thing it carries acts.</summary>
    public void PlayerTouched(GameObject touched)
    {
        if (touched.GetComponent<MissionCheckPoint>() is { } checkPoint && checkPoint != null)
        {
            ReachCheckPoint(checkPoint);
            return;
        }
        if (touched.GetComponent<MissionWeaponStore>() is { } store && store != null)
        {
            EnterStore(store);
            return;
        }
        if (touched.GetComponent<GiftCollecter>() is { } gift && gift != null && !gift.isCollected)
        {
            gift.CollectGift();
            return;
        }
        if (touched.GetComponent<AutomaticDoorSystem>() is { } door && door != null && door.door == Door.Close)
        {
            door.OpenDoor();
            return;
        }
        if (touched.GetComponent<LowerGround>() is { } fall && fall != null) fall.OnLowerGround();
    }

    /// <summary>The player has left a trigger volume's object: leaving a store gives the camera back and hides its prompt.</summary>
    public void PlayerLeft(GameObject left)
    {
        if (left.GetComponent<MissionWeaponStore>() is not { } store || store == null) return;
        MissionCamera? camera = Camera();
        if (store.cameraLookAt != null && camera != null) camera.EndLerp();
        if (storePromptShown) ShowStorePrompt(false);
    }

    /// <summary>Whether the HUD's store prompt is up.</summary>
    public bool StorePromptShown => storePromptShown;

    /// <summary>The commando drop is on: the mission camera shows the drop zone for 6 s.</summary>
    public void ShowCamFollow()
    {
        MissionCamera? camera = Camera();
        Detail? current = DetailAt(missionIndex);
        if (missionType != MissionTypes.CommandoFight || camera == null || camera.isLerp || current?.camFollow == null) return;
        camera.LookAtPosition(current.camFollow, CommandoLookSeconds);
    }

    private void EnterStore(MissionWeaponStore store)
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.missionWeaponStore = store;
        if (!storePromptShown && !store.isPurchased) ShowStorePrompt(true);
        MissionCamera? camera = Camera();
        if (store.cameraLookAt != null && camera != null) camera.LookAtPosition(store.cameraLookAt);
    }

    private void ShowStorePrompt(bool shown)
    {
        storePromptShown = shown;
        GameSession.Current.SetStorePrompt(shown);
    }

    // A gun taken ends a weapon task and the store's offer: the prompt comes back only when the
    // player walks up to a counter again. Either pick-up frees the store it came from.
    private void OnGunPicked(GunKind kind)
    {
        FreeStore();
        if (storePromptShown) ShowStorePrompt(false);
        CompleteTaskOf(MissionTypes.PickYourWeapon);
    }

    private void OnAmmoPicked(GunKind kind, int rounds) => FreeStore();

    private static void FreeStore()
    {
        if (RZ_GameController.Instance?.RefClass.missionWeaponStore is MissionWeaponStore store && store != null) store.isPurchased = false;
    }

    private static MissionCamera? Camera()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        return controller != null ? Alive.Or(controller.RefClass.MissionCamera as MissionCamera) : null;
    }

    /// <summary>The player has reached a check point: its task becomes current and its content comes.</summary>
    public void ReachCheckPoint(MissionCheckPoint checkPoint)
    {
        missionType = checkPoint.missionType;
        missionIndex = checkPoint.priorityIndex;
        taskReached = true;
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

    protected override void OnTriggerExit(Collider other) => PlayerLeft(other.GameObject);

    protected override void Awake()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.MissionManager = this;
        collector = GetComponent<PickupCollector>();
        if (collector == null) return;
        collector.GunPicked += OnGunPicked;
        collector.AmmoPicked += OnAmmoPicked;
    }

    protected override void OnDestroy()
    {
        if (collector == null) return;
        collector.GunPicked -= OnGunPicked;
        collector.AmmoPicked -= OnAmmoPicked;
    }

    private Detail? DetailAt(int index) =>
        index >= 0 && index < missionPoints.detail.Length ? missionPoints.detail[index] : null;

    private static void ShowOnlyTask(int childIndex) => GameSession.Current.ShowTask(childIndex);
}
