using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contact points farther apart than this are near misses the solver watches, not touches.</summary>
    private const float TouchSlop = 0.01f;

    /// <summary>A touch lasts while its points stay this close, so that a swept stop short of a surface does not flicker.</summary>
    private const float KeepSlop = 0.1f;

    internal const int MaximumContactPoints = 8;

    /// <summary>Touching pairs made ready for each moving body as it joins, so that a tumbling body meeting new things in play takes them from the pool.</summary>
    private const int PairsPerBody = 6;
    private const ulong SpareContactIds = 1UL << 62;

    private readonly Dictionary<long, PhysicsPair> pairs = [];
    private readonly List<PhysicsPair> pairOrder = [];
    private readonly List<PhysicsPair> pendingExits = [];
    private readonly List<(PhysicsPair Pair, PairEvent Kind)> events = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly Stack<PhysicsPair> freePairs = new();
    private int pairsMade;
    private bool fullTriggerLook;
    private int triggerLookVersion = -1;

    private enum PairEvent
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Finds what every trigger overlaps after the step: any collider, static, kinematic or dynamic.
    /// Scenery that has never moved cannot start or stop overlapping other such scenery, so after
    /// one full look a still trigger only looks among the moving things, and its overlaps with still
    /// scenery carry over until the scenery changes.
    /// </summary>
    private void DetectTriggers()
    {
        if (triggers.Count == 0) return;
        UpdateQueryTrees();
        fullTriggerLook = staticTreeVersion != triggerLookVersion;
        triggerLookVersion = staticTreeVersion;
        int mask = queryMask;
        bool hitsTriggers = queryHitsTriggers;
        Collider? only = queryOnly;
        queryMask = LayerMask.AllLayers;
        queryHitsTriggers = true;
        queryOnly = null;
        try
        {
            for (int i = 0; i < triggers.Count; i++)
            {
                Collider t = triggers[i];
                if (!t.simulated) continue;
                bool still = IsStill(t) && !fullTriggerLook;
                foreach (RigidBodyShape ts in t.shapes)
                {
                    // The engine's own trees hold tight boxes, where the library's are grown for
                    // motion: fewer candidates reach the exact test.
                    overlapShapes.Clear();
                    JBoundingBox box = ts.WorldBoundingBox;
                    Vector3 min = box.Min.ToNumerics(), max = box.Max.ToNumerics();
                    if (!still) staticTree.Overlap(this, min, max, overlapShapes);
                    movingTree.Overlap(this, min, max, overlapShapes);
                    for (int k = 0; k < overlapShapes.Count; k++) Consider(t, ts, overlapShapes[k]);
                }
            }
        }
        finally
        {
            queryMask = mask;
            queryHitsTriggers = hitsTriggers;
            queryOnly = only;
            overlapShapes.Clear();
        }
    }

    private void Consider(Collider t, RigidBodyShape ts, RigidBodyShape os)
    {
        if (os is not IColliderShape { Owner: var other }) return;
        if (ReferenceEquals(other, t) || !other.simulated) return;
        if (other.attached is not null && ReferenceEquals(other.attached, t.attached)) return;
        // A pair of triggers is looked at once, from the one with the lower number.
        if (other.IsTrigger && other.InstanceId < t.InstanceId) return;
        if (!CanInteract(t, other)) return;
        long key = PairKey(t, other);
        pairs.TryGetValue(key, out PhysicsPair? pair);
        // A contact pair whose collider just became a trigger runs out first.
        if (pair is not null && (pair.SeenStep == stepIndex || !pair.IsTrigger)) return;
        if (!Overlap(ts, os)) return;
        pair ??= AddPair(key, t, other, trigger: true);
        pair.SeenStep = stepIndex;
        pair.Awake = true;
    }

    /// <summary>Static and never moved since it was put in: scenery.</summary>
    private static bool IsStill(Collider c) => c.ownBody is not null && !c.movedWhileStatic;

    /// <summary>An overlap between two pieces of still scenery lasts until a full look says otherwise.</summary>
    private bool CarriesOver(PhysicsPair pair) => pair.IsTrigger && !fullTriggerLook && IsStill(pair.A) && IsStill(pair.B);

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Reads the touching pairs off the library's contacts after the step.</summary>
    private void DetectContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody? body = bodies[i].body;
            if (body is null) continue;
            foreach (Arbiter arbiter in body.Contacts) ReadArbiter(arbiter);
        }
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        RigidBody body1 = arbiter.Body1, body2 = arbiter.Body2;
        Collider? c1 = OwnerOf(body1, cd.Key.Key1) ?? OwnerOf(body1, cd.Key.Key2);
        Collider? c2 = OwnerOf(body2, cd.Key.Key2) ?? OwnerOf(body2, cd.Key.Key1);
        if (c1 is null || c2 is null || ReferenceEquals(c1, c2)) return;
        // A contact the library still holds for a collider that has just become a trigger or left is not a touch.
        if (c1.IsTrigger || c2.IsTrigger || !c1.simulated || !c2.simulated) return;

        long key = PairKey(c1, c2);
        pairs.TryGetValue(key, out PhysicsPair? pair);
        if (pair is not null && pair.IsTrigger) return;
        bool firstThisStep = pair is null || pair.SeenStep != stepIndex;
        float slop = pair is { Entered: true } ? KeepSlop : TouchSlop;
        bool anyTouch = false;
        for (int k = 0; k < 4; k++)
        {
            // Low bits: contacts valid now; high bits: contacts the solver used this step (swept ones may be gone already).
            bool valid = (cd.UsageMask & (1u << k)) != 0;
            bool used = (cd.UsageMask & (1u << (k + 4))) != 0;
            if (!valid && !used) continue;
            ContactData.Contact contact = k switch
            {
                0 => cd.Contact0,
                1 => cd.Contact1,
                2 => cd.Contact2,
                _ => cd.Contact3,
            };
            JVector n = contact.Normal;
            JVector p1 = body1.Position + contact.RelativePosition1;
            JVector p2 = body2.Position + contact.RelativePosition2;
            float separation = JVector.Dot(p2 - p1, n);
            bool pushed = used && contact.Impulse > 0f;
            if (!pushed && !(valid && separation <= slop)) continue;
            if (!anyTouch)
            {
                anyTouch = true;
                if (pair is null)
                {
                    pair = AddPair(key, c1, c2, trigger: false);
                    firstThisStep = true;
                }
                if (firstThisStep)
                {
                    pair.SeenStep = stepIndex;
                    pair.ForA.contacts.Clear();
                    pair.ForB.contacts.Clear();
                    pair.ImpulseOnA = Vector3.Zero;
                    pair.Awake = body1.IsActive || body2.IsActive;
                }
            }
            // The library's normal points from the first body to the second.
            bool aIsFirst = ReferenceEquals(pair!.A, c1);
            Vector3 normalForA = aIsFirst ? -n.ToNumerics() : n.ToNumerics();
            Vector3 point = ((p1 + p2) * 0.5f).ToNumerics();
            pair.ImpulseOnA += normalForA * (contact.Impulse * world.SubstepCount);
            if (pair.ForA.contacts.Count < MaximumContactPoints)
            {
                pair.ForA.contacts.Add(new ContactPoint(point, normalForA, separation, pair.A, pair.B));
                pair.ForB.contacts.Add(new ContactPoint(point, -normalForA, separation, pair.B, pair.A));
            }
            if (pair.ForA.contacts.Count == 1)
            {
                // The velocity of B's material relative to A's at the first touch point; before the step for a new pair.
                bool useBefore = !pair.Entered;
                pair.RelativeVelocity = PointVelocity(pair.B, point, useBefore) - PointVelocity(pair.A, point, useBefore);
            }
        }
    }

    private static Collider? OwnerOf(RigidBody body, ulong shapeId)
    {
        switch (body.Tag)
        {
            case Collider own:
                return own;
            case Rigidbody rb:
                foreach (RigidBodyShape s in rb.bodyShapes)
                {
                    if (s.ShapeId == shapeId) return ((IColliderShape)s).Owner;
                }
                return null;
            default:
                return null;
        }
    }

    private static Vector3 PointVelocity(Collider c, Vector3 point, bool beforeStep)
    {
        Rigidbody? rb = c.attached;
        if (rb?.body is not { } body) return Vector3.Zero;
        if (beforeStep) return rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, point - rb.preStepCenter);
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());
    }

    private PhysicsPair AddPair(long key, Collider x, Collider y, bool trigger)
    {
        (Collider a, Collider b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        PhysicsPair pair;
        if (freePairs.Count > 0)
        {
            pair = freePairs.Pop();
        }
        else
        {
            pair = new PhysicsPair();
            pairsMade++;
        }
        pair.Init(a, b, trigger);
        pairs.Add(key, pair);
        pairOrder.Add(pair);
        return pair;
    }

    /// <summary>Keeps the pool, the pair table and its order list big enough for the bodies there are, so that the growing happens as a body joins, not during play.</summary>
    private void ReservePairs()
    {
        int wanted = bodies.Count * PairsPerBody;
        while (pairsMade < wanted)
        {
            freePairs.Push(new PhysicsPair());
            pairsMade++;
        }
        pairs.EnsureCapacity(pairsMade);
        pairOrder.EnsureCapacity(pairsMade);
        pendingExits.EnsureCapacity(pairsMade);
        events.EnsureCapacity(pairsMade);
        ReserveLibraryContacts(wanted);
    }

    /// <summary>
    /// Fills the physics library's own pool of contact records as far: a record made between two
    /// spare bodies of ours and given back at once waits in that pool for the next real contact.
    /// </summary>
    private void ReserveLibraryContacts(int wanted)
    {
        if (libraryContactsMade >= wanted) return;
        spareContacts.Clear();
        while (libraryContactsMade < wanted)
        {
            // Ids far above any the library gives its shapes, so no real contact is met or disturbed.
            ulong id = SpareContactIds + (ulong)libraryContactsMade++;
            world.GetOrCreateArbiter(id, id + 1, spareA, spareB, out Arbiter made);
            spareContacts.Add(made);
        }
        foreach (Arbiter made in spareContacts) world.Remove(made);
        spareContacts.Clear();
    }

    /// <summary>Ends every pair of a collider that left the simulation; the leave notices go out after the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = pairOrder.Count - 1; i >= 0; i--)
        {
            PhysicsPair pair = pairOrder[i];
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            pairOrder.RemoveAt(i);
            pairs.Remove(PairKey(pair.A, pair.B));
            pair.Ended = true;
            if (pair.Told) pendingExits.Add(pair);
            else Recycle(pair);
        }
    }

    private void Recycle(PhysicsPair pair)
    {
        pair.Release();
        freePairs.Push(pair);
    }

    private void DropPairsOfDestroyed()
    {
        for (int i = pairOrder.Count - 1; i >= 0; i--)
        {
            PhysicsPair pair = pairOrder[i];
            if (!pair.A.IsDestroyed && !pair.B.IsDestroyed) continue;
            pairOrder.RemoveAt(i);
            pairs.Remove(PairKey(pair.A, pair.B));
            pair.Ended = true;
            Recycle(pair);
        }
    }

    /// <summary>Drops leave notices still waiting, returning their pairs to the pool.</summary>
    private void DropPendingExits()
    {
        foreach (PhysicsPair pair in pendingExits) Recycle(pair);
        pendingExits.Clear();
    }

    private void DeliverEvents()
    {
        events.Clear();
        foreach (PhysicsPair pair in pendingExits) events.Add((pair, PairEvent.Exit));
        pendingExits.Clear();
        int kept = 0;
        for (int i = 0; i < pairOrder.Count; i++)
        {
            PhysicsPair pair = pairOrder[i];
            if (pair.SeenStep != stepIndex && CarriesOver(pair)) pair.SeenStep = stepIndex;
            if (pair.SeenStep == stepIndex || (!pair.IsTrigger && pair.SeenStep == stepIndex - 1))
            {
                if (pair.SeenStep != stepIndex)
                {
                    // A touch missing for one step is kept: the library drops a swept contact the step after it stops a body.
                    pairOrder[kept++] = pair;
                    continue;
                }
                if (!pair.Entered)
                {
                    pair.Entered = true;
                    events.Add((pair, PairEvent.Enter));
                }
                else if (pair.Awake)
                {
                    events.Add((pair, PairEvent.Stay));
                }
                pairOrder[kept++] = pair;
            }
            else
            {
                pairs.Remove(PairKey(pair.A, pair.B));
                pair.Ended = true;
                if (!pair.IsTrigger)
                {
                    pair.ForA.contacts.Clear();
                    pair.ForB.contacts.Clear();
                }
                events.Add((pair, PairEvent.Exit));
            }
        }
        pairOrder.RemoveRange(kept, pairOrder.Count - kept);

        // Triggers first, then contacts, each in the order the pairs met.
        IStepProbe? probe = engine.Probe;
        for (int pass = 0; pass < 2; pass++)
        {
            bool triggerPass = pass == 0;
            for (int i = 0; i < events.Count; i++)
            {
                (PhysicsPair pair, PairEvent kind) = events[i];
                if (pair.IsTrigger != triggerPass) continue;
                // A pair that ended during earlier notices gets its leave notice after the next step instead.
                if (kind != PairEvent.Exit && pair.Ended) continue;
                if (kind == PairEvent.Enter) pair.Told = true;
                if (!pair.IsTrigger)
                {
                    pair.ForA.RelativeVelocity = pair.RelativeVelocity;
                    pair.ForB.RelativeVelocity = -pair.RelativeVelocity;
                    pair.ForA.Impulse = pair.ImpulseOnA;
                    pair.ForB.Impulse = -pair.ImpulseOnA;
                }
                Tell(pair, kind, probe);
            }
        }
        foreach ((PhysicsPair pair, PairEvent kind) in events)
        {
            if (kind == PairEvent.Exit) Recycle(pair);
        }
        events.Clear();
    }

    private static void Tell(PhysicsPair pair, PairEvent kind, IStepProbe? probe)
    {
        TellObject(pair.ObjectA, pair, kind, forA: true, probe);
        if (pair.BodyObjectA is { } bodyA) TellObject(bodyA, pair, kind, forA: true, probe);
        TellObject(pair.ObjectB, pair, kind, forA: false, probe);
        if (pair.BodyObjectB is { } bodyB) TellObject(bodyB, pair, kind, forA: false, probe);
    }

    private static void TellObject(GameObject target, PhysicsPair pair, PairEvent kind, bool forA, IStepProbe? probe)
    {
        if (target.IsDestroyed) return;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            long mark = StepProbes.Mark(probe);
            try
            {
                if (pair.IsTrigger)
                {
                    Collider other = forA ? pair.B : pair.A;
                    switch (kind)
                    {
                        case PairEvent.Enter: b.RunOnTriggerEnter(other); break;
                        case PairEvent.Stay: b.RunOnTriggerStay(other); break;
                        default: b.RunOnTriggerExit(other); break;
                    }
                }
                else
                {
                    Collision collision = forA ? pair.ForA : pair.ForB;
                    switch (kind)
                    {
                        case PairEvent.Enter: b.RunOnCollisionEnter(collision); break;
                        case PairEvent.Stay: b.RunOnCollisionStay(collision); break;
                        default: b.RunOnCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Exception(b, ex);
            }
            StepProbes.Measured(probe, b, FrameStep.Touch, ref mark);
        }
    }
}
