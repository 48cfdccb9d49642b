using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The spawner that keeps the city busy around its own position: a pedestrian on the walkable
/// area every couple of seconds up to the limit, and, when the police are called, officers on
/// foot and police cars. Distances are measured from this object, which follows the player.
/// Pedestrians are made while the scene loads and the ones cleared from the street are reused,
/// so keeping the street full builds nothing during play.
/// </summary>
public sealed class CreateAI : Behaviour, IPoliceSpawner
{
    public const float HumanSpawnRadius = 50f, HumanSnap = 5f, PoliceManSnap = 10f;
    public const float PoliceCarNear = 40f, PoliceCarFar = 65f, TrafficNear = 10f, TrafficFar = 50f;
    public const float NodeSearchRadius = 300f;

    private static readonly Vector3 ParkingOffset = new(0f, -500f, 0f);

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
    private readonly Dictionary<Template, Stack<GameObject>> idle = [];
    private bool police;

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
            if (vehicle.IsStandingEmpty && vehicle is Component c) Destroy(c.GameObject);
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
    /// Takes a pedestrian that left the street out of play and keeps it for the next spawn of its
    /// template, so a street kept full builds no new bodies.
    /// </summary>
    public void Park(GameObject human, Template template)
    {
        human.SetActive(false);
        if (!idle.TryGetValue(template, out Stack<GameObject>? stack)) idle[template] = stack = new Stack<GameObject>();
        stack.Push(human);
    }

    /// <summary>Pedestrians of <paramref name="template"/> waiting to be reused.</summary>
    public int IdleCount(Template template) => idle.TryGetValue(template, out Stack<GameObject>? stack) ? stack.Count : 0;

    protected override void Start()
    {
        AICScript ??= AIContoller.manager;
        AIContoller? ai = AICScript;
        if (ai == null || !createHumans || ai.humanTemplates.Count == 0) return;
        // What the first spawns would otherwise build in the middle of play: the walkable area's
        // triangulation the wanderers measure, the path search's tables, and the street's people,
        // who still come out one every two seconds.
        Navigation.CalculateTriangulation();
        Navigation.CalculatePath(Transform.Position, Transform.Position, Navigation.AllAreas, path);
        var made = new List<(GameObject Human, Template Template)>();
        foreach (Template template in ai.humanTemplates)
        {
            for (int i = IdleCount(template); i < ai.maxHumans; i++) made.Add((Prepared(template), template));
        }
        // Their bodies enter the physics world once, so the world has room for them when they come back.
        Physics.SyncTransforms();
        foreach ((GameObject human, Template template) in made) Park(human, template);
    }

    protected override void Update()
    {
        AIContoller? ai = AICScript;
        if (ai == null) return;
        float dt = Time.DeltaTime;
        if (createHumans && ai.humanTemplates.Count > 0 && Due(ref humanTimer, dt)) CeateAIHuman(Pick(ai.humanTemplates));
        if (police)
        {
            if (isPoliceMan && ai.policeManTemplates.Count > 0 && Due(ref humanTimer, dt)) CreateAIPoliceMan(Pick(ai.policeManTemplates));
            // Police cars and traffic need road nodes, which the traffic system brings; until then their countdown only runs.
            if (isPoliceVehicle) RunDown(ref vehicleTimer, dt);
        }
        if (createVehicles) RunDown(ref vehicleTimer, dt);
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
            template.Spawn(hit.Position, Quaternion.Identity);
            return true;
        }
        if (ai.currentHumans >= ai.maxHumans) return false;
        ai.currentHumans++;
        GameObject human = Take(template, hit.Position);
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

    private GameObject Prepared(Template template)
    {
        // Made out of everyone's way, under the street.
        GameObject human = template.Spawn(Transform.Position + ParkingOffset, Quaternion.Identity);
        // Posed once now, so its first steps on the street do not make the pose buffers.
        human.GetComponentInChildren<Animator>()?.Advance(0f);
        return human;
    }

    private GameObject Take(Template template, Vector3 at)
    {
        GameObject human;
        if (idle.TryGetValue(template, out Stack<GameObject>? stack) && stack.TryPop(out GameObject? parked) && parked != null)
        {
            human = parked;
            human.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            human.SetActive(true);
            human.GetComponent<AICharacterControl>()?.ReadyForStreet();
        }
        else
        {
            human = template.Spawn(at, Quaternion.Identity);
        }
        Despawner? despawner = human.GetComponent<Despawner>();
        if (despawner != null)
        {
            despawner.pool = this;
            despawner.template = template;
        }
        return human;
    }

    private static Template Pick(List<Template> templates) => templates[GameRandom.Range(0, templates.Count)];
}
