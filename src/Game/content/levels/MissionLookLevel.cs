using System.Collections;
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// Looks at the scripted missions for a screenshot or a quick check, in the gameplay scene in
/// mission mode without touching the stored next mission: "MissionDrop" plays Green Fire up to its
/// commando fight, so the transport comes and the mission camera shows the drop; "MissionTanks"
/// puts the player in the tank at Steel Rain's battle; "MissionRoof" stands the player at the foot of
/// Iron Yard's warehouse stair.
/// </summary>
public static class MissionLookLevel
{
    public const string DropName = "MissionDrop";
    public const string TanksName = "MissionTanks";
    public const string RoofName = "MissionRoof";

    // The director's modes for the roof look (no task is played, the player stands on the stair's
    // landing) and the tank look (the tasks before the tank are skipped, then the player is seated).
    private const int RoofLook = -2, TankLook = -1, DropLook = -3;

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(DropName)) scenes.Register(DropName, 120, scene => Build(scene, mission: 2, commandoTask: DropLook));
        if (!scenes.Exists(TanksName)) scenes.Register(TanksName, 121, scene => Build(scene, mission: 4, commandoTask: TankLook));
        if (!scenes.Exists(RoofName)) scenes.Register(RoofName, 125, scene => Build(scene, mission: 0, commandoTask: RoofLook));
    }

    private static void Build(Scene scene, int mission, int commandoTask)
    {
        PlayMode.Chosen = GameType.Mission;
        GameplayScene.Build(scene);
        var director = new GameObject("MissionLook").AddComponent<Director>();
        director.mission = mission;
        director.upTo = commandoTask;
    }

    private sealed class Director : Behaviour
    {
        public int mission;
        public int upTo;

        protected override void Awake()
        {
            RZ_GameController? controller = RZ_GameController.Instance;
            if (controller == null || controller.missions.Count <= mission) return;
            foreach (RZ_GameController.Mission m in controller.missions)
            {
                m.missionObject?.SetActive(false);
                foreach (GameObject vehicle in m.vehicles) vehicle.SetActive(false);
            }
            controller.currentMission = mission;
            controller.ActiveCurrentMission();
            (string _, string name, string brief) = MissionCatalogue.Titles[mission];
            if (controller.RefClass.UiManager is UIManager hud) hud.ShowMissionBrief(name, brief);
        }

        protected override void Start() => StartCoroutine(Play());

        private IEnumerator Play()
        {
            yield return null;
            yield return null;
            RZ_GameController? controller = RZ_GameController.Instance;
            RZ_MissionManager? script = controller?.RefClass.MissionManager;
            if (controller == null || script == null || controller.player == null) yield break;
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            Transform player = controller.player.Transform;
            // A look, not a fight: the player stands through it.
            if (controller.player.GetComponent<CharacterHealth>() is { } health)
            {
                health.MaxHealth = 1e7f;
                health.Heal(1e7f);
            }
            RZ_MissionManager.Detail?[] tasks = script.missionPoints.detail;
            if (upTo == RoofLook)
            {
                if (CityMap.Current is not { } map || MissionCatalogue.Plans(map.Layout)[mission].Rooftops is not [var roof, ..]) yield break;
                (Vector3 foot, Vector3 top) = roof.StairEnds;
                // A step back from the stair's foot, looking up it.
                Vector3 up = Vector3.Normalize(new Vector3(top.X - foot.X, 0f, top.Z - foot.Z));
                Teleport(player, foot - up * 3f);
                if (controller.player.GetComponent<ThirdPersonController>()?.CameraRig is { } rig) rig.Yaw = MathF.Atan2(up.X, up.Z) * (180f / MathF.PI);
                yield break;
            }
            int getIn = Array.FindIndex(tasks, t => t?.type == MissionTypes.GetTank);
            int drop = Array.FindIndex(tasks, t => t?.type == MissionTypes.CommandoFight);
            int skip = upTo == DropLook ? drop : getIn;
            for (int i = 0; i < skip; i++)
            {
                if (tasks[i]?.checkPoint?.GetComponent<MissionCheckPoint>() is not { } point) yield break;
                script.ReachCheckPoint(point);
                if (point.IsFightTask)
                {
                    // The look skips this fight: its crew leaves the field and counts as beaten.
                    yield return new WaitForSeconds(0.5f);
                    point.missionObject?.SetActive(false);
                    for (int k = 0; k < point.enemiesKills; k++) controller.EnemyDead(RZ.Type.Terrorist);
                }
                else if (point.missionType != MissionTypes.ReachAtPoint) script.ActiveCurrentMissionPoint();
                yield return new WaitForSeconds(1.5f);
            }
            if (upTo == DropLook)
            {
                if (drop >= 0 && tasks[drop]?.checkPoint is { } fight) Teleport(player, fight.Transform.Position);
                yield break;
            }
            // The tank battle: in the tank, at the battle's check point.
            if (controller.tank == null || getIn < 0 || tasks[getIn]?.checkPoint?.GetComponent<MissionCheckPoint>() is not { } tankPoint) yield break;
            script.ReachCheckPoint(tankPoint);
            DriveVehicle drive = controller.player.GetComponent<DriveVehicle>()!;
            Teleport(player, controller.tank.Transform.Position + controller.tank.Transform.Right * 3f);
            yield return null;
            drive.ChooseVehicle(controller.tank);
            while (!drive.Seated) yield return null;
            yield return new WaitForSeconds(1.5f);
            if (tasks[getIn + 1]?.checkPoint is not { } battle) yield break;
            Place(controller.tank, battle.Transform.Position - new Vector3(0f, 0f, 6f), controller.tank.Transform.Rotation);
            // Their armour comes with the check point; the look then faces it rather than the city.
            yield return new WaitForSeconds(1f);
            if (GameObject.FindObjectOfType<RZ.Tank.TankAIController>() is { } enemy && enemy != null)
            {
                Vector3 to = enemy.Transform.Position - controller.tank.Transform.Position;
                Place(controller.tank, controller.tank.Transform.Position, Axes.FromEuler(0f, MathF.Atan2(to.X, to.Z) * (180f / MathF.PI), 0f));
                // The turret follows the camera: swing it round to the hull's new heading too.
                if (GameObject.FindObjectOfType<VehicleCamera>() is { } view) view.Snap();
            }
        }

        private static void Place(GameObject vehicle, Vector3 at, Quaternion facing)
        {
            if (vehicle.GetComponent<Rigidbody>() is { } body)
            {
                body.MovePosition(at);
                body.MoveRotation(facing);
            }
            vehicle.Transform.SetPositionAndRotation(at, facing);
        }

        private static void Teleport(Transform player, Vector3 to)
        {
            if (player.GetComponent<Rigidbody>() is { } body) body.MovePosition(to);
            player.Position = to;
        }
    }
}
