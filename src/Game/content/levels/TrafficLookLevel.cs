using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// Two looks at the gameplay scene's streets, for a screenshot or a quick check: "TrafficLook"
/// watches the junction nearest the player from above its corner while the traffic comes and goes;
/// "PoliceChase" is the gameplay scene with the police already called (two cars and three officers).
/// </summary>
public static class TrafficLookLevel
{
    public const string TrafficName = "TrafficLook";
    public const string PoliceName = "PoliceChase";

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(TrafficName)) scenes.Register(TrafficName, 96, scene => Build(scene, police: false));
        if (!scenes.Exists(PoliceName)) scenes.Register(PoliceName, 97, scene => Build(scene, police: true));
    }

    private static void Build(Scene scene, bool police)
    {
        GameplayScene.Build(scene);
        var director = new GameObject("TrafficLook").AddComponent<Director>();
        director.police = police;
    }

    private sealed class Director : Behaviour
    {
        private const float ChaseView = 35f;

        public bool police;
        private ThirdPersonCamera? follow;
        private Transform? player;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            CreateAI? spawner = GameObject.FindObjectOfType<CreateAI>();
            follow = Camera.Main?.GetComponent<ThirdPersonCamera>();
            player = RZ_GameController.Instance?.player?.Transform;
            if (police && spawner != null)
            {
                spawner.ActivatePoliceVehicle(2);
                spawner.ActivatePoliceMan(3);
                return;
            }
            Camera? camera = Camera.Main;
            CityMap? map = CityMap.Current;
            if (camera == null || map == null || player is null) return;
            Vector3 home = player.Position;
            RoadJunction junction = map.Layout.Junctions.Where(j => j.HasTrafficLights).OrderBy(j => Vector3.Distance(j.Centre, home)).First();
            if (follow != null) follow.Enabled = false;
            camera.Transform.Position = junction.Centre + new Vector3(-16f, 11f, -16f);
            camera.Transform.LookAt(junction.Centre + new Vector3(2f, 0f, 2f));
        }

        // The camera keeps the nearest of the police in view behind the player.
        protected override void Update()
        {
            if (!police || follow == null || player is null) return;
            Vector3 at = player.Position;
            Transform? nearest = null;
            float best = float.PositiveInfinity;
            // A police car coming in first, then whoever of the officers is nearest.
            foreach (AIVehicle car in GameObject.FindObjectsOfType<AIVehicle>())
            {
                if (car.vehicleStatus != VehicleStatus.PoliceCar) continue;
                float d = Vector3.Distance(car.Transform.Position, at);
                if (d < best && d < ChaseView) (best, nearest) = (d, car.Transform);
            }
            if (nearest is null)
            {
                foreach (PoliceMan_Enemy officer in GameObject.FindObjectsOfType<PoliceMan_Enemy>())
                {
                    float d = Vector3.Distance(officer.Transform.Position, at);
                    if (d < best) (best, nearest) = (d, officer.Transform);
                }
            }
            if (nearest is null) return;
            Vector3 towards = nearest.Position - at;
            towards.Y = 0f;
            if (towards.LengthSquared() > 1f) follow.AlignBehind(Vector3.Normalize(towards));
        }
    }
}
