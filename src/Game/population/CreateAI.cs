using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The spawner that keeps the city busy around its own position: a pedestrian on the walkable
/// area every couple of seconds up to the limit, and, when the police are called, officers on
/// foot and police cars. Distances are measured from this object, which follows the player.
/// Traffic cars go on road nodes between 10 and 50 units away, police cars between 40 and 65, out of
/// the camera's view. Pedestrians, officers and cars are made while the scene loads (<see cref="Stock"/>)
/// and the ones cleared from the street are reused: no car is ever built during play, and when every
/// car is out the street waits for one to come back.
/// </summary>
public sealed class CreateAI : Behaviour, IPoliceSpawner, ITrafficOwner, ITakenVehicles, IDriverStock
{
    public const float HumanSpawnRadius = 50f, HumanSnap = 5f, PoliceManSnap = 10f;
    public const float PoliceCarNear = 40f, PoliceCarFar = 65f, TrafficNear = 10f, TrafficFar = 50f;
    public const float NodeSearchRadius = 300f;

    /// <summary>No car appears nearer than this to the camera, even behind it.</summary>
    public const float CameraClearance = 10f;

    public const string VehicleTag = "Vehicle";
    public const string TrafficCarName = "AIVehicle", PoliceCarName = "AIPoliceVehicle";

    private static readonly Vector3 ParkingOffset = new(0f, -500f, 0f);

    /// <summary>Cars of each look built beyond what the limits need: the player takes some and wrecks others.</summary>
    public const int SpareCarsPerLook = 2;

    /// <summary>Pursuits whose officers are built while the scene loads.</summary>
    public const int OfficerPursuits = 2;

    /// <summary>A car the player took and left is brought back to the stock once this far away and unseen.</summary>
    public const float AbandonedDistance = 90f;

    /// <summary>How far a car placed on a node reaches from it: a car's half length and its lane's shift.</summary>
    private static readonly Vector3 CarReach = new(5f, 0f, 5f);

    /// <summary>How far a body lying on the ground reaches from its root.</summary>
    private static readonly Vector3 BodyReach = new(1.2f, 0f, 1.2f);

    public int nodeMask = LayerMask.AllLayers;
    public float SpawnTime = 2f;
    public float vehicleTimer;
    public float humanTimer;
    public bool createVehicles = true;
    public bool createHumans = true;
    public AIContoller? AICScript;
    public GameObject? AiVehicleCreated;
    public Template? AIVehicle_;
    public float offsetDistance = 25f;
    public int randomWay;
    public bool isPoliceVehicle;
    public bool isPoliceMan;

    private readonly NavPath path = new();
    private readonly List<Collider> nearby = [];
    private readonly List<Collider> around = [];
    private readonly Dictionary<Template, Stack<GameObject>> idle = [];
    private readonly Dictionary<TrafficDriver, (Template Template, bool Police)> cars = [];
    private readonly Dictionary<GameObject, Template> fleet = [];
    private readonly List<(GameObject Made, Template Template)> stocked = [];
    private readonly Dictionary<Template, Stack<GameObject>> officers = [];
    private readonly Dictionary<PoliceMan_Enemy, Template> sentOfficers = [];
    private readonly List<PoliceMan_Enemy> goneOfficers = [];
    private readonly List<(AICharacterControl Civilian, Template Template)> fallenHumans = [];
    private readonly List<(VehicleHealth Car, Template Template)> wrecks = [];
    private readonly List<(Transform Driver, CarComponents Car, float At)> putOut = [];
    private readonly List<(GameObject Car, Template Template)> driverless = [];
    private readonly HashSet<GameObject> servedBefore = [];
    private readonly Stack<GameObject> spareDrivers = new();
    private float officerCheck;
    private int walkersMade;
    private bool stockBuilt;

    private enum Kind
    {
        Car,
        Human,
        Officer,
        Driver,
    }
    private bool police;
    private CityMap? map;
    private int framesRun;
    private TrafficSystem? traffic;

    /// <summary>Police are switched on: while set, civilian kills call them in.</summary>
    public bool isPolice
    {
        get => police;
        set => police = value;
    }

    /// <summary>The pedestrian spawned last (tests and tools follow it).</summary>
    public GameObject? LastHuman { get; private set; }

