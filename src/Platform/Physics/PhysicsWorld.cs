using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// The engine's physics: mirrors colliders and bodies into a physics-library world, steps it in
/// the fixed step, reports triggers and contacts, and answers queries. Made the first time a
/// collider or body is added or a query is asked.
/// <para>
/// Placement scheme. Game code (per-step and per-frame behaviours, queries, the notifications)
/// always sees the simulated placement of dynamic bodies: each step writes the result to the
/// objects. In the systems' frame turn, just before the late steps, interpolated bodies are moved
/// to where they stand between the last two steps, so that the camera and the drawing move
/// smoothly; at the start of the next frame they are put back to the simulated placement. A
/// placement that game code changed since the system last wrote it is taken as a jump: the body
/// goes there. Static colliders and kinematic bodies follow their placements; a kinematic body
/// travels to its new placement during the step, at the velocity that takes it there.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IPlacementWatcher
{
    private const float DefaultGravity = -9.81f;

    [ThreadStatic]
    private static Engine? cachedEngine;

    [ThreadStatic]
    private static PhysicsWorld? cachedWorld;

    private readonly Engine engine;
    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly List<Rigidbody> dirtyBodies = [];
    private readonly List<Rigidbody> rebuildBodies = [];
    private readonly List<Collider> triggers = [];
    private readonly uint[] layerCollisions = new uint[32];
    // Sized for a street's worth of vehicles passing through people for a blow, so the first blows grow nothing.
    private readonly HashSet<long> ignoredPairs = new(256);

    // Placements of colliders and bodies (or above them) changed since the last sync: all that sync looks at.
    private readonly List<Transform> movedPlacements = [];
    private readonly List<RigidBodyShape> previousShapes = [];
    private readonly List<RigidBodyShape> roomShapes = [];
    private readonly List<Arbiter> spareContacts = [];
    private readonly RigidBody spareA, spareB;
    private int libraryContactsMade;
    private readonly List<Rigidbody> roomBodies = [];
    private bool bodiesOrderDirty;
    private bool processing;

    public PhysicsWorld(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        world = new World
        {
            Gravity = new JVector(0f, DefaultGravity, 0f),
            // Two substeps keep swept contacts of fast small bodies from slipping through.
            SubstepCount = 2,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(layerCollisions, uint.MaxValue);
        InitQueries();
        // Two bodies that never take part, between which the library's contact pool is filled ahead.
        spareA = world.CreateRigidBody();
        spareA.MotionType = MotionType.Static;
        spareB = world.CreateRigidBody();
        spareB.MotionType = MotionType.Static;
    }

    /// <summary>The physics of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine)
    {
        if (ReferenceEquals(cachedEngine, engine) && cachedWorld is not null) return cachedWorld;
        return Attach(engine);
    }

    // Kept apart from Of, and without a lambda: one taking the engine would allocate its closure on
    // every call, and this runs whenever another engine on this thread was the last one asked.
    private static PhysicsWorld Attach(Engine engine)
    {
        PhysicsWorld found = engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld(engine));
        cachedEngine = engine;
        cachedWorld = found;
        return found;
    }

    internal static PhysicsWorld Current => Of(Engine.Current);

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set
        {
            Collider.RequireFinite(value, nameof(Gravity));
            world.Gravity = value.ToJ();
            foreach (Rigidbody rb in bodies) rb.body?.SetActivationState(true);
        }
    }

    /// <summary>Bodies that are part of the simulation now.</summary>
    public int BodyCount
    {
        get
        {
            int n = 0;
            foreach (Rigidbody rb in bodies) if (rb.body is not null) n++;
            return n;
        }
    }

    /// <summary>Colliders that are part of the simulation now.</summary>
    public int ColliderCount
    {
        get
        {
            int n = 0;
            foreach (Collider c in colliders) if (c.simulated) n++;
            return n;
        }
    }

    /// <summary>Bodies the physics library holds, those kept for switched-off objects included.</summary>
    internal int LibraryBodyCount => world.RigidBodies.Count;

    /// <summary>
    /// Lets the physics library spread a step over its worker threads. Off by default: one thread
    /// keeps runs repeatable, and our own filters are safe either way.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The step index: how many physics steps have run.</summary>
    public int StepCount => stepIndex;

    internal void Register(Collider c)
    {
        c.world = this;
        colliders.Add(c);
        c.Transform.Watch(this);
        MarkDirty(c);
    }

    internal void Register(Rigidbody rb)
    {
        rb.world = this;
        bodies.Add(rb);
        rb.Transform.Watch(this);
        ReservePairs();
        MarkDirty(rb);
    }

    void IPlacementWatcher.PlacementChanged(Transform transform)
    {
        if (transform.placementQueued) return;
        transform.placementQueued = true;
        movedPlacements.Add(transform);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        dirtyBodies.Add(rb);
    }

    internal void MarkRebuild(Rigidbody rb)
    {
        if (rb.rebuildQueued) return;
        rb.rebuildQueued = true;
        rebuildBodies.Add(rb);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
        triggerLookVersion = -1;
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) ignoredPairs.Add(PairKey(a, b));
        else ignoredPairs.Remove(PairKey(a, b));
        triggerLookVersion = -1;
        WakeAll();
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>True when the two colliders may touch or trigger each other.</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if ((layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Brings the physics world up to date with the objects now, as queries do on their own.</summary>
    public void SyncTransforms() => SyncPoses(forQuery: true);

    internal void SyncForQuery()
    {
        if (processing) return;
        SyncPoses(forQuery: true);
    }

    void IEngineSystem.BeginFrame() => RestoreSimulatedPlacements();

    void IEngineSystem.FixedStep(float deltaTime) => Step(deltaTime);

    void IEngineSystem.Frame(float deltaTime) => ShowInterpolatedPlacements();

    // A city's thousands of colliders are taken in as its blocks are built, a slice of the loading
    // a frame, not all in the first step after.
    void IEngineSystem.SceneStepBuilt()
    {
        if (!processing) ProcessDirty();
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        ProcessDirty();
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (colliders[i].IsDestroyed) colliders.RemoveAt(i);
        }
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (bodies[i].IsDestroyed) bodies.RemoveAt(i);
        }
        movedPlacements.RemoveAll(static t => t.IsDestroyed);
        // Nobody is left to hear about what the unloaded scene's objects touched.
        DropPairsOfDestroyed();
        DropPendingExits();
    }

    private void WakeAll()
    {
        foreach (Rigidbody rb in bodies) rb.body?.SetActivationState(true);
    }

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
    }

    /// <summary>Carries out additions, removals and shape changes that are waiting.</summary>
    private void ProcessDirty()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && rebuildBodies.Count == 0 && roomBodies.Count == 0) return;
        processing = true;
        try
        {
            // Bodies first, so that colliders find the bodies above them.
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                Rigidbody rb = dirtyBodies[i];
                rb.queued = false;
                UpdateBodyPresence(rb);
            }
            dirtyBodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++)
            {
                Collider c = dirtyColliders[i];
                c.queued = false;
                UpdateColliderPresence(c);
            }
            dirtyColliders.Clear();
            for (int i = 0; i < rebuildBodies.Count; i++)
            {
                Rigidbody rb = rebuildBodies[i];
                rb.rebuildQueued = false;
                if (rb.body is not null) RebuildBody(rb);
            }
            rebuildBodies.Clear();
            for (int i = 0; i < roomBodies.Count; i++)
            {
                Rigidbody rb = roomBodies[i];
                rb.roomQueued = false;
                if (!rb.removed && !rb.IsDestroyed) MakeRoom(rb);
            }
            roomBodies.Clear();
        }
        finally
        {
            processing = false;
        }
    }

    private void UpdateBodyPresence(Rigidbody rb)
    {
        bool gone = rb.removed || rb.IsDestroyed;
        bool should = !gone && rb.GameObject.ActiveInHierarchy;
        if (should && rb.body is null) CreateBody(rb);
        else if (!should && rb.body is not null) RemoveBody(rb, keep: !gone);
        if (gone && rb.keptBody is { } kept)
        {
            world.Remove(kept);
            rb.keptBody = null;
        }
        else if (!gone && rb.body is null && rb.keptBody is null)
        {
            // Made while switched off (a car kept in stock): its library body is made now, not when it first drives out.
            RigidBody spare = world.CreateRigidBody();
            spare.Tag = rb;
            Park(spare);
            rb.keptBody = spare;
        }
        if (rb.removed) bodies.Remove(rb);
    }

    private void CreateBody(Rigidbody rb)
    {
        // A body switched off before comes back as it was made; its settings are applied below.
        RigidBody? body = rb.keptBody;
        rb.keptBody = null;
        if (body is null)
        {
            body = world.CreateRigidBody();
            body.Tag = rb;
        }
        rb.body = body;
        Transform t = rb.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        body.Position = p.ToJ();
        body.Orientation = q.ToJ();
        rb.simPosition = rb.prevPosition = p;
        rb.simRotation = rb.prevRotation = q;
        rb.writtenVersion = t.Version;
        rb.stepStartPosition = body.Position;
        rb.stepStartOrientation = body.Orientation;
        rb.hasTarget = false;
        ApplySettings(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.pendingVelocity.ToJ();
            body.AngularVelocity = rb.pendingAngularVelocity.ToJ();
        }
        rb.pendingVelocity = rb.pendingAngularVelocity = Vector3.Zero;
        rb.depth = 0;
        for (Transform? up = t.Parent; up is not null; up = up.Parent) rb.depth++;
        bodiesOrderDirty = true;

        // Colliders below that were static or belonged to a body further up now belong to this one.
        MarkCollidersBelow(t);
        MarkRebuild(rb);
    }

    /// <summary>Marks the colliders on an object and the active objects below it; walked by index, as a list's enumerator through its interface allocates.</summary>
    private void MarkCollidersBelow(Transform t)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && !c.IsDestroyed) MarkDirty(c);
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) MarkCollidersBelow(children[i]);
    }

    /// <summary>
    /// Takes a body out of the simulation. One that may come back (<paramref name="keep"/>) keeps its
    /// library body, made static and stripped of its shapes: nothing meets it, nothing moves it, and
    /// switching it on again allocates nothing.
    /// </summary>
    private void RemoveBody(Rigidbody rb, bool keep)
    {
        RigidBody body = rb.body!;
        foreach (Collider c in rb.colliders)
        {
            c.attached = null;
            c.simulated = false;
            triggers.Remove(c);
            // It becomes static, joins a body further up, or leaves with its object.
            MarkDirty(c);
        }
        rb.colliders.Clear();
        if (keep)
        {
            DetachShapes(body, rb.bodyShapes);
            Park(body);
            rb.keptBody = body;
        }
        else
        {
            world.Remove(body);
        }
        rb.bodyShapes.Clear();
        rb.body = null;
        movingTreeDirty = true;
        rb.showingInterpolated = false;
    }

    /// <summary>Leaves a library body without shapes that nothing meets or moves, ready to come back.</summary>
    private void Park(RigidBody body)
    {
        body.EnableCcd = false;
        body.MotionType = MotionType.Static;
        // Asleep at once: the library wakes a body by its island, and an island left awake but
        // unmarked would put the body straight back to sleep when it comes back within a step.
        if (body.Island.Bodies.Count == 1) world.ForceSleepIsland(body.Island);
    }

    private void UpdateColliderPresence(Collider c)
    {
        bool should = c.ShouldSimulate;
        Rigidbody? target = should && c.CanAttach ? FindBody(c) : null;
        if (c.simulated) TakeOut(c, endPairs: !should);
        if (should) PutIn(c, target);
        if (c.removed || c.IsDestroyed)
        {
            if (c.keptBody is { } kept) world.Remove(kept);
            c.keptBody = null;
            c.shapes.Clear();
            c.shapesVersion = -1;
        }
        else if (!c.simulated)
        {
            Prepare(c);
        }
        if (c.removed) colliders.Remove(c);
    }

    /// <summary>
    /// Makes the shapes, and a static collider's own body, of a collider out of play (switched off,
    /// or on an object switched off), as it will come into play: so that switching it on, the first
    /// time as any other, allocates nothing unless its shape or size changes meanwhile.
    /// </summary>
    private void Prepare(Collider c)
    {
        if (!c.HasGeometry) return;
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Rigidbody? owner = c.CanAttach ? OwnerOf(c) : null;
        if (owner is null)
        {
            if (!c.ShapesFit(forBody: false, scale, Vector3.Zero, Quaternion.Identity)) c.RebuildShapes(forBody: false, scale, Vector3.Zero, Quaternion.Identity);
            if (c.keptBody is null)
            {
                RigidBody spare = world.CreateRigidBody();
                spare.Tag = c;
                spare.MotionType = MotionType.Static;
                c.keptBody = spare;
            }
            return;
        }
        Vector3 offset = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        Transform bt = owner.Transform;
        if (!ReferenceEquals(t, bt))
        {
            Quaternion inverse = Quaternion.Inverse(bt.Rotation);
            offset = Vector3.Transform(t.Position - bt.Position, inverse);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
        }
        if (c.ShapesFit(forBody: true, scale, offset, rotation) || c.TryFollowOnBody(scale, offset, rotation)) return;
        c.RebuildShapes(forBody: true, scale, offset, rotation);
        if (owner.roomQueued) return;
        owner.roomQueued = true;
        roomBodies.Add(owner);
    }

    /// <summary>
    /// Grows the library body's own list of shapes to hold those of its colliders out of play too,
    /// by putting them on and taking them off again at once, so that they join it later growing
    /// nothing. Done once the body holds the shapes of its colliders in play.
    /// </summary>
    private void MakeRoom(Rigidbody owner)
    {
        if ((owner.body ?? owner.keptBody) is not { } holder) return;
        roomShapes.Clear();
        CollectWaitingShapes(owner.Transform, owner);
        foreach (RigidBodyShape s in roomShapes) holder.AddShape(s, MassInertiaUpdateMode.Preserve);
        DetachShapes(holder, roomShapes);
        roomShapes.Clear();
    }

    // The free shapes of the colliders out of play that belong to the body, on its object and below, up to the next body.
    private void CollectWaitingShapes(Transform t, Rigidbody owner)
    {
        if (t.GameObject.GetComponent<Rigidbody>() is { } other && !ReferenceEquals(other, owner) && !other.removed) return;
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || c.simulated || c.removed || c.IsDestroyed) continue;
            foreach (RigidBodyShape s in c.shapes)
            {
                if (s.RigidBody is null) roomShapes.Add(s);
            }
        }
        IReadOnlyList<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectWaitingShapes(children[i], owner);
    }

    /// <summary>The body a collider will belong to when its object is in play: the nearest one on it or above it, in play or not.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.removed && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    /// <summary>The nearest body in the simulation on the collider's object or above it.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.body is not null) return rb;
        }
        return null;
    }

    private void PutIn(Collider c, Rigidbody? target)
    {
        Transform t = c.Transform;
        c.simulated = true;
        c.attached = target;
        c.builtScale = t.LossyScale;
        c.syncedVersion = t.Version;
        if (target is null)
        {
            RigidBody? body = c.keptBody;
            bool kept = body is not null;
            c.keptBody = null;
            if (body is null)
            {
                body = world.CreateRigidBody();
                body.Tag = c;
                body.MotionType = MotionType.Static;
            }
            // Placed before the shapes go in, so that they enter the library's tree where they stand.
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            if (!c.ShapesFit(forBody: false, c.builtScale, Vector3.Zero, Quaternion.Identity))
            {
                c.RebuildShapes(forBody: false, c.builtScale, Vector3.Zero, Quaternion.Identity);
            }
            foreach (RigidBodyShape s in c.shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            if (kept && !c.IsTrigger) WakeTouching(c);
            c.ownBody = body;
            if (c.movedWhileStatic) movingTreeDirty = true;
            else staticTreeDirty = true;
        }
        else
        {
            if (c.keptBody is { } spare)
            {
                // Static no more: its own body is of no further use.
                world.Remove(spare);
                c.keptBody = null;
            }
            target.colliders.Add(c);
            MarkRebuild(target);
        }
        if (c.IsTrigger) triggers.Add(c);
    }

    /// <summary>
    /// Wakes the sleeping bodies a static collider touches as it comes back. A new library body is
    /// awake for its first step and so meets them; a kept one sleeps, and two sleepers never meet.
    /// </summary>
    private void WakeTouching(Collider c)
    {
        foreach (RigidBodyShape s in c.shapes)
        {
            candidates.Clear();
            world.DynamicTree.Query(candidates, s.WorldBoundingBox);
            foreach (IDynamicTreeProxy proxy in candidates)
            {
                if (proxy is not RigidBodyShape other || other.RigidBody is not { } body || body.IsActive || body.MotionType != MotionType.Dynamic) continue;
                if (proxy is not IColliderShape { Owner: var owner } || owner.IsTrigger || !CanInteract(c, owner)) continue;
                if (Overlap(s, other)) body.SetActivationState(true);
            }
        }
        candidates.Clear();
    }

    /// <summary>Takes a collider out of the simulation, keeping its shapes and any static body of its own for its return.</summary>
    private void TakeOut(Collider c, bool endPairs)
    {
        if (c.ownBody is { } own)
        {
            DetachShapes(own, c.shapes);
            c.keptBody = own;
            c.ownBody = null;
            if (c.movedWhileStatic) movingTreeDirty = true;
            else staticTreeDirty = true;
        }
        else if (c.attached is { } rb)
        {
            // Out of the body at once, so that the shapes are free for wherever the collider goes next.
            if (rb.body is { } body)
            {
                foreach (RigidBodyShape s in c.shapes)
                {
                    if (!ReferenceEquals(s.RigidBody, body)) continue;
                    body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    rb.bodyShapes.Remove(s);
                }
            }
            rb.colliders.Remove(c);
            MarkRebuild(rb);
            movingTreeDirty = true;
        }
        c.attached = null;
        c.simulated = false;
        triggers.Remove(c);
        if (endPairs) EndPairsOf(c);
    }

    /// <summary>Remakes a body's shapes from its colliders, with its centre of mass and inertia.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        RigidBody body = rb.body!;
        previousShapes.Clear();
        previousShapes.AddRange(rb.bodyShapes);
        DetachShapes(body, rb.bodyShapes);
        rb.bodyShapes.Clear();

        Transform bt = rb.Transform;
        Vector3 bodyPosition = bt.Position;
        Quaternion bodyRotation = bt.Rotation;
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        foreach (Collider c in rb.colliders)
        {
            Transform ct = c.Transform;
            c.builtScale = ct.LossyScale;
            c.syncedVersion = ct.Version;
            Vector3 offset = Vector3.Zero;
            Quaternion rotation = Quaternion.Identity;
            if (!ReferenceEquals(ct, bt))
            {
                offset = Vector3.Transform(ct.Position - bodyPosition, inverse);
                rotation = Quaternion.Normalize(inverse * ct.Rotation);
            }
            if (c.ShapesFit(forBody: true, c.builtScale, offset, rotation))
            {
                // Kept shapes still carry the last centre of mass taken off; it is worked out anew below.
                foreach (RigidBodyShape s in c.shapes)
                {
                    if (s is ColliderOffsetShape placed) placed.Translation = placed.Origin;
                }
            }
            else if (!c.TryFollowOnBody(c.builtScale, offset, rotation))
            {
                c.RebuildShapes(forBody: true, c.builtScale, offset, rotation);
            }
        }

        // Centre of mass of the solid shapes at even density, unless the game set one.
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (Collider c in rb.colliders)
        {
            if (c.IsTrigger) continue;
            foreach (RigidBodyShape s in c.shapes)
            {
                s.CalculateMassInertia(out _, out JVector com, out float m);
                weighted += com.ToNumerics() * m;
                volume += m;
            }
        }
        Vector3 center = rb.CustomCenterOfMass ?? (volume > 0f ? weighted / volume : Vector3.Zero);
        rb.centerLocal = center;

        JSymmetricMatrix inertia = default;
        float inertiaVolume = 0f;
        float minimumExtent = float.PositiveInfinity;
        foreach (Collider c in rb.colliders)
        {
            foreach (RigidBodyShape s in c.shapes)
            {
                if (s is ColliderOffsetShape offset) offset.Translation = offset.Origin - center.ToJ();
                body.AddShape(s, MassInertiaUpdateMode.Preserve);
                rb.bodyShapes.Add(s);
                if (c.IsTrigger) continue;
                s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                inertiaVolume += m;
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
                JVector half = (box.Max - box.Min) * 0.5f;
                minimumExtent = MathF.Min(minimumExtent, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            }
        }
        rb.minimumExtent = float.IsFinite(minimumExtent) ? minimumExtent : 0.5f;
        if (inertiaVolume > 0f && inertia.Determinant() > 1e-30f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, rb.Mass / inertiaVolume);
        }
        else
        {
            // A body without solid colliders turns like a ball of half a unit.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass);
        }
        body.SetMassInertia(inertia, rb.Mass);

        // The object's placement stays; the body's origin is its centre of mass.
        body.Position = (bodyPosition + Vector3.Transform(center, bodyRotation)).ToJ();
        body.Orientation = bodyRotation.ToJ();
        rb.stepStartPosition = body.Position;
        rb.stepStartOrientation = body.Orientation;
        ApplySettings(rb);

        // The same shapes back again (a hit box following its bone) only moved.
        if (SameShapes(previousShapes, rb.bodyShapes)) movingTreeMoved = true;
        else movingTreeDirty = true;
        previousShapes.Clear();
    }

    private static bool SameShapes(List<RigidBodyShape> a, List<RigidBodyShape> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i])) return false;
        }
        return true;
    }

    /// <summary>Takes shapes off a library body, leaving the shapes whole for another use.</summary>
    private static void DetachShapes(RigidBody body, List<RigidBodyShape> shapes)
    {
        // Many at once (a mesh) in one pass over the body's contacts; a few one by one, which allocates nothing.
        if (shapes.Count > 8)
        {
            body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
            return;
        }
        foreach (RigidBodyShape s in shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Hands a body's settings to the physics library.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        RigidBody? body = rb.body;
        if (body is null) return;
        MotionType wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted)
        {
            JVector v = body.Velocity, w = body.AngularVelocity;
            body.MotionType = wanted;
            if (wanted == MotionType.Dynamic)
            {
                body.Velocity = v;
                body.AngularVelocity = w;
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.hasTarget = false;
            rb.writtenVersion = rb.Transform.Version;
            rb.stepStartPosition = body.Position;
            rb.stepStartOrientation = body.Orientation;
            Transform t = rb.Transform;
            rb.simPosition = rb.prevPosition = t.Position;
            rb.simRotation = rb.prevRotation = t.Rotation;
        }
        body.AffectedByGravity = rb.UseGravity;
        float dt = engine.Time.FixedDeltaTime;
        body.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        body.SetActivationState(true);
    }

    private static float DampingPerStep(float drag, float dt)
    {
        // The share of velocity lost in one step; the same loss per second whatever the step.
        float keep = 1f / (1f + drag * dt);
        return Math.Clamp(1f - keep, 0f, 1f);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>The inverse inertia of a body in world space applied to a vector (angular change from a torque).</summary>
    internal static Vector3 InverseInertiaTimes(Rigidbody rb, Vector3 torque)
    {
        RigidBody? body = rb.body;
        if (body is null || rb.IsKinematic) return Vector3.Zero;
        JQuaternion q = body.Orientation;
        JVector local = JVector.ConjugatedTransform(torque.ToJ(), q);
        local = JVector.Transform(local, body.InverseInertia);
        return JVector.Transform(local, q).ToNumerics();
    }

    internal Bounds BoundsOf(Collider c)
    {
        if (!c.simulated || c.shapes.Count == 0) return new Bounds(c.Transform.Position, Vector3.Zero);
        Bounds? result = null;
        foreach (RigidBodyShape s in c.shapes)
        {
            RigidBody body = s.RigidBody;
            s.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
            var b = Bounds.FromMinMax(box.Min.ToNumerics(), box.Max.ToNumerics());
            if (result is { } r)
            {
                r.Encapsulate(b);
                result = r;
            }
            else
            {
                result = b;
            }
        }
        return result!.Value;
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            Collider ca = a.Owner, cb = b.Owner;
            // Triggers never push; their overlaps are found after the step.
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return owner.CanInteract(ca, cb);
        }
    }
}
