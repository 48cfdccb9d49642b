using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A piece of street furniture that gives way: a vehicle driving into it faster than walking pace
/// knocks it over (it becomes a loose body, a hydrant spouts water) and loses only a little
/// speed; slower, it stands firm. A knocked piece is cleared away once it has come to rest out of
/// the player's view, and stands in its place again later, unseen.
/// </summary>
public sealed class StreetFurniture : Behaviour, IGivesWay
{
    /// <summary>Speed (units a second) a vehicle must beat to knock a piece over.</summary>
    public const float KnockSpeed = 2.5f;

    /// <summary>Share of its speed a vehicle keeps through a piece it knocks over.</summary>
    public const float SpeedKept = 0.85f;

    public const float ClearDistance = 35f;

    /// <summary>Metres past which a piece is not drawn: a post is a pixel wide from there. Holders that merge pieces take it too.</summary>
    public const float DrawDistance = 160f;

    /// <summary>
    /// Metres from a holder's middle past which its pieces are drawn from their plainer copies
    /// (square posts, fences without pales); a block's nearest piece is then some 55 m off.
    /// </summary>
    public const float PlainerFrom = 90f;

    public const string SprayEffect = "HydrantSpray";

    public PropKind kind;
    public float mass = 80f;

    /// <summary>Seconds a cleared piece stays away before it may stand again.</summary>
    public float restoreAfter = 45f;

    private Vector3 homePosition;
    private Quaternion homeRotation;
    private BoxCollider? box;
    private RenderGroup? group;
    private ParticleEmitter? spray;
    private Rigidbody? loose;

    public bool IsKnocked { get; private set; }

    /// <summary>Cleared away after a knock, waiting to be put back.</summary>
    public bool IsCleared { get; private set; }

    static StreetFurniture()
    {
        Effects.Register(SprayEffect, new ParticleEffect
        {
            Rate = 70f,
            LifeMin = 0.8f,
            LifeMax = 1.3f,
            SpeedMin = 6f,
            SpeedMax = 9f,
            Spread = 10f,
            StartSize = 0.12f,
            EndSize = 0.5f,
            Gravity = 9.8f,
            StartColor = new Color(0.75f, 0.85f, 0.95f, 0.7f),
            EndColor = new Color(0.85f, 0.92f, 1f, 0f),
        });
    }

    /// <summary>Puts a piece of <paramref name="prop"/>'s kind at its place under <paramref name="holder"/> (placed in the holder's space by <paramref name="origin"/>).</summary>
    public static StreetFurniture Build(Transform holder, Vector3 origin, StreetProp prop, Material? lampGlow = null)
    {
        var go = new GameObject(prop.Kind.ToString(), holder);
        go.Transform.LocalPosition = prop.Position - origin;
        go.Transform.LocalRotation = Axes.FromEuler(0f, prop.Yaw, 0f);
        return MakeOf(go, prop.Kind, lampGlow);
    }

    /// <summary>Makes <paramref name="go"/>, standing where it should, a piece of <paramref name="kind"/> (a traffic light's marker keeps its lamps).</summary>
    public static StreetFurniture MakeOf(GameObject go, PropKind kind, Material? lampGlow = null)
    {
        (Vector3 size, float mass, Mesh mesh) = Shape(kind);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.LowDetailMesh = ModelKit.FarCopyOf(mesh);
        r.CullDistance = DrawDistance;
        if (kind == PropKind.StreetLamp)
        {
            // The head glows by its own material, so it is drawn apart from the merged posts.
            Mesh head = ModelKit.Cached("Street lamp head", b => b.AddBox(new Vector3(0f, 4.85f, 1.15f), new Vector3(0.3f, 0.12f, 0.5f), Color.White));
            MeshRenderer glow = ModelKit.Part(go.Transform, "Head", head, lampGlow ?? Material.VertexColored);
            glow.CastShadow = false;
            glow.CullDistance = 140f;
        }
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        StreetFurniture f = go.AddComponent<StreetFurniture>();
        f.kind = kind;
        f.mass = mass;
        return f;
    }