    public void ActivatePoliceVehicle(int count)
    {
        if (AICScript != null) AICScript.maxPoliceVehicle = count;
        police = true;
        isPoliceVehicle = true;
    }

    public void ActivatePoliceMan(int count)
    {
        if (AICScript != null) AICScript.maxPoliceMan = count;
        police = true;
        isPoliceMan = true;
    }

    /// <summary>Calls the police off and clears every vehicle left standing empty (stopped police cars, abandoned cars).</summary>
    public void DeactivatePolice()
    {
        police = false;
        isPoliceVehicle = false;
        isPoliceMan = false;
        foreach (IStandingVehicle vehicle in GameObject.FindObjectsOfType<IStandingVehicle>())
        {
            if (!vehicle.IsStandingEmpty || vehicle is not Component c) continue;
            if (c.GetComponent<TrafficDriver>() is { } driver) cars.Remove(driver);
            // The spawner's own cars go back to its stock rather than being lost to it.
            if (!BackToStock(c.GameObject)) Destroy(c.GameObject);
        }
        // A car still chasing gives up and drives on as traffic: a player who has paid is not caught again.
        foreach (AIVehicle vehicle in GameObject.FindObjectsOfType<AIVehicle>())
        {
            if (vehicle.vehicleStatus == VehicleStatus.PoliceCar && vehicle.AIActive) vehicle.vehicleStatus = VehicleStatus.AI;
        }
        // Officers on foot stand down where they are; left behind, they go back to the stock.
        foreach ((PoliceMan_Enemy officer, Template _) in sentOfficers)
        {
            if (officer != null) officer.StandDown();
        }
        // The next call is a new pursuit. Kept for the whole scene, the counts would let the meter
        // and siren say the police are coming while none ever came again.
        if (AICScript is { } ai)
        {
            ai.currentPoliceVehicle = 0;
            ai.currentPoliceMan = 0;
        }
    }

    /// <summary>Spawns a pedestrian from a template at a random sidewalk point near the spawner.</summary>
    public bool CeateAIHuman(Template template) => SpawnOnFoot(template, HumanSnap, police: false);

    public bool CreateAIPoliceMan(Template template) => SpawnOnFoot(template, PoliceManSnap, police: true);

    protected override void Awake()
    {
        AICScript ??= AIContoller.manager;
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.creatAI = this;
    }

    /// <summary>
    /// Takes a pedestrian or car that left the street out of play and keeps it for the next spawn of
    /// its template, so a street kept full builds no new bodies.
    /// </summary>
    public void Park(GameObject made, Template template)
    {
        made.SetActive(false);
        // A car knocked about on its last drive comes out next time as another car would: unharmed.
        made.GetComponent<VehicleHealth>()?.Repair();
        if (!idle.TryGetValue(template, out Stack<GameObject>? stack)) idle[template] = stack = new Stack<GameObject>();
        stack.Push(made);
    }

    /// <summary>Pedestrians or cars of <paramref name="template"/> waiting to be reused.</summary>
    public int IdleCount(Template template) => idle.TryGetValue(template, out Stack<GameObject>? stack) ? stack.Count : 0;

