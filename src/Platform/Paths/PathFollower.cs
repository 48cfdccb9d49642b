using System.Numerics;

namespace ConcreteCrown.Platform.Paths;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at <see cref="Speed"/>, facing the way it
/// travels and banking into turns. It reports each waypoint it reaches (the first one as it
/// starts) and the path's end; it can stop, resume and pause for a number of seconds. A closed
/// path never ends: it goes round.
/// </summary>
public sealed class PathFollower : Behaviour
{
    private float distance;
    private float pauseLeft;
    private float bank;
    private Vector3 lastDirection;
    private int nextWaypoint;

    public WaypointPath? Path { get; set; }

    /// <summary>Units per second along the curve.</summary>
    public float Speed { get; set; } = 10f;

    /// <summary>Turn the object to face along the path.</summary>
    public bool FaceAlongPath { get; set; } = true;

    /// <summary>Keep the object level, turning only about the vertical (ground vehicles).</summary>
    public bool KeepUpright { get; set; }

    /// <summary>The steepest bank in a turn, degrees (0 flies flat).</summary>
    public float MaxBankAngle { get; set; } = 18f;

    /// <summary>Degrees of bank per degree a second of turning.</summary>
    public float BankPerTurnRate { get; set; } = 0.5f;

    /// <summary>How quickly the bank follows the turn, per second.</summary>
    public float BankResponse { get; set; } = 2.5f;

    public bool IsMoving { get; private set; }

    public bool IsPaused => pauseLeft > 0f;

    public float PauseLeft => pauseLeft;

    /// <summary>How far along the path the object is.</summary>
    public float Distance => distance;

    /// <summary>The last waypoint reached (-1 before the start).</summary>
    public int CurrentWaypointIndex { get; private set; } = -1;

    /// <summary>The current bank, degrees (positive rolls into a right turn).</summary>
    public float Bank => bank;

    /// <summary>Raised with the waypoint's index each time a new waypoint is reached.</summary>
    public event Action<PathFollower, int>? WaypointReached;

    /// <summary>Raised once when an open path's last waypoint is reached.</summary>
    public event Action<PathFollower>? PathEnded;

    /// <summary>Places the object on the first waypoint and sets off.</summary>
    public void StartMoving()
    {
        if (Path is null || Path.Count == 0) return;
        Path.Rebuild();
        distance = 0f;
        pauseLeft = 0f;
        bank = 0f;
        CurrentWaypointIndex = -1;
        nextWaypoint = 0;
        Path.Sample(0f, out Vector3 p, out lastDirection);
        IsMoving = true;
        Place(p, lastDirection);
        ReachWaypoints();
    }

    /// <summary>Stops where it is; <see cref="Resume"/> goes on from here.</summary>
    public void Stop()
    {
        IsMoving = false;
        pauseLeft = 0f;
    }

    public void Resume()
    {
        if (Path is not null && Path.Count > 0) IsMoving = true;
    }

    /// <summary>Holds still for <paramref name="seconds"/> of game time; a new pause replaces one already running.</summary>
    public void Pause(float seconds) => pauseLeft = MathF.Max(0f, seconds);

    protected override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves on by <paramref name="dt"/> seconds of travel (the per-frame step).</summary>
    public void Advance(float dt)
    {
        if (!IsMoving || Path is null || dt <= 0f) return;
        if (pauseLeft > 0f)
        {
            // The part of the frame left over after the pause is travelled, so a pause lasts exactly its time.
            if (dt <= pauseLeft)
            {
                pauseLeft -= dt;
                Settle(dt);
                return;
            }
            dt -= pauseLeft;
            pauseLeft = 0f;
        }
        float length = Path.Length;
        distance += Speed * dt;
        if (Path.Loop && length > 0f)
        {
            while (distance >= length && IsMoving)
            {
                // Going round: the rest of this lap's waypoints first, then the first one again.
                float beyond = distance - length;
                distance = length;
                ReachWaypoints();
                distance = beyond;
                nextWaypoint = 0;
            }
        }
        else if (distance >= length)
        {
            distance = length;
        }
        Path.Sample(distance, out Vector3 p, out Vector3 dir);
        UpdateBank(dir, dt);
        Place(p, dir);
        ReachWaypoints();
        if (!Path.Loop && distance >= length && IsMoving)
        {
            IsMoving = false;
            PathEnded?.Invoke(this);
        }
    }

    private void ReachWaypoints()
    {
        if (Path is null) return;
        int count = Path.Count;
        while (nextWaypoint < count && Path.DistanceOfWaypoint(nextWaypoint) <= distance + 1e-4f)
        {
            CurrentWaypointIndex = nextWaypoint++;
            WaypointReached?.Invoke(this, CurrentWaypointIndex);
            if (!IsMoving || IsDestroyed) return;
        }
    }

    // Waiting in the air, the bank eases back to level.
    private void Settle(float dt)
    {
        if (bank == 0f) return;
        bank = Axes.MoveTowards(bank, 0f, MathF.Max(1f, MathF.Abs(bank)) * BankResponse * dt);
        Place(Transform.Position, lastDirection);
    }

    private void UpdateBank(Vector3 dir, float dt)
    {
        float target = 0f;
        if (!KeepUpright && MaxBankAngle > 0f)
        {
            float before = MathF.Atan2(lastDirection.X, lastDirection.Z);
            float after = MathF.Atan2(dir.X, dir.Z);
            float turn = Axes.SignedDegrees((after - before) * Axes.Rad2Deg);
            float rate = turn / dt;
            target = Math.Clamp(rate * BankPerTurnRate, -MaxBankAngle, MaxBankAngle);
        }
        float k = 1f - MathF.Exp(-BankResponse * dt);
        bank += (target - bank) * k;
        lastDirection = dir;
    }

    private void Place(Vector3 position, Vector3 direction)
    {
        if (!FaceAlongPath)
        {
            Transform.Position = position;
            return;
        }
        Vector3 facing = KeepUpright ? direction with { Y = 0f } : direction;
        if (facing.LengthSquared() < 1e-8f) facing = Transform.Forward with { Y = KeepUpright ? 0f : Transform.Forward.Y };
        if (facing.LengthSquared() < 1e-8f) facing = Axes.Forward;
        Quaternion look = Axes.LookRotation(Vector3.Normalize(facing));
        // A right turn rolls the right side down: a negative turn about the forward axis in this left-handed frame.
        Quaternion roll = Quaternion.CreateFromAxisAngle(Axes.Forward, -bank * Axes.Deg2Rad);
        Transform.SetPositionAndRotation(position, look * roll);
    }
}
