using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// One task of a scripted mission, on a trigger volume in the world. It registers with the script
/// on its first frame and, whenever it is activated, sets the kill target of a fight task.
/// </summary>
public sealed class MissionCheckPoint : Behaviour
{
    public int priorityIndex;
    public MissionTypes missionType;
    public GameObject? CamFollowObj;
    public GameObject? missionObject;

    /// <summary>Kills that end a fight task.</summary>
    public int enemiesKills;

    private bool registered;

    public bool IsFightTask => missionType is MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle;

    protected override void OnEnable()
    {
        // Every check point is active while the mission's content first comes up; only the first
        // task's target counts then, or a later fight task would overwrite it before it is hidden.
        if (!IsFightTask || !registered && priorityIndex != 0) return;
        RZ_GameController.Instance?.setMissionKill(enemiesKills, RZ.Type.Soldier);
    }

    protected override void Start()
    {
        RZ_MissionManager? script = RZ_GameController.Instance?.RefClass.MissionManager;
        if (script == null)
        {
            Log.Warning($"Check point '{Name}' finds no mission script to register with.");
            return;
        }
        registered = true;
        script.AddMissonItem(priorityIndex, missionType, GameObject, missionObject, CamFollowObj);
    }

    // The player may arrive driving or flying: the ridden vehicle's contact counts as the player's.
    protected override void OnTriggerEnter(Collider other)
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        Rigidbody? body = other.AttachedRigidbody;
        if (controller == null || controller.player == null || body == null) return;
        bool seatedInIt = controller.player.Transform.IsChildOf(body.Transform) || GameManager.Instance?.RiddenVehicle == body;
        if (!seatedInIt) return;
        RZ_MissionManager? script = controller.RefClass.MissionManager;
        if (script != null) script.PlayerTouched(GameObject);
    }
}
