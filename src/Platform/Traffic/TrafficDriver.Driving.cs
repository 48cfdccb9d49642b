using System.Numerics;

namespace ConcreteCrown.Platform.Traffic;

using Physics = ConcreteCrown.Platform.Physics.Physics;

public sealed partial class TrafficDriver
{
    private static readonly float[] CurveSamples = [0f, 4f, 8f, 14f, 22f, 32f, 44f];

    private float reverseLeft, bypassLeft, railSpeed, railHeight, reverseSteer = 1f;
    private Vector3 lastPosition;

    /// <summary>How far ahead of the front the nearest thing in the way is (infinity when the way is clear).</summary>
    public float Obstacle { get; private set; } = float.PositiveInfinity;

    /// <summary>What the rays saw last, for a look from outside.</summary>
    public Collider? Seen { get; private set; }

    /// <summary>One frame of driving: where to go, how fast, and the controls (or the glide along the lane).</summary>
    internal void Step(float dt)
    {
        bool brake = Brake;
        Brake = false;
        if (!Active || !routed || dt <= 0f) return;
        TrafficSystem system = System!;
        Transform t = Transform;
        Vector3 position = t.Position;
        Vector3 forward = Heading(t.Forward);
        Locate(position);
        Rigidbody? rb = Body;
        Speed = Mode == TrafficMode.Rail || rb is null ? railSpeed : Vector3.Dot(rb.Velocity, forward);

        Vector3 front = Front;
        bool direct = Pursue is { } target && IsAlive(target) && TrafficGraph.Flat(target.Position - position).Length() < PursueDirectRange;
        float look = Math.Clamp(2f + MathF.Abs(Speed) * 0.4f, 3.5f, 11f);
        Vector3 aim = direct ? Pursue!.Position : PointAhead(look);
        if (bypassLeft > 0f && !direct)
        {
            Vector3 along = Heading(PointAhead(look + 2f) - PointAhead(look));
            aim -= TrafficGraph.RightOf(along) * system.Graph.LaneWidth(route[1]);
        }

        float wanted = direct ? CruiseSpeed / 3.6f : CurveLimit(forward);

        WaitingAt = -1;
        float lineSpeed = float.PositiveInfinity;
        if (!direct && NextJunction(front, out int junction, out Vector3 entering, out Vector3 leaving, out float toStop) && ReservedJunction != junction)
        {
            if (toStop < system.ReserveDistance && system.TryReserve(this, junction, entering, leaving))
            {
                ReleaseReservation();
                ReservedJunction = junction;
            }
            else
            {
                WaitingAt = junction;
                lineSpeed = StopSpeed(toStop - 0.5f);
                wanted = MathF.Min(wanted, lineSpeed);
            }
        }
        if (brake) wanted = 0f;
        float free = wanted;

        float obstacle = system.CarAhead(this, front, forward, out TrafficDriver? ahead);
        if (Mode == TrafficMode.Physics && !Reversing)
        {
            float seen = Look(front, forward, aim, system, ref ahead);
            if (seen < obstacle) obstacle = seen;
        }
        // Queued behind a car that is itself waiting or moving is not being blocked.
        bool queued = ahead is not null && ahead.Blocked < BlockedTime * 0.5f && !ahead.Reversing && ahead.Active;
        // A queue that moves or waits at a junction is patience. Behind a car stopped for any other
        // reason (held for the player in the road, or stalled after a crash) it runs out: the car then
        // counts as blocked, and backs up and goes round like one blocked by anything else.
        bool turn = queued && (ahead!.InLine || ahead.Speed > 0.5f);
        HeldUp = queued && !turn ? HeldUp + dt : 0f;
        if (HeldUp > HeldUpPatience) queued = false;
        // At the stop line itself (a junction waited for farther off is not why it stands).
        InLine = lineSpeed < 1f || turn;
        if (bypassLeft > 0f && !queued) obstacle = MathF.Max(obstacle, Gap + 1.5f);
        wanted = MathF.Min(wanted, StopSpeed(obstacle - Gap));
        TargetSpeed = wanted;
        Obstacle = obstacle;

        // Progress is what the car really moved: a body at rest against a wall can still report a little speed.
        float moved = TrafficGraph.Flat(position - lastPosition).Length() / dt;
        lastPosition = position;
        bool wantsToMove = free > 1f && !(queued && obstacle < Gap + 4f);
        if (reverseLeft <= 0f && wantsToMove && moved < 0.5f) Blocked += dt;
        else if (moved > 1f || !wantsToMove) Blocked = 0f;
        if (wantsToMove) SinceProgress += dt;
        if (Blocked > BlockedTime)
        {
            Blocked = 0f;
            Unsticks++;
            reverseLeft = ReverseTime;
            // Where the way on lies decides the way round: the nose swings towards it while backing up.
            float side = Transform.InverseTransformDirection(aim - position).X;
            reverseSteer = MathF.Abs(side) < 0.5f ? 1f : -MathF.Sign(side);
            bypassLeft = MathF.Abs(side) < 0.5f ? ReverseTime + BypassTime : 0f;
        }
        reverseLeft = MathF.Max(0f, reverseLeft - dt);
        bypassLeft = MathF.Max(0f, bypassLeft - dt);

        if (Mode == TrafficMode.Physics) DrivePhysics(position, aim, wanted);
        else Glide(dt, wanted);
    }

