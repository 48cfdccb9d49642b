using System.Numerics;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A driver the player has thrown out of a car: once let go at the door, they run along the car's
/// side, clear of its nose or tail (away from the player), and on to the pavement a good way off,
/// where they stand. Whoever keeps the drivers collects them from there out of sight.
/// </summary>
public sealed class DriverFlight : Behaviour
{
    public const float RunSpeed = CivilianPanic.RunSpeed;

    /// <summary>Metres beyond the car's end the driver runs to before heading for the pavement.</summary>
    public const float ClearOfCar = 1.5f;

    /// <summary>How far along the road, from there, the pavement they run to lies.</summary>
    public const float FleeDistance = 16f;

    /// <summary>A run that has not arrived by then ends where it is.</summary>
    public const float MostSeconds = 12f;

    private enum Stage
    {
        Seated,
        Held,
        Clearing,
        Running,
        Standing,
    }

    private NavAgent? agent;
    private Animator? animator;
    private Stage stage;
    private long heldFrame;
    private Vector3 clear, along, goal;
    private float ranFor;
    private bool kerbFirst;

    /// <summary>Running from the car (past its end or along the pavement).</summary>
    public bool IsRunning => stage is Stage.Clearing or Stage.Running;

    /// <summary>The run is over: the driver stands on the pavement.</summary>
    public bool HasArrived => stage == Stage.Standing;

    /// <summary>
    /// The driver is held at <paramref name="at"/> beside the door of a car <paramref name="length"/>
    /// long, facing <paramref name="carForward"/>, while the player takes it; the run begins the
    /// first frame nobody holds them. <paramref name="player"/> is who they run from.
    /// </summary>
    public void HoldAtDoor(Vector3 at, Vector3 carCentre, Vector3 carForward, float length, Vector3 player)
    {
        heldFrame = Time.FrameCount;
        if (stage is not (Stage.Seated or Stage.Standing)) return;
        stage = Stage.Held;
        ranFor = 0f;
        carForward.Y = 0f;
        carForward = carForward.LengthSquared() > 1e-4f ? Vector3.Normalize(carForward) : Axes.Forward;
        // Towards whichever end of the car is farther from the player.
        along = Vector3.Dot(player - carCentre, carForward) > 0f ? -carForward : carForward;
        float past = Vector3.Dot(carCentre - at, along) + length * 0.5f + ClearOfCar;
        clear = at + along * MathF.Max(past, ClearOfCar);
    }

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        animator = GetComponentInChildren<Animator>();
    }

    // Back in a seat (or put away): nothing of the last run is left.
    protected override void OnDisable()
    {
        stage = Stage.Seated;
        if (agent != null) agent.Enabled = false;
    }

    protected override void Update()
    {
        switch (stage)
        {
            case Stage.Held when Time.FrameCount > heldFrame + 1:
                stage = Stage.Clearing;
                break;
            case Stage.Clearing:
                Clearing();
                break;
            case Stage.Running:
                Running();
                break;
        }
    }

    // Straight along the car's side: the way round it that does not go through it.
    private void Clearing()
    {
        float dt = Time.DeltaTime;
        ranFor += dt;
        Vector3 at = Transform.Position;
        Vector3 to = clear with { Y = at.Y };
        Vector3 step = to - at;
        float left = step.Length();
        if (left <= RunSpeed * dt)
        {
            Transform.Position = to;
            StartRunning();
            return;
        }
        Go(step / left, dt);
    }

    // Off the road at the nearest kerb first, then on along the pavement.
    private void StartRunning()
    {
        if (agent == null)
        {
            Stand();
            return;
        }
        Vector3 from = Transform.Position;
        kerbFirst = Navigation.SamplePosition(from + along * 3f, out NavHit kerb, 10f, WanderPoints.SidewalkMask);
        if (kerbFirst) from = kerb.Position;
        if (!PavementAhead(from, out goal))
        {
            Stand();
            return;
        }
        agent.Enabled = true;
        agent.Speed = RunSpeed;
        if (!agent.SetDestination(kerbFirst ? kerb.Position : goal)) Stand();
        else stage = Stage.Running;
    }

    private void Running()
    {
        ranFor += Time.DeltaTime;
        if (agent == null || !agent.Enabled)
        {
            Stand();
            return;
        }
        if (agent.PathPending) return;
        bool there = agent.RemainingDistance <= agent.StoppingDistance + 0.3f;
        if (there && kerbFirst)
        {
            kerbFirst = false;
            if (agent.SetDestination(goal)) return;
        }
        if (ranFor > MostSeconds || there || !agent.HasPath)
        {
            Stand();
            return;
        }
        Vector3 v = agent.DesiredVelocity with { Y = 0f };
        float speed = v.Length();
        if (speed > 0.05f) Face(v / speed);
        Pace(speed);
    }

    // The pavement a good way on along the road, or a little to either side of it.
    private bool PavementAhead(Vector3 from, out Vector3 point)
    {
        for (int i = 0; i < 3; i++)
        {
            float turn = i switch { 0 => 0f, 1 => 35f, _ => -35f };
            Vector3 dir = Axes.FromEuler(0f, turn, 0f).Rotate(along);
            if (Navigation.SamplePosition(from + dir * FleeDistance, out NavHit hit, 8f, WanderPoints.SidewalkMask))
            {
                point = hit.Position;
                return true;
            }
        }
        point = from;
        return false;
    }

    private void Go(Vector3 dir, float dt)
    {
        Transform.Position += dir * (RunSpeed * dt);
        Face(dir);
        Pace(RunSpeed);
    }

    private void Stand()
    {
        stage = Stage.Standing;
        if (agent != null) agent.Enabled = false;
        Pace(0f);
    }

    private void Face(Vector3 dir)
    {
        if (dir.LengthSquared() > 1e-4f) Transform.Rotation = Axes.LookRotation(dir);
    }

    private void Pace(float speed)
    {
        if (animator != null) animator.SetFloat(HumanoidController.Speed, speed);
    }
}