    /// <summary>
    /// Builds, a car or a person a step, everything the street and the police will need: the cars
    /// the limits allow of every look (and a few spare), the street's people and the officers. Run
    /// while the scene loads; what it has not built by the first frame is built then.
    /// </summary>
    public IEnumerable<float> Stock()
    {
        if (stockBuilt) yield break;
        stockBuilt = true;
        AIContoller? ai = AICScript ?? AIContoller.manager;
        if (ai == null) yield break;
        var plan = new List<(Template Template, Kind Kind)>();
        if (createVehicles) Plan(plan, ai.vehicleTemplates, CarsPerLook(ai.maxVehicles, ai.vehicleTemplates.Count), Kind.Car);
        Plan(plan, ai.policeVehicleTemplates, CarsPerLook(ai.maxPoliceVehicle, ai.policeVehicleTemplates.Count), Kind.Car);
        if (createHumans) Plan(plan, ai.humanTemplates, ai.maxHumans, Kind.Human);
        // Enough for two pursuits, round the kinds: the fallen of one are not back before the next may call.
        for (int i = 0; i < OfficerPursuits * ai.maxPoliceMan && ai.policeManTemplates.Count > 0; i++) plan.Add((ai.policeManTemplates[i % ai.policeManTemplates.Count], Kind.Officer));
        // A car the player jacked comes back without the driver thrown out of it.
        for (int i = 0; createVehicles && i < SpareCarsPerLook * ai.vehicleTemplates.Count && ai.spareDriverTemplates.Count > 0; i++) plan.Add((ai.spareDriverTemplates[i % ai.spareDriverTemplates.Count], Kind.Driver));
        for (int i = 0; i < plan.Count; i++)
        {
            (Template template, Kind kind) = plan[i];
            // Made out of everyone's way, under the street.
            GameObject made = template.Spawn(Transform.Position + ParkingOffset + new Vector3(i * 6f, 0f, 0f), Quaternion.Identity);
            if (kind == Kind.Driver)
            {
                made.SetActive(false);
                spareDrivers.Push(made);
            }
            else if (kind == Kind.Officer)
            {
                // Its dead body is made now too. An officer's alert runs from its first appearance, so it wakes only when sent.
                made.GetComponent<PoliceMan_Enemy>()?.KeepForReuse();
                made.SetActive(false);
                if (!officers.TryGetValue(template, out Stack<GameObject>? stack)) officers[template] = stack = new Stack<GameObject>();
                stack.Push(made);
            }
            else
            {
                if (kind == Kind.Car && made.GetComponent<VehicleHealth>() is { } health)
                {
                    fleet[made] = template;
                    health.Exploded += Wrecked;
                }
                // The body a killed pedestrian leaves is made now too.
                if (kind == Kind.Human)
                {
                    made.GetComponent<AICharacterControl>()?.KeepBody();
                    walkersMade++;
                }
                stocked.Add((made, template));
            }
            yield return (i + 1f) / plan.Count;
        }
    }

    protected override void Start()
    {
        AICScript ??= AIContoller.manager;
        AIContoller? ai = AICScript;
        map = CityMap.Current;
        traffic = ai != null ? ai.GetComponent<TrafficSystem>() : null;
        traffic ??= GameObject.FindObjectOfType<TrafficSystem>();
        if (ai == null) return;
        foreach (float _ in Stock()) { }
        if (createHumans && ai.humanTemplates.Count > 0)
        {
            // What the first spawns would otherwise build in the middle of play: the walkable area's
            // triangulation the wanderers measure and the path search's tables.
            Navigation.CalculateTriangulation();
            Navigation.CalculatePath(Transform.Position, Transform.Position, Navigation.AllAreas, path);
        }
        // The engine's particle pool, made at the first effect: a pedestrian's first blood or a car's first smoke would make it in play.
        _ = ParticleWorld.Current;
        // The first look for road nodes gathers every one in range: its lists, and the physics' own, grow now.
        Physics.OverlapSphere(Transform.Position, NodeSearchRadius, nearby, nodeMask, QueryTriggerInteraction.Collide);
        nearby.Clear();
        cars.EnsureCapacity(fleet.Count);
        // Posed once and their bodies in the physics world once, so coming back builds nothing.
        foreach ((GameObject made, Template _) in stocked) made.GetComponentInChildren<Animator>()?.Advance(0f);
        Physics.SyncTransforms();
        foreach ((GameObject made, Template template) in stocked)
        {
            made.GetComponent<VehicleHealth>()?.Prepare();
            made.GetComponent<CarController>()?.Prepare();
            made.GetComponent<AICharacterControl>()?.Prepare();
            Park(made, template);
        }
        stocked.Clear();
    }

    // A wreck burns where it stands and its place on the road goes to another car; once it is far
    // behind and out of sight it is repaired and kept again.
    private void Wrecked(VehicleHealth health)
    {
        GameObject car = health.GameObject;
        if (fleet.TryGetValue(car, out Template? template)) wrecks.Add((health, template));
        if (car.GetComponent<TrafficDriver>() is not { } driver) return;
        if (cars.Remove(driver, out (Template Template, bool Police) entry) && !entry.Police && AICScript is { } ai) ai.currentVehicles--;
        driver.Owner = null;
        driver.Enabled = false;
    }

