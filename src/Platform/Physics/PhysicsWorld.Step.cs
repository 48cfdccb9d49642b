using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body asked to move farther than this in one step jumps instead of sweeping.</summary>
    private const float KinematicJumpDistance = 25f;

    private static readonly Comparison<Rigidbody> ByDepth = static (a, b) => a.depth.CompareTo(b.depth);

    private int stepIndex;

    /// <summary>Pushes placements that changed into the physics world.</summary>
    private void SyncPoses(bool forQuery)
    {
        ProcessDirty();
        if (movedPlacements.Count == 0) return;
        processing = true;
        try
        {
            for (int i = 0; i < movedPlacements.Count; i++)
            {
                Transform t = movedPlacements[i];
                t.placementQueued = false;
                SyncPlacement(t, forQuery);
            }
            movedPlacements.Clear();
        }
        finally
        {
            processing = false;
        }
        ProcessDirty();
    }

    private void SyncPlacement(Transform t, bool forQuery)
    {
        // Read first: a placement tells of its next change only once it has been read since the last.
        _ = t.Version;
        if (t.IsDestroyed) return;
        IReadOnlyList<Component> components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider c when ReferenceEquals(c.world, this):
                    SyncCollider(c);
                    break;
                case Rigidbody rb when ReferenceEquals(rb.world, this):
                    SyncBody(rb, forQuery);
                    break;
            }
        }
    }

    private void SyncCollider(Collider c)
    {
        if (!c.simulated) return;
        Transform t = c.Transform;
        int version = t.Version;
        if (version == c.syncedVersion) return;
        c.syncedVersion = version;
        if (c.ownBody is { } own)
        {
            if ((c.CanAttach && FindBody(c) is not null) || t.LossyScale != c.builtScale)
            {
                MarkDirty(c);
                return;
            }
            own.Position = t.Position.ToJ();
            own.Orientation = t.Rotation.ToJ();
            if (!c.movedWhileStatic)
            {
                // Its first move takes it from the still scenery's tree to the moving one.
                c.movedWhileStatic = true;
                staticTreeDirty = true;
                movingTreeDirty = true;
            }
            movingTreeMoved = true;
            return;
        }
        if (c.attached is not { } rb) return;
        if (!ReferenceEquals(FindBody(c), rb))
        {
            MarkDirty(c);
            return;
        }
        if (t.LossyScale != c.builtScale)
        {
            MarkRebuild(rb);
            return;
        }
        Transform bt = rb.Transform;
        if (ReferenceEquals(t, bt)) return;
        Quaternion inverse = Quaternion.Inverse(bt.Rotation);
        Vector3 offset = Vector3.Transform(t.Position - bt.Position, inverse);
        Quaternion rotation = Quaternion.Normalize(inverse * t.Rotation);
        if (Vector3.DistanceSquared(offset, c.bodyOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, c.bodyRotation)) < 0.999999f) MarkRebuild(rb);
    }

    private void SyncBody(Rigidbody rb, bool forQuery)
    {
        RigidBody? body = rb.body;
        if (body is null) return;
        Transform t = rb.Transform;
        int version = t.Version;
        if (version == rb.writtenVersion) return;
        rb.writtenVersion = version;
        movingTreeMoved = true;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (rb.IsKinematic)
        {
            if (rb.targetFromMove) return;
            rb.hasTarget = true;
            rb.targetPosition = p;
            rb.targetRotation = q;
            if (forQuery)
            {
                // Only the engine's own query trees need to see it there; the library's tree hears
                // of the move once, when the step sweeps the body from where it was.
                PlaceQuietly(body, (p + Vector3.Transform(rb.centerLocal, q)).ToJ(), q.ToJ());
                rb.movedForQuery = true;
            }
            return;
        }
        // Game code moved a dynamic body: it jumps there, keeping its velocity.
        body.Position = (p + Vector3.Transform(rb.centerLocal, q)).ToJ();
        body.Orientation = q.ToJ();
        rb.simPosition = rb.prevPosition = p;
        rb.simRotation = rb.prevRotation = q;
        rb.showingInterpolated = false;
    }

    private void Step(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt)) return;
        stepIndex++;
        SyncPoses(forQuery: false);
        if (bodiesOrderDirty)
        {
            bodies.Sort(ByDepth);
            bodiesOrderDirty = false;
        }
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        world.Step(dt, multiThread: MultiThreaded);
        movingTreeMoved = true;
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        DetectTriggers();
        DetectContacts();
        DeliverEvents();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        RigidBody? body = rb.body;
        if (body is null) return;
        rb.preStepCenter = body.Position.ToNumerics();
        if (rb.IsKinematic)
        {
            PrepareKinematic(rb, body, dt);
            rb.preStepVelocity = body.Velocity.ToNumerics();
            rb.preStepAngularVelocity = body.AngularVelocity.ToNumerics();
            return;
        }

        Vector3 dv = (rb.pendingForce / rb.Mass + rb.pendingAcceleration) * dt;
        Vector3 dw = (InverseInertiaTimes(rb, rb.pendingTorque) + rb.pendingAngularAcceleration) * dt;
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
        if (dv != Vector3.Zero || dw != Vector3.Zero)
        {
            body.Velocity += dv.ToJ();
            body.AngularVelocity += dw.ToJ();
            body.SetActivationState(true);
        }

        // Sweep bodies that would cover more than a tenth of their size in a step: the library lets
        // faster ones sink into what they hit before pushing them back out.
        Vector3 v = body.Velocity.ToNumerics();
        bool sweep = rb.ContinuousCollision || v.Length() * dt > 0.2f * rb.minimumExtent;
        if (body.EnableCcd != sweep) body.EnableCcd = sweep;
        rb.preStepVelocity = v;
        rb.preStepAngularVelocity = body.AngularVelocity.ToNumerics();
    }

    private static void PrepareKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.movedForQuery)
        {
            // A query placed the body early; the step sweeps it from where it was.
            PlaceQuietly(body, rb.stepStartPosition, rb.stepStartOrientation);
            rb.movedForQuery = false;
        }
        if (rb.targetFromMove)
        {
            rb.hasTarget = true;
        }
        if (!rb.hasTarget)
        {
            if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }

        Vector3 goal = rb.targetPosition + Vector3.Transform(rb.centerLocal, rb.targetRotation);
        Vector3 start = body.Position.ToNumerics();
        if (Vector3.Distance(goal, start) > KinematicJumpDistance)
        {
            body.Position = goal.ToJ();
            body.Orientation = rb.targetRotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Woken by hand: it is moved by its velocity, and placing it quietly wakes nothing.
        if (!body.IsActive) body.SetActivationState(true);
        body.Velocity = ((goal - start) / dt).ToJ();
        Quaternion delta = Quaternion.Normalize(rb.targetRotation * Quaternion.Inverse(body.Orientation.ToNumerics()));
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        Vector3 w = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        body.AngularVelocity = w.ToJ();
    }

    private void FinishBody(Rigidbody rb)
    {
        RigidBody? body = rb.body;
        if (body is null) return;
        Transform t = rb.Transform;
        if (rb.IsKinematic)
        {
            if (rb.hasTarget)
            {
                Vector3 goal = rb.targetPosition + Vector3.Transform(rb.centerLocal, rb.targetRotation);
                // Snap away the integration error only when it shows. The library's tree keeps the
                // box from the step, which is loose enough for that millimetre.
                bool off = Vector3.DistanceSquared(body.Position.ToNumerics(), goal) > 1e-6f;
                bool turned = MathF.Abs(Quaternion.Dot(body.Orientation.ToNumerics(), rb.targetRotation)) < 0.99999f;
                if (off || turned) PlaceQuietly(body, off ? goal.ToJ() : body.Position, turned ? rb.targetRotation.ToJ() : body.Orientation);
                if (rb.targetFromMove)
                {
                    t.SetPositionAndRotation(rb.targetPosition, rb.targetRotation);
                    rb.writtenVersion = t.Version;
                    rb.targetFromMove = false;
                }
                rb.hasTarget = false;
            }
            rb.stepStartPosition = body.Position;
            rb.stepStartOrientation = body.Orientation;
            return;
        }

        rb.prevPosition = rb.simPosition;
        rb.prevRotation = rb.simRotation;
        if (!body.IsActive && t.Version == rb.writtenVersion) return;
        Quaternion q = body.Orientation.ToNumerics();
        Vector3 p = body.Position.ToNumerics() - Vector3.Transform(rb.centerLocal, q);
        rb.simPosition = p;
        rb.simRotation = q;
        t.SetPositionAndRotation(p, q);
        rb.writtenVersion = t.Version;
        rb.showingInterpolated = false;
    }

    /// <summary>
    /// Places a body without telling the library's broad phase, whose tree update is the dearest part
    /// of a move; the shapes' boxes, which the engine's query trees read, follow at once.
    /// </summary>
    private static void PlaceQuietly(RigidBody body, JVector position, JQuaternion orientation)
    {
        ref RigidBodyData data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        foreach (RigidBodyShape s in body.Shapes) s.UpdateWorldBoundingBox();
    }

    /// <summary>Moves interpolated bodies to where they stand between the last two steps, for the late steps and drawing.</summary>
    private void ShowInterpolatedPlacements()
    {
        TimeState time = engine.Time;
        float alpha = time.FixedDeltaTime > 0f ? Math.Clamp((float)(time.FixedAccumulator / time.FixedDeltaTime), 0f, 1f) : 1f;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.body is null || rb.IsKinematic || !rb.Interpolate) continue;
            if (rb.prevPosition == rb.simPosition && rb.prevRotation == rb.simRotation) continue;
            Transform t = rb.Transform;
            if (t.Version != rb.writtenVersion) continue;
            t.SetPositionAndRotation(Vector3.Lerp(rb.prevPosition, rb.simPosition, alpha), Quaternion.Slerp(rb.prevRotation, rb.simRotation, alpha));
            rb.writtenVersion = t.Version;
            rb.showingInterpolated = true;
        }
    }

    /// <summary>Puts interpolated bodies back at their simulated placement before the frame's game code runs.</summary>
    private void RestoreSimulatedPlacements()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!rb.showingInterpolated) continue;
            rb.showingInterpolated = false;
            Transform t = rb.Transform;
            if (rb.body is null || t.Version != rb.writtenVersion) continue;
            t.SetPositionAndRotation(rb.simPosition, rb.simRotation);
            rb.writtenVersion = t.Version;
        }
    }
}