    protected override void Awake()
    {
        box = GetComponent<BoxCollider>();
        homePosition = Transform.LocalPosition;
        homeRotation = Transform.LocalRotation;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsKnocked || collision.Rigidbody is not { IsKinematic: false } vehicle || vehicle.Mass < mass * 3f) return;
        Vector3 drive = collision.RelativeVelocity;
        if (drive.Length() <= KnockSpeed) return;
        Knock(vehicle, drive);
    }

    /// <summary>Knocks the piece over, pushed by a vehicle that was moving at <paramref name="drive"/>.</summary>
    public void Knock(Rigidbody? vehicle, Vector3 drive)
    {
        if (IsKnocked) return;
        IsKnocked = true;
        // The contact has stopped the vehicle as a wall would; a post gives way, so it keeps most of its speed.
        if (vehicle is not null) vehicle.Velocity = drive * SpeedKept;
        MeshRenderer? r = GetComponent<MeshRenderer>();
        group = Transform.Parent?.GameObject.GetComponent<RenderGroup>();
        if (r is not null && group is not null) group.Evict(r);
        Transform.SetParent(null, keepWorldPlacement: true);
        Rigidbody body = GameObject.AddComponent<Rigidbody>();
        loose = body;
        body.Mass = mass;
        body.Velocity = drive * 1.1f + Axes.Up * 2f;
        body.AngularVelocity = Vector3.Cross(Axes.Up, drive) * 0.8f;
        if (kind == PropKind.Hydrant)
        {
            var jet = new GameObject("Spray", Transform.Parent);
            jet.Transform.Position = Transform.Position + Axes.Up * 0.3f;
            spray = ParticleEmitter.Attach(jet, SprayEffect);
            spray.Duration = 20f;
        }
        StartCoroutine(ClearAndRestore());
    }

    private IEnumerator ClearAndRestore()
    {
        yield return new WaitForSeconds(4f);
        // A look twice a second is plenty for something lying in the road.
        var look = new WaitForSeconds(0.5f);
        while (!Resting || Seen(Transform.Position)) yield return look;
        IsCleared = true;
        if (loose is not null) Destroy(loose);
        loose = null;
        Show(false);
        if (box is not null) box.Enabled = false;
        yield return new WaitForSeconds(restoreAfter);
        while (Seen(WorldHome)) yield return look;
        Restore();
    }

    private Vector3 WorldHome => group is not null ? Vector3.Transform(homePosition, group.Transform.LocalToWorld) : homePosition;

    private bool Resting => loose is null || loose.IsSleeping || loose.Velocity.LengthSquared() < 0.05f;

    // Out of sight: far from the camera, or behind it.
    private static bool Seen(Vector3 at)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return false;
        Vector3 to = at - cam.Transform.Position;
        if (to.LengthSquared() > ClearDistance * ClearDistance) return false;
        return Vector3.Dot(to, cam.Transform.Forward) > 0f;
    }

    private void Restore()
    {
        if (spray is not null) Destroy(spray.GameObject);
        spray = null;
        if (group is not null) Transform.SetParent(group.Transform, keepWorldPlacement: false);
        Transform.LocalPosition = homePosition;
        Transform.LocalRotation = homeRotation;
        if (box is not null) box.Enabled = true;
        Show(true);
        // The group takes the piece back when it switches on.
        if (group is not null)
        {
            group.Enabled = false;
            group.Enabled = true;
        }
        IsKnocked = false;
        IsCleared = false;
    }

    private void Show(bool shown)
    {
        foreach (MeshRenderer r in GetComponentsInChildren<MeshRenderer>()) r.Visible = shown;
    }

    private static (Vector3 Size, float Mass, Mesh Mesh) Shape(PropKind kind) => kind switch
    {
        PropKind.StreetLamp => (new Vector3(0.2f, 5f, 0.2f), 150f, ModelKit.Cached("Street lamp", b => Lamp(b))),
        PropKind.Hydrant => (new Vector3(0.35f, 0.85f, 0.35f), 90f, ModelKit.Cached("Hydrant", b => Hydrant(b))),
        PropKind.Bench => (new Vector3(1.6f, 0.95f, 0.5f), 60f, ModelKit.Cached("Bench", b => Bench(b))),
        PropKind.TrafficLight => (new Vector3(0.2f, 3.2f, 0.2f), 160f, ModelKit.Cached("Traffic light post", b => TrafficLightPost(b))),
        PropKind.StreetSign => (new Vector3(0.2f, 2.9f, 0.2f), 40f, ModelKit.Cached("Street sign", b => Sign(b))),
        PropKind.LitterBin => (new Vector3(0.5f, 0.9f, 0.5f), 30f, ModelKit.Cached("Litter bin", b => Bin(b))),
        PropKind.Fence => (new Vector3(FenceLength, 1.05f, 0.12f), 45f, ModelKit.Cached("Fence panel", b => Fence(b))),
        _ => (new Vector3(0.3f, 0.6f, 0.3f), 50f, ModelKit.Cached("Bollard", b => b.AddCylinder(new Vector3(0f, 0.3f, 0f), 0.15f, 0.6f, Metal, 8))),
    };

    private static readonly Color Metal = new(0.22f, 0.23f, 0.25f);

    private const float FenceLength = 1.95f;

    // A name plate across the top and a give-way plate below, both facing along the street.
    private static MeshBuilder Sign(MeshBuilder b)
    {
        Pole(b, 1.4f, 0.04f, 2.8f);
        b.AddBox(new Vector3(0f, 2.7f, 0f), new Vector3(0.9f, 0.22f, 0.03f), new Color(0.1f, 0.42f, 0.22f));
        b.AddBox(new Vector3(0f, 2.7f, 0f), new Vector3(0.8f, 0.04f, 0.04f), new Color(0.9f, 0.92f, 0.9f));
        return b.AddBox(new Vector3(0f, 2.15f, 0f), new Vector3(0.03f, 0.55f, 0.55f), new Color(0.85f, 0.12f, 0.1f));
    }

    private static MeshBuilder Bin(MeshBuilder b)
    {
        var green = new Color(0.16f, 0.3f, 0.2f);
        b.AddCylinder(new Vector3(0f, 0.42f, 0f), 0.24f, 0.84f, green, 8);
        return b.AddCylinder(new Vector3(0f, 0.87f, 0f), 0.26f, 0.06f, Metal, 8);
    }

    // Two posts and two rails with pales between; the panel runs along the sidewalk.
    private static MeshBuilder Fence(MeshBuilder b)
    {
        var paint = new Color(0.86f, 0.84f, 0.78f);
        float half = FenceLength * 0.5f;
        b.AddBox(new Vector3(-half + 0.05f, 0.52f, 0f), new Vector3(0.1f, 1.05f, 0.1f), paint * 0.85f);
        b.AddBox(new Vector3(half - 0.05f, 0.52f, 0f), new Vector3(0.1f, 1.05f, 0.1f), paint * 0.85f);
        b.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(FenceLength, 0.08f, 0.05f), paint);
        b.AddBox(new Vector3(0f, 0.85f, 0f), new Vector3(FenceLength, 0.08f, 0.05f), paint);
        // From afar the pales are under a pixel wide: the far copy keeps the posts and rails.
        if (b.Detail < 1f) return b;
        for (int i = 1; i < 6; i++) b.AddBox(new Vector3(-half + i * FenceLength / 6f, 0.5f, 0.04f), new Vector3(0.09f, 0.95f, 0.03f), paint);
        return b;
    }

    private static MeshBuilder Lamp(MeshBuilder b)
    {
        Pole(b, 2.5f, 0.08f, 5f);
        return b.AddBox(new Vector3(0f, 4.95f, 0.6f), new Vector3(0.1f, 0.1f, 1.2f), Metal);
    }

    // The post with its three-lamp head; the lamps themselves hang on the post's object.
    private static MeshBuilder TrafficLightPost(MeshBuilder b)
    {
        var housing = new Color(0.1f, 0.1f, 0.1f);
        Pole(b, 1.6f, 0.07f, 3.2f);
        b.AddBox(new Vector3(0f, 3.35f, 0.05f), new Vector3(0.36f, 1f, 0.3f), housing);
        b.AddBox(new Vector3(0f, 3.35f, -0.12f), new Vector3(0.5f, 1.15f, 0.03f), housing * 0.8f);
        // The visors over the lamps are a few centimetres thick: from afar the top one alone keeps the outline.
        int visors = b.Detail < 1f ? 1 : 3;
        for (int i = 0; i < visors; i++) b.AddBox(new Vector3(0f, 3.72f - i * 0.31f, 0.26f), new Vector3(0.26f, 0.04f, 0.12f), housing * 0.8f);
        return b;
    }

    /// <summary>A round post; from afar, where it is a pixel or two wide, a square one of the same girth.</summary>
    private static void Pole(MeshBuilder b, float centreY, float radius, float height)
    {
        if (b.Detail < 1f) b.AddBox(new Vector3(0f, centreY, 0f), new Vector3(radius * 1.8f, height, radius * 1.8f), Metal);
        else b.AddCylinder(new Vector3(0f, centreY, 0f), radius, height, Metal, 6);
    }

    private static MeshBuilder Hydrant(MeshBuilder b)
    {
        var red = new Color(0.75f, 0.15f, 0.12f);
        b.AddCylinder(new Vector3(0f, 0.35f, 0f), 0.15f, 0.7f, red, 8);
        return b.AddSphere(new Vector3(0f, 0.72f, 0f), 0.15f, red, 8, 4);
    }

    private static MeshBuilder Bench(MeshBuilder b)
    {
        var wood = new Color(0.5f, 0.34f, 0.2f);
        b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.08f, 0.45f), wood);
        b.AddBox(new Vector3(0f, 0.75f, -0.22f), new Vector3(1.6f, 0.4f, 0.06f), wood);
        b.AddBox(new Vector3(-0.7f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), Metal);
        return b.AddBox(new Vector3(0.7f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.4f), Metal);
    }
}