    private void CollectWrecks(Vector3 player, Camera? camera)
    {
        for (int i = wrecks.Count - 1; i >= 0; i--)
        {
            VehicleHealth health = wrecks[i].Car;
            if (health == null)
            {
                wrecks.RemoveAt(i);
                continue;
            }
            Vector3 at = health.Transform.Position;
            if (Vector3.Distance(at, player) < AbandonedDistance || InSight(camera, at, CarReach)) continue;
            wrecks.RemoveAt(i);
            health.Repair();
            if (health.GetComponent<TrafficDriver>() is { } driver) driver.Enabled = true;
            BackToStock(health.GameObject);
        }
    }

    /// <summary>The player put a driver out of one of the street's cars: a while later, out of sight, the driver waits for a car again.</summary>
    public bool PutOut(Transform driver, CarComponents car)
    {
        if (!fleet.ContainsKey(car.GameObject)) return false;
        foreach ((Transform d, CarComponents _, float _) in putOut)
        {
            if (d == driver) return true;
        }
        putOut.Add((driver, car, Time.Elapsed));
        return true;
    }

    // Drivers put out who have stood their while and are out of sight go to a car waiting for one, or wait themselves.
    private void CollectDrivers(Camera? camera)
    {
        for (int i = putOut.Count - 1; i >= 0; i--)
        {
            (Transform driver, CarComponents car, float at) = putOut[i];
            if (driver == null)
            {
                putOut.RemoveAt(i);
                continue;
            }
            if (Time.Elapsed - at < CarComponents.DriverRemovalDelay || InSight(camera, driver.Position, BodyReach)) continue;
            putOut.RemoveAt(i);
            // The car may still name the driver it lost; it is no longer its.
            if (car != null && car.driver == driver) car.driver = null;
            driver.GameObject.SetActive(false);
            driver.GameObject.GetComponentInChildren<Animator>()?.ResetState();
            spareDrivers.Push(driver.GameObject);
        }
        while (driverless.Count > 0 && spareDrivers.Count > 0)
        {
            (GameObject car, Template template) = driverless[^1];
            driverless.RemoveAt(driverless.Count - 1);
            if (car == null) continue;
            if (SeatSpare(car)) Park(car, template);
            else driverless.Add((car, template));
        }
    }

    private static int CarsPerLook(int limit, int looks) => looks == 0 ? 0 : (limit + looks - 1) / looks + SpareCarsPerLook;

    private static void Plan(List<(Template, Kind)> plan, List<Template> templates, int each, Kind kind)
    {
        foreach (Template template in templates)
        {
            for (int i = 0; i < each; i++) plan.Add((template, kind));
        }
    }

    protected override void Update()
    {
        AIContoller? ai = AICScript;
        if (ai == null) return;
        float dt = Time.DeltaTime;
        if (createHumans && ai.humanTemplates.Count > 0 && Due(ref humanTimer, dt)) CeateAIHuman(Pick(ai.humanTemplates));
        // Cars wait for the camera to take its place behind the player: before the first frame's late step it does not yet show what the player will see.
        bool cameraReady = framesRun++ > 0;
        if (police)
        {
            if (isPoliceMan && ai.policeManTemplates.Count > 0 && Due(ref humanTimer, dt)) CreateAIPoliceMan(Pick(ai.policeManTemplates));
            if (isPoliceVehicle)
            {
                if (vehicleTimer > 0f) RunDown(ref vehicleTimer, dt);
                else if (cameraReady) SearchNodes(PoliceCarNear, PoliceCarFar, ai.policeVehicleTemplates, police: true);
            }
        }
        if (createVehicles)
        {
            if (vehicleTimer > 0f) RunDown(ref vehicleTimer, dt);
            else if (cameraReady) SearchNodes(TrafficNear, TrafficFar, ai.vehicleTemplates, police: false);
        }
        officerCheck -= dt;
        if (officerCheck <= 0f && (sentOfficers.Count > 0 || fallenHumans.Count > 0 || wrecks.Count > 0 || putOut.Count > 0))
        {
            officerCheck = 1f;
            Camera? camera = Camera.Main;
            CollectOfficers(ai);
            CollectFallen();
            CollectWrecks(ai.player is { } p && IsAlive(p) ? p.Position : Transform.Position, camera);
            CollectDrivers(camera);
        }
    }

