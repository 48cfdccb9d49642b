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

    public bool IsFightTask => missionType is MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle;

    protected override void OnEnable()
    {
        if (IsFightTask) RZ_GameController.Instance?.setMissionKill(enemiesKills, RZ.Type.Soldier);
    }

    protected override void Start()
    {
        RZ_MissionManager? script = RZ_GameController.Instance?.RefClass.MissionManager;
        if (script == null)
        {
            Log.Warning($"Check point '{Name}' finds no mission script to register with.");
            return;
        }
        script.AddMissonItem(priorityIndex, missionType, GameObject, missionObject, CamFollowObj);
    }
}
