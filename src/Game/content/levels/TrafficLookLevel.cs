using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Population;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// Two looks at the gameplay scene's streets, for a screenshot or a quick check: "TrafficLook"
/// watches the junction nearest the player from above its corner while the traffic comes and goes;
/// "PoliceChase" is the gameplay scene a moment after the player has shot four passers-by, the
/// police called in by it; "KerbLook" holds still the moment a pedestrian at the kerb has stepped
/// back for a car going by; "BloodLook" stops the clock a moment after the player's shot has
/// hurt a passer-by, the burst of blood in the air; "DriverLook" stops it as the driver the
/// player has thrown out of a street car runs off.
/// </summary>
public static class TrafficLookLevel
{
    public const string TrafficName = "TrafficLook";
    public const string PoliceName = "PoliceChase";
    public const string KerbName = "KerbLook";
    public const string FiringName = "OfficersFiring";
    public const string JamName = "JamLook";
    public const string BloodName = "BloodLook";
    public const string DriverName = "DriverLook";

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(TrafficName)) scenes.Register(TrafficName, 96, scene => Build(scene, police: false, firing: false));
        if (!scenes.Exists(PoliceName)) scenes.Register(PoliceName, 97, scene => Build(scene, police: true, firing: false));
        if (!scenes.Exists(KerbName)) scenes.Register(KerbName, 122, BuildKerb);
        if (!scenes.Exists(FiringName)) scenes.Register(FiringName, 123, scene => Build(scene, police: true, firing: true));
        if (!scenes.Exists(JamName)) scenes.Register(JamName, 124, BuildJam);
        if (!scenes.Exists(BloodName)) scenes.Register(BloodName, 140, BuildBlood);
        if (!scenes.Exists(DriverName)) scenes.Register(DriverName, 141, BuildDriver);
    }

    private static void BuildDriver(Scene scene)
    {
        GameplayScene.Build(scene);
        new GameObject("DriverLook").AddComponent<DriverDirector>();
    }

    private static void BuildBlood(Scene scene)
    {
        GameplayScene.Build(scene);
        new GameObject("BloodLook").AddComponent<BloodDirector>();
    }

    private static void BuildJam(Scene scene)
    {
        GameplayScene.Build(scene);
        new GameObject("JamLook").AddComponent<JamDirector>();
    }

    private static void BuildKerb(Scene scene)
    {
        GameplayScene.Build(scene);
        new GameObject("KerbLook").AddComponent<KerbDirector>();
    }

    private static void Build(Scene scene, bool police, bool firing)
    {
        GameplayScene.Build(scene);
        var director = new GameObject("TrafficLook").AddComponent<Director>();
        director.police = police;
        director.firing = firing;
    }

    private sealed class Director : Behaviour
    {
        private const float ChaseView = 35f;

        public bool police;

        /// <summary>The police cars keep chasing without a bust, the camera keeps an officer in view, and the clock stops at a shot.</summary>
        public bool firing;
        private ThirdPersonCamera? follow;
        private Transform? player;
        private PoliceMan_Enemy? shooter;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            CreateAI? spawner = GameObject.FindObjectOfType<CreateAI>();
            follow = Camera.Main?.GetComponent<ThirdPersonCamera>();
            player = RZ_GameController.Instance?.player?.Transform;
            if (police && spawner != null)
            {
                // Four passers-by shot by the player: the threat meter fills, and police cars and officers come as in play.
                for (int i = 0; i < 4; i++) ShootPasserBy(player);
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

        private static void ShootPasserBy(Transform? player)
        {
            if (player is null) return;
            GameObject civilian = PopulationTemplates.Pedestrian.Spawn(player.Position + player.Forward * 30f, Quaternion.Identity);
            Collider body = civilian.GetComponent<Collider>()!;
            if (AIContoller.manager is { } ai) ai.currentHumans++;
            Physics.SyncTransforms();
            // The civilian's own steps run first, as for any passer-by on the street.
            civilian.GetComponent<AICharacterControl>()!.StartCoroutine(Shot(body, player));
        }

        private static System.Collections.IEnumerator Shot(Collider body, Transform player)
        {
            yield return null;
            for (int i = 0; i < 4 && body != null && body.Enabled; i++)
            {
                DamageRouting.Current.Deliver(new HitInfo { Collider = body, Damage = 60f, Kind = HitKind.Bullet, Point = body.Transform.Position + Vector3.UnitY, Direction = player.Forward, Attacker = player, IsPlayer = true });
            }
        }

        // The camera keeps the nearest of the police in view behind the player.
        protected override void Update()
        {
            if (!police || follow == null || player is null || Time.TimeScale == 0f) return;
            Vector3 at = player.Position;
            Transform? nearest = null;
            float best = float.PositiveInfinity;
            if (firing)
            {
                foreach (AIVehicle car in GameObject.FindObjectsOfType<AIVehicle>()) car.timeToBust = float.MaxValue;
                foreach (PoliceMan_Enemy officer in GameObject.FindObjectsOfType<PoliceMan_Enemy>())
                {
                    float d = Vector3.Distance(officer.Transform.Position, at);
                    if (d < best) (best, nearest) = (d, officer.Transform);
                    if (d < 13f && officer.Muzzle is { ActiveSelf: true })
                    {
                        Time.TimeScale = 0f;
                        shooter = officer;
                    }
                }
                if (nearest is not null) Face(nearest, at);
                return;
            }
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
            if (nearest is not null) Face(nearest, at);
        }

        // The officers go on with their frame while the clock stands; the shot's flash stays for the picture.
        protected override void LateUpdate()
        {
            if (shooter != null && shooter.Muzzle is { } flash) flash.SetActive(true);
        }

        private void Face(Transform nearest, Vector3 at)
        {
            Vector3 towards = nearest.Position - at;
            towards.Y = 0f;
            if (towards.LengthSquared() > 1f) follow?.AlignBehind(Vector3.Normalize(towards));
        }
    }

    /// <summary>
    /// The player stands in the road by a car that stops for them; the car behind waits, loses
    /// patience, backs up and goes round. The clock stops as it draws level.
    /// </summary>
    private sealed class JamDirector : Behaviour
    {
        private TrafficDriver? held, behind;
        private Transform? player;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            CreateAI? spawner = GameObject.FindObjectOfType<CreateAI>();
            if (spawner != null) spawner.createVehicles = false;
            CityMap? map = CityMap.Current;
            TrafficSystem? roads = GameObject.FindObjectOfType<TrafficSystem>();
            Camera? camera = Camera.Main;
            player = RZ_GameController.Instance?.player?.Transform;
            if (map == null || roads == null || camera == null || player is null) return;
            CityLayout layout = map.Layout;
            RoadJunction junction = layout.Junctions.Where(j => j.Arms == 4 && j.HasTrafficLights).OrderBy(j => Vector3.Distance(j.Centre, player.Position)).First();
            int[] arm = KerbDirector.Arm(layout, junction, -Vector3.UnitZ);
            if (arm.Length < 3) return;
            held = Car(roads, arm[1], arm[0], 0);
            behind = Car(roads, arm[2], arm[1], 2);
            if (Camera.Main?.GetComponent<ThirdPersonCamera>() is { } follow) follow.Enabled = false;
            Vector3 at = layout.RoadNodes[arm[1]].Position with { Y = 0f };
            camera.Transform.Position = at + new Vector3(-14f, 9f, -16f);
            camera.Transform.LookAt(at + new Vector3(0f, 0f, -2f));
        }

        private static TrafficDriver? Car(TrafficSystem roads, int from, int to, int body)
        {
            Vector3 at = TrafficDriver.LanePoint(roads.Graph, from, to) + Vector3.UnitY * 0.05f;
            Vector3 d = roads.Graph.Direction(from, to);
            TrafficDriver? driver = TrafficTemplates.Cars[body].Spawn(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z))).GetComponent<TrafficDriver>();
            if (driver == null) return null;
            driver.System = roads;
            driver.Begin(from, to);
            return driver;
        }

        // The player keeps to the held car's kerb side by its front; the picture is taken as the other draws level.
        protected override void Update()
        {
            if (held == null || behind == null || player is null || Time.TimeScale == 0f) return;
            if (MathF.Abs(held.Speed) < 0.3f) player.Position = held.Front + held.Transform.Right * 3f - Vector3.UnitY * held.Front.Y;
            if (behind.Unsticks > 0 && !behind.Reversing && Vector3.Dot(behind.Front - held.Front, held.Transform.Forward) > -2.5f) Time.TimeScale = 0f;
        }
    }

    /// <summary>A passer-by a few steps ahead of the player takes a shot from them; the clock stops as the blood flies.</summary>
    private sealed class BloodDirector : Behaviour
    {
        private const float ShootAt = 0.6f, HoldAfter = 0.12f;

        private AICharacterControl? person;
        private Transform? player;
        private float hitAt = float.PositiveInfinity;
        private float shootAt;
        private bool shot;

        protected override void Start()
        {
            shootAt = Time.Elapsed + ShootAt;
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            if (GameObject.FindObjectOfType<CreateAI>() is { } spawner) spawner.createVehicles = false;
            player = RZ_GameController.Instance?.player?.Transform;
            if (player is null) return;
            Vector3 at = player.Position + player.Forward * 4.5f + player.Right * 1.2f;
            person = PopulationTemplates.Pedestrian.Spawn(at, Quaternion.Identity).GetComponent<AICharacterControl>();
            if (AIContoller.manager is { } ai) ai.currentHumans++;
        }

        protected override void Update()
        {
            if (person == null || player is null || Time.TimeScale == 0f) return;
            if (!shot && Time.Elapsed >= shootAt)
            {
                shot = true;
                Vector3 from = player.Position + Vector3.UnitY * 1.4f;
                Projectile round = Projectile.Launch(from, person.Transform.Position + Vector3.UnitY * 1.2f - from, player, "Bullet");
                round.IsPlayer = true;
                round.Struck += (_, _) => hitAt = Time.Elapsed;
                return;
            }
            if (Time.Elapsed >= hitAt + HoldAfter) Time.TimeScale = 0f;
        }
    }

    /// <summary>
    /// The player waits beside the door of the nearest street car that has stopped for them, takes
    /// it, and the clock stops as its driver runs off.
    /// </summary>
    private sealed class DriverDirector : Behaviour
    {
        private const float HoldAt = 6f;

        private Transform? player;
        private DriveVehicle? drive;
        private AIVehicle? car;
        private DriverFlight? driver;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            player = RZ_GameController.Instance?.player?.Transform;
            drive = player?.GameObject.GetComponent<DriveVehicle>();
        }

        protected override void Update()
        {
            if (player is null || drive == null || Time.TimeScale == 0f) return;
            if (driver != null && car != null)
            {
                if (Flat(driver.Transform.Position - car.Transform.Position) > HoldAt) Hold();
                return;
            }
            if (car == null)
            {
                AIVehicle? nearest = null;
                float best = 40f;
                foreach (AIVehicle v in GameObject.FindObjectsOfType<AIVehicle>())
                {
                    float d = Vector3.Distance(v.Transform.Position, player.Position);
                    if (v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName && d < best) (best, nearest) = (d, v);
                }
                car = nearest;
                return;
            }
            CarComponents? bundle = car.GetComponent<CarComponents>();
            if (bundle?.handleTrigger is not { } handle || bundle.driver is not { } seated) return;
            Rigidbody? body = car.GetComponent<Rigidbody>();
            if (body != null && body.Velocity.Length() > 0.3f)
            {
                // Beside its door, so that it stops there.
                Vector3 local = car.Transform.InverseTransformPoint(handle.Position);
                Vector3 at = car.Transform.TransformPoint(new Vector3(local.X + MathF.Sign(local.X) * 0.3f, 0f, local.Z)) with { Y = handle.Position.Y };
                player.Position = at;
                player.GameObject.GetComponent<Rigidbody>()?.MovePosition(at);
                return;
            }
            driver = seated.GameObject.GetComponent<DriverFlight>();
            drive.ChooseVehicle(car.GameObject);
        }

        // As the player sees it from the seat.
        private static void Hold() => Time.TimeScale = 0f;

        private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    }

    private sealed class KerbDirector : Behaviour
    {
        private AICharacterControl? person;
        private KerbManners? manners;
        private TrafficDriver? car;

        protected override void Start()
        {
            if (GameManager.Instance is { } manager) manager.NewMissionCallTime = 100000f;
            CreateAI? spawner = GameObject.FindObjectOfType<CreateAI>();
            if (spawner != null) spawner.createVehicles = false;
            CityMap? map = CityMap.Current;
            TrafficSystem? roads = GameObject.FindObjectOfType<TrafficSystem>();
            Camera? camera = Camera.Main;
            Transform? player = RZ_GameController.Instance?.player?.Transform;
            if (map == null || roads == null || camera == null || player is null) return;
            CityLayout layout = map.Layout;
            RoadJunction junction = layout.Junctions.Where(j => j.Arms == 4 && j.HasTrafficLights).OrderBy(j => Vector3.Distance(j.Centre, player.Position)).First();
            int[] arm = Arm(layout, junction, -Vector3.UnitX);
            if (arm.Length < 3) return;
            // The kerb beside the lane towards the junction, halfway along the arm.
            Vector3 node = layout.RoadNodes[arm[1]].Position with { Y = 0f };
            Vector3 lane = TrafficDriver.LanePoint(roads.Graph, arm[1], arm[0]) with { Y = 0f };
            Vector3 outwards = Vector3.Normalize(lane - node);
            Vector3 kerb = node + outwards * (CityLayout.RoadWidth * 0.5f + 0.5f) + Vector3.UnitY * CityLayout.CurbHeight - Vector3.UnitX * 7f;
            player.Position = kerb + outwards * 3f + new Vector3(-14f, 0f, 0f);
            person = PopulationTemplates.Pedestrian.Spawn(kerb, Quaternion.Identity).GetComponent<AICharacterControl>();
            manners = person?.GetComponent<KerbManners>();
            Vector3 at = TrafficDriver.LanePoint(roads.Graph, arm[^1], arm[^2]) + Vector3.UnitY * 0.05f;
            Vector3 d = roads.Graph.Direction(arm[^1], arm[^2]);
            GameObject made = TrafficTemplates.Cars[1].Spawn(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
            car = made.GetComponent<TrafficDriver>();
            if (car != null)
            {
                car.System = roads;
                car.Begin(arm[^1], arm[^2]);
            }
            if (Camera.Main?.GetComponent<ThirdPersonCamera>() is { } follow) follow.Enabled = false;
            // Up the pavement ahead of the car, looking back along the kerb at the two of them.
            camera.Transform.Position = kerb + outwards * 4f + new Vector3(5f, 2.4f, 0f);
            camera.Transform.LookAt(kerb - outwards * 1.5f + new Vector3(-3f, 0.6f, 0f));
            StartCoroutine(Walk(kerb + Vector3.UnitX * 12f));
        }

        private System.Collections.IEnumerator Walk(Vector3 goal)
        {
            yield return null;
            person?.agent?.Warp(person.Transform.Position);
            person?.agent?.SetDestination(goal);
        }

        // The moment the car is beside the pedestrian who stepped back, the clock stops for the picture.
        protected override void Update()
        {
            if (person == null || manners == null || car == null || Time.TimeScale == 0f) return;
            if (manners.SteppingBack && MathF.Abs(car.Transform.Position.X - person.Transform.Position.X) < 2.5f) Time.TimeScale = 0f;
        }

        public static int[] Arm(CityLayout layout, RoadJunction junction, Vector3 outwards)
        {
            var arm = new List<int>();
            int previous = junction.Node, current = junction.Node;
            for (int step = 0; step < 4; step++)
            {
                int next = -1;
                foreach (int n in layout.RoadNodes[current].Neighbours)
                {
                    if (n == previous) continue;
                    Vector3 d = Vector3.Normalize(layout.RoadNodes[n].Position - layout.RoadNodes[current].Position);
                    if (Vector3.Dot(d, outwards) > 0.9f) next = n;
                }
                if (next < 0 || layout.RoadNodes[next].IsJunction) break;
                arm.Add(next);
                (previous, current) = (current, next);
            }
            return [.. arm];
        }
    }
}