    /// <summary>A pedestrian of the stock was killed: its body lies a while, then it is restored and kept for reuse.</summary>
    public void Fallen(AICharacterControl civilian, Template template) => fallenHumans.Add((civilian, template));

    // The killed whose bodies have lain their time and are out of sight stand up again, unseen, in the stock.
    private void CollectFallen()
    {
        Camera? camera = Camera.Main;
        for (int i = fallenHumans.Count - 1; i >= 0; i--)
        {
            (AICharacterControl civilian, Template template) = fallenHumans[i];
            if (civilian == null)
            {
                fallenHumans.RemoveAt(i);
                continue;
            }
            if (Time.Elapsed - civilian.DiedAt < AICharacterControl.BodyLifetime) continue;
            Vector3 lying = civilian.KeptBody is { } body ? body.Transform.Position : civilian.Transform.Position;
            if (InSight(camera, lying, BodyReach)) continue;
            fallenHumans.RemoveAt(i);
            civilian.Restore();
            Park(civilian.GameObject, template);
        }
    }

    // Officers who stood down and were left far behind, unseen, wait in the stock again; so do the
    // fallen, restored whole, once their bodies have lain a while out of sight.
    private void CollectOfficers(AIContoller ai)
    {
        Vector3 player = ai.player is { } p && IsAlive(p) ? p.Position : Transform.Position;
        Camera? camera = Camera.Main;
        foreach ((PoliceMan_Enemy officer, Template template) in sentOfficers)
        {
            if (officer == null || officer.Dead && !officer.IsKept)
            {
                goneOfficers.Add(officer!);
                continue;
            }
            if (officer.Dead)
            {
                if (Time.Elapsed - officer.FellAt < officer.destroyTime) continue;
                Vector3 lying = officer.KeptBody is { } body ? body.Transform.Position : officer.Transform.Position;
                if (InSight(camera, lying, BodyReach)) continue;
                officer.Restore();
            }
            else
            {
                if (officer.Alerted || Vector3.Distance(officer.Transform.Position, player) < AbandonedDistance) continue;
                if (camera != null && camera.GetFrustum().Contains(officer.Transform.Position + Vector3.UnitY)) continue;
                officer.GameObject.SetActive(false);
            }
            goneOfficers.Add(officer);
            servedBefore.Add(officer.GameObject);
            if (!officers.TryGetValue(template, out Stack<GameObject>? stack)) officers[template] = stack = new Stack<GameObject>();
            stack.Push(officer.GameObject);
        }
        foreach (PoliceMan_Enemy officer in goneOfficers) sentOfficers.Remove(officer);
        goneOfficers.Clear();
    }