    /// <summary>Takes the car off its physics and on to its lane (far from the player, unseen).</summary>
    internal void EnterRail()
    {
        if (Mode == TrafficMode.Rail) return;
        Mode = TrafficMode.Rail;
        railSpeed = MathF.Max(0f, Speed);
        Transform t = Transform;
        railHeight = GroundUnder(t.Position, t.Position.Y);
        if (Body is { } rb) rb.IsKinematic = true;
        t.SetPositionAndRotation(new Vector3(t.Position.X, railHeight, t.Position.Z), Upright(t.Forward));
        Car?.SetAIInput(0f, 0f, false);
    }

    /// <summary>Puts the car back on its wheels where it stands, moving on at the speed it glided at.</summary>
    internal void EnterPhysics()
    {
        if (Mode == TrafficMode.Physics) return;
        Mode = TrafficMode.Physics;
        Transform t = Transform;
        float ground = GroundUnder(t.Position, railHeight);
        t.SetPositionAndRotation(new Vector3(t.Position.X, ground + 0.02f, t.Position.Z), Upright(t.Forward));
        if (Body is not { } rb) return;
        rb.IsKinematic = false;
        rb.Velocity = Heading(t.Forward) * railSpeed;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Lifts a car that has sunk into the ground back on to it.</summary>
    internal void KeepOnGround()
    {
        Transform t = Transform;
        float ground = GroundUnder(t.Position, float.NaN);
        if (float.IsNaN(ground) || ground - t.Position.Y < 0.5f) return;
        t.Position = new Vector3(t.Position.X, ground + 0.05f, t.Position.Z);
        if (Body is { IsKinematic: false } rb) rb.Velocity = new Vector3(rb.Velocity.X, 0f, rb.Velocity.Z);
    }

    private void DrivePhysics(Vector3 position, Vector3 aim, float wanted)
    {
        CarController? c = Car;
        if (c is null) return;
        if (Body is { IsSleeping: true } sleeping && wanted > 0.3f) sleeping.WakeUp();
        Vector3 local = Transform.InverseTransformDirection(aim - position);
        float angle = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * Axes.Rad2Deg;
        if (local.Z < 0f) angle = MathF.CopySign(90f, local.X);
        float steer = Math.Clamp(angle / MathF.Max(1f, c.MaxSteerAngle), -1f, 1f);
        if (Reversing)
        {
            // Backing up with the wheels turned right swings the nose left.
            c.SetAIInput(-0.8f, reverseSteer, false);
            return;
        }
        float error = wanted - Speed;
        if (wanted < 0.3f && MathF.Abs(Speed) < 0.8f)
        {
            c.SetAIInput(0f, steer, true);
        }
        else if (error >= 0f)
        {
            c.SetAIInput(Math.Clamp(error * 0.35f + 0.2f, 0f, 1f), steer, false);
        }
        else if (Speed < 1.2f)
        {
            // Nearly stopped: the brake pedal would start reversing, the hand brake holds it.
            c.SetAIInput(0f, steer, true);
        }
        else
        {
            c.SetAIInput(Math.Clamp(error * 0.45f, -1f, -0.1f), steer, false);
        }
    }

    private void Glide(float dt, float wanted)
    {
        float rate = wanted > railSpeed ? 2.5f : 6f;
        railSpeed = Axes.MoveTowards(railSpeed, MathF.Max(0f, wanted), rate * dt);
        Speed = railSpeed;
        Vector3 next = PointAhead(railSpeed * dt);
        Vector3 heading = Heading(PointAhead(railSpeed * dt + 3f) - next);
        Transform t = Transform;
        Quaternion turn = Quaternion.Slerp(t.Rotation, Upright(heading), Axes.Clamp01(dt * 6f));
        t.SetPositionAndRotation(new Vector3(next.X, railHeight, next.Z), turn);
    }

    // The first junction ahead on the route, with the stop line's distance from the car's front.
    private bool NextJunction(Vector3 front, out int junction, out Vector3 entering, out Vector3 leaving, out float toStop)
    {
        TrafficSystem system = System!;
        TrafficGraph graph = system.Graph;
        for (int k = 1; k < RouteLength - 1; k++)
        {
            int n = route[k];
            int j = graph.JunctionOf(n);
            if (j < 0) continue;
            junction = j;
            entering = graph.Direction(route[k - 1], n);
            leaving = graph.Direction(n, route[k + 1]);
            Vector3 stop = graph.Position(n) - entering * (graph.JunctionHalfSize(j) + system.StopLineSetback);
            toStop = Vector3.Dot(TrafficGraph.Flat(stop - front), entering);
            // Past the line already (it came in without a reservation): it drives on out.
            if (toStop < -1.5f && k == 1) break;
            return true;
        }
        junction = -1;
        entering = leaving = Vector3.Zero;
        toStop = float.PositiveInfinity;
        return false;
    }

    // The nearest thing the rays from the front see: straight on and towards where it steers.
    private float Look(Vector3 front, Vector3 forward, Vector3 aim, TrafficSystem system, ref TrafficDriver? ahead)
    {
        float reach = 4f + Gap + MathF.Max(0f, Speed) * MathF.Max(0f, Speed) / (2f * Deceleration);
        float nearest = float.PositiveInfinity;
        Vector3 towardsAim = Heading(aim - front);
        for (int r = 0; r < 2; r++)
        {
            Vector3 direction = r == 0 ? forward : towardsAim;
            if (r == 1 && Vector3.Dot(direction, forward) > 0.995f) break;
            hits.Clear();
            int count = Physics.RaycastAll(front, direction, hits, reach, ObstacleMask, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < count; i++)
            {
                RaycastHit h = hits[i];
                Collider? collider = h.Collider;
                if (collider is null) continue;
                Rigidbody? other = collider.AttachedRigidbody;
                if (other is not null && ReferenceEquals(other, Body)) continue;
                if (Pursue is { } target && collider.Transform.IsChildOf(target.Root)) continue;
                if (h.Distance >= nearest) continue;
                nearest = h.Distance;
                Seen = collider;
                ahead = other is not null ? system.DriverOf(other) : null;
            }
        }
        hits.Clear();
        return nearest;
    }

    // The speed that lets the car slow down in time for every bend of its lane it can see: a turn
    // of a right angle wants the corner speed, and each metre before it allows a little more.
    private float CurveLimit(Vector3 forward)
    {
        float cruise = CruiseSpeed / 3.6f, corner = CornerSpeed / 3.6f;
        float limit = cruise;
        for (int i = 0; i < CurveSamples.Length; i++)
        {
            float d = CurveSamples[i];
            Vector3 at = PointAhead(d);
            Vector3 along = Heading(PointAhead(d + 3f) - at);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(forward, along), -1f, 1f)) * Axes.Rad2Deg;
            float there = Axes.Lerp(cruise, corner, Axes.Clamp01(turn / 90f));
            limit = MathF.Min(limit, MathF.Sqrt(there * there + 2f * Deceleration * d));
        }
        return limit;
    }

    private float StopSpeed(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * Deceleration * distance);

    private float GroundUnder(Vector3 at, float fallback)
    {
        hits.Clear();
        int count = Physics.RaycastAll(at + Axes.Up * 2.5f, -Axes.Up, hits, 8f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = fallback, top = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Collider is null || ReferenceEquals(h.Collider.AttachedRigidbody, Body)) continue;
            // Only what does not move (a car under it is no ground).
            if (h.Collider.AttachedRigidbody is { IsKinematic: false }) continue;
            if (h.Point.Y > top)
            {
                top = h.Point.Y;
                best = h.Point.Y;
            }
        }
        hits.Clear();
        return best;
    }

    private static Vector3 Heading(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length > 1e-5f ? v / length : Axes.Forward;
    }

    private static Quaternion Upright(Vector3 forward)
    {
        Vector3 h = Heading(forward);
        return Quaternion.CreateFromAxisAngle(Axes.Up, MathF.Atan2(h.X, h.Z));
    }
}