    /// <summary>The traffic system takes a car off the road: it waits, out of sight, for its next spawn.</summary>
    public void Release(TrafficDriver car)
    {
        if (!cars.TryGetValue(car, out (Template Template, bool Police) entry))
        {
            Destroy(car.GameObject);
            return;
        }
        AIContoller? ai = AICScript;
        if (!entry.Police && ai != null) ai.currentVehicles--;
        // A police car lost from the chase (left far behind, stuck) was not a car sent to the player: another may come.
        if (entry.Police && ai != null && police && car.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.PoliceCar }) ai.currentPoliceVehicle = Math.Max(0, ai.currentPoliceVehicle - 1);
        Park(car.GameObject, entry.Template);
    }

    /// <summary>The player has taken a car this spawner put on the road: it is no longer traffic, and no longer counted.</summary>
    public void Taken(AIVehicle vehicle)
    {
        if (vehicle.Driver is not { } driver || !cars.Remove(driver, out (Template Template, bool Police) entry)) return;
        driver.Owner = null;
        AIContoller? ai = AICScript;
        if (!entry.Police && ai != null) ai.currentVehicles--;
    }

    // Every road node's marker within reach whose distance lies inside the window and which the camera cannot see gets a car.
    private void SearchNodes(float low, float high, List<Template> templates, bool police)
    {
        CityMap? city = map;
        if (city == null) return;
        Vector3 origin = Transform.Position;
        Camera? camera = Camera.Main;
        Frustum view = camera != null ? camera.GetFrustum() : default;
        nearby.Clear();
        Physics.OverlapSphere(origin, NodeSearchRadius, nearby, nodeMask, QueryTriggerInteraction.Collide);
        foreach (Collider collider in nearby)
        {
            float d = Vector3.Distance(origin, collider.Transform.Position);
            if (d <= low || d >= high || templates.Count == 0) continue;
            if (city.NodeOf(collider.GameObject) is not { } node) continue;
            if (camera != null)
            {
                // The car that goes there, not only the node's marker, must be out of sight.
                Vector3 n = collider.Transform.Position;
                if (view.Intersects(new MeshBounds(n - CarReach, n + CarReach + Vector3.UnitY * 2f))) continue;
                if (Vector3.Distance(camera.Transform.Position, collider.Transform.Position) < CameraClearance) continue;
            }
            PlaceCar(node, collider, templates, police);
            vehicleTimer = SpawnTime;
        }
        nearby.Clear();
    }

    private bool PlaceCar(RoadNode node, Collider marker, List<Template> templates, bool police)
    {
        AIContoller? ai = AICScript;
        if (ai == null || traffic == null) return false;
        Vector3 at = marker.Transform.Position;
        around.Clear();
        Physics.OverlapSphere(at, offsetDistance, around, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        foreach (Collider c in around)
        {
            if (c.CompareTag(VehicleTag))
            {
                around.Clear();
                return false;
            }
        }
        around.Clear();
        // Every car is out: the street waits for one to come back rather than building another mid-play.
        if (PickParked(templates) is not { } template) return false;
        AIVehicle_ = template;
        if (police ? ai.currentPoliceVehicle >= ai.maxPoliceVehicle : ai.currentVehicles >= ai.maxVehicles) return false;
        Vector3 from = marker.Bounds.Center;
        if (!Physics.Raycast(from, -Vector3.UnitY, out RaycastHit ground, 50f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        if (police) ai.currentPoliceVehicle++;
        else ai.currentVehicles++;

        int heading;
        if (node.Mode == RoadNodeMode.TwoWay)
        {
            randomWay = GameRandom.Range(1, 3);
            // A police car sets off towards the player: one heading away would be out of the chase
            // and cleared from the far road before it found a junction to turn at.
            if (police && map != null && node.Next >= 0 && node.Previous >= 0) randomWay = Nearer(map, node.Next, node.Previous, ai.player) ? 1 : 2;
            heading = randomWay == 1 ? node.Next : node.Previous;
        }
        else
        {
            heading = node.Previous;
        }
        if (heading < 0) heading = node.Neighbours[0];
        TrafficGraph graph = traffic.Graph;
        Vector3 direction = graph.Direction(node.Index, heading);
        float shift = node.Mode == RoadNodeMode.TwoWay ? graph.LaneOffset(node.Index) : GameRandom.Range(-0.5f, 0.5f) * node.LaneWidth;
        Vector3 place = ground.Point + Vector3.UnitY * 0.5f + TrafficGraph.RightOf(direction) * shift;
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

        GameObject car = TakeCar(template, place, facing, police);
        car.Name = police ? PoliceCarName : TrafficCarName;
        AiVehicleCreated = car;
        TrafficDriver? driver = car.GetComponent<TrafficDriver>();
        if (driver != null)
        {
            driver.System = traffic;
            driver.Owner = this;
            cars[driver] = (template, police);
            driver.Begin(node.Index, heading);
        }
        return true;
    }

    private static bool Nearer(CityMap city, int a, int b, Transform? player)
    {
        if (player is null || !IsAlive(player)) return true;
        Vector3 at = player.Position;
        return Vector3.DistanceSquared(city.Layout.RoadNodes[a].Position, at) <= Vector3.DistanceSquared(city.Layout.RoadNodes[b].Position, at);
    }

    private GameObject TakeCar(Template template, Vector3 at, Quaternion facing, bool police)
    {
        GameObject car = TakeParked(template)!;
        car.Transform.SetPositionAndRotation(at, facing);
        car.SetActive(true);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (car.GetComponent<AIVehicle>() is { } vehicle)
        {
            vehicle.Restart(police ? VehicleStatus.PoliceCar : VehicleStatus.AI);
            vehicle.takenBy = this;
        }
        // Back at the wheel, in case the car was left with its driver out.
        car.GetComponent<CarComponents>()?.ResetAICar();
        return car;
    }

    private GameObject? TakeParked(Template template)
    {
        if (!idle.TryGetValue(template, out Stack<GameObject>? stack)) return null;
        while (stack.TryPop(out GameObject? parked))
        {
            if (parked != null) return parked;
        }
        return null;
    }

    /// <summary>One of the spawner's cars back in its stock, wherever it was; false for a car that is not its own.</summary>
    private bool BackToStock(GameObject car)
    {
        if (!fleet.TryGetValue(car, out Template? template)) return false;
        if (car.GetComponent<TrafficDriver>() is { } driver && cars.Remove(driver, out (Template Template, bool Police) entry))
        {
            if (!entry.Police && AICScript is { } ai) ai.currentVehicles--;
        }
        // A wreck is left where it burns until it is far behind and out of sight.
        if (car.GetComponent<VehicleHealth>() is { IsWrecked: true }) return true;
        // The driver the player threw out has left the car (and comes back to the stock a little later):
        // a spare one takes the seat, or the car waits, out of play, until a driver is free. No car drives empty.
        if (!SeatSpare(car))
        {
            car.SetActive(false);
            driverless.Add((car, template));
            return true;
        }
        Park(car, template);
        return true;
    }

    // True when the car has its driver in the seat, a spare one put there if need be.
    private bool SeatSpare(GameObject car)
    {
        if (car.GetComponent<CarComponents>() is not { sitPoint: { } seat } bundle) return true;
        if (bundle.driver != null && bundle.driver.IsChildOf(car.Transform)) return true;
        if (!spareDrivers.TryPop(out GameObject? spare)) return false;
        spare.Transform.SetParent(car.Transform);
        spare.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        spare.SetActive(true);
        bundle.driver = spare.Transform;
        return true;
    }

    // A car the player took, drove and left: once far away and out of sight it is the street's again.
    private bool ReclaimAbandoned()
    {
        Vector3 player = AICScript?.player is { } p && IsAlive(p) ? p.Position : Transform.Position;
        Camera? camera = Camera.Main;
        foreach ((GameObject car, Template _) in fleet)
        {
            if (car == null || !car.ActiveInHierarchy || car.GetComponent<TrafficDriver>() is not { } driver || cars.ContainsKey(driver)) continue;
            if (car.GetComponent<AIVehicle>() is not { vehicleStatus: VehicleStatus.EmptyOn or VehicleStatus.EmptyOff }) continue;
            if (car.GetComponent<VehicleHealth>() is { IsWrecked: true }) continue;
            if (Vector3.Distance(car.Transform.Position, player) < AbandonedDistance) continue;
            if (InSight(camera, car.Transform.Position, CarReach)) continue;
            return BackToStock(car);
        }
        return false;
    }

    // Within the view's reach and in its frustum: a body or a car there would be seen to vanish.
    private bool InSight(Camera? camera, Vector3 at, Vector3 reach)
    {
        if (camera == null) return false;
        if (traffic != null && Vector3.Distance(at, camera.Transform.Position) > traffic.ViewDistance) return false;
        return camera.GetFrustum().Intersects(new MeshBounds(at - reach, at + reach + Vector3.UnitY * 2f));
    }

    /// <summary>A countdown shared by two kinds: at 0 the caller spawns and it starts again; above 0 it runs down.</summary>
    private bool Due(ref float timer, float dt)
    {
        if (timer > 0f)
        {
            RunDown(ref timer, dt);
            return false;
        }
        timer = SpawnTime;
        return true;
    }

    // Rounding leaves a countdown a hair above 0 where the frame times add up to it exactly; that
    // hair would hand every turn of a shared countdown to the same branch instead of alternating.
    private static void RunDown(ref float timer, float dt) => timer = timer - dt <= 1e-4f ? 0f : timer - dt;

    private bool SpawnOnFoot(Template template, float snap, bool police)
    {
        AIContoller? ai = AICScript;
        if (ai == null) return false;
        Vector3 origin = Transform.Position;
        Vector3 offset = GameRandom.InsideUnitSphere * HumanSpawnRadius;
        // The ball's height is dropped: on flat streets a point metres above or below the spawner never lies near a sidewalk.
        offset.Y = 0f;
        Vector3 drawn = origin + offset;
        if (!Navigation.SamplePosition(drawn, out NavHit hit, snap, WanderPoints.SidewalkMask)) return false;
        if (!Navigation.CalculatePath(origin, hit.Position, Navigation.AllAreas, path) || path.Status != NavPathStatus.Complete) return false;
        if (police)
        {
            if (ai.currentPoliceMan >= ai.maxPoliceMan) return false;
            ai.currentPoliceMan++;
            GameObject officer;
            if (TakeOfficer(template) is { } stocked)
            {
                officer = stocked;
                officer.Transform.SetPositionAndRotation(hit.Position, Quaternion.Identity);
                officer.SetActive(true);
                if (officer.GetComponent<NavAgent>() is { } legs)
                {
                    legs.Enabled = false;
                    legs.Enabled = true;
                }
                if (servedBefore.Contains(officer)) officer.GetComponent<PoliceMan_Enemy>()?.ReadyForDuty();
            }
            else
            {
                // Only a limit raised past what was stocked gets here; the officer joins the stock from now on.
                officer = template.Spawn(hit.Position, Quaternion.Identity);
                officer.GetComponent<PoliceMan_Enemy>()?.KeepForReuse();
            }
            if (officer.GetComponent<PoliceMan_Enemy>() is { } sent) sentOfficers[sent] = template;
            return true;
        }
        if (ai.currentHumans >= ai.maxHumans) return false;
        if (Take(template, hit.Position, ai) is not { } human) return false;
        ai.currentHumans++;
        NavAgent? agent = human.GetComponentInChildren<NavAgent>();
        if (agent != null)
        {
            // Off and on again, so the agent starts from the sidewalk point it was placed on.
            agent.Enabled = false;
            agent.Enabled = true;
        }
        LastHuman = human;
        return true;
    }

    // A pedestrian waiting in the stock, of the drawn look when one waits. With none waiting the
    // street waits for the fallen to come back; only a limit raised past the stock builds one in play.
    private GameObject? Take(Template drawn, Vector3 at, AIContoller ai)
    {
        Template template = drawn;
        GameObject? human = TakeParked(drawn);
        for (int i = 0; human == null && i < ai.humanTemplates.Count; i++)
        {
            template = ai.humanTemplates[i];
            human = TakeParked(template);
        }
        if (human != null)
        {
            human.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            human.SetActive(true);
            human.GetComponent<AICharacterControl>()?.ReadyForStreet();
        }
        else
        {
            if (walkersMade >= ai.maxHumans) return null;
            template = drawn;
            human = drawn.Spawn(at, Quaternion.Identity);
            walkersMade++;
        }
        Despawner? despawner = human.GetComponent<Despawner>();
        if (despawner != null)
        {
            despawner.pool = this;
            despawner.template = template;
        }
        return human;
    }

    // The drawn kind of officer when one waits, else any that waits.
    private GameObject? TakeOfficer(Template drawn)
    {
        if (officers.TryGetValue(drawn, out Stack<GameObject>? mine) && mine.TryPop(out GameObject? officer) && officer != null) return officer;
        foreach (Stack<GameObject> stack in officers.Values)
        {
            while (stack.TryPop(out GameObject? other))
            {
                if (other != null) return other;
            }
        }
        return null;
    }

    private static Template Pick(List<Template> templates) => templates[GameRandom.Range(0, templates.Count)];

    // A random look among those with a car parked and waiting, or none when every car is out.
    private Template? PickParked(List<Template> templates)
    {
        if (templates.Count == 0) return null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int start = GameRandom.Range(0, templates.Count);
            for (int i = 0; i < templates.Count; i++)
            {
                Template template = templates[(start + i) % templates.Count];
                if (IdleCount(template) > 0) return template;
            }
            if (!ReclaimAbandoned()) return null;
        }
        return null;
    }
}
