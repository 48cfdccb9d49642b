using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// A kinematic capsule standing on its object's position (the feet): it slides along walls, steps
/// up curbs no higher than <see cref="StepOffset"/>, falls with gravity and lands. Movement is
/// checked with sphere sweeps up the capsule against every collider in <see cref="CollisionMask"/>,
/// static or moving, and any overlap left over (a car driving into it) is pushed out.
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    private const int SlideIterations = 4;
    private const float MinMove = 1e-5f;

    private readonly OwnColliders own = new();
    // Sized now: a list first filled mid-play would make its array then.
    private readonly List<Collider> overlaps = new(16);
    private CapsuleCollider? capsule;
    private float verticalSpeed;

    public float Radius { get; set; } = 0.3f;

    public float Height { get; set; } = 1.8f;

    /// <summary>The highest ledge walked onto without a jump.</summary>
    public float StepOffset { get; set; } = 0.35f;

    /// <summary>Gap kept between the capsule and what it touches, so sweeps never start inside.</summary>
    public float SkinWidth { get; set; } = 0.03f;

    /// <summary>Steepest ground stood on, in degrees.</summary>
    public float SlopeLimit { get; set; } = 50f;

    /// <summary>How far below the feet the ground is still followed while walking (down stairs and kerbs).</summary>
    public float SnapDistance { get; set; } = 0.4f;

    public float GravityScale { get; set; } = 1f;

    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;

    public bool IsGrounded { get; private set; }

    /// <summary>Raised on touching the ground after a fall or a jump, with the speed of the landing (metres a second, downwards).</summary>
    public event Action<float>? Landed;

    /// <summary>The normal of the ground stood on (up while in the air).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The velocity of the last move, from where the capsule actually went.</summary>
    public Vector3 Velocity { get; private set; }

    public float VerticalSpeed => verticalSpeed;

    /// <summary>Whether the last move was stopped by something at the sides.</summary>
    public bool HitWall { get; private set; }

    /// <summary>The capsule collider the motor keeps in line with its settings (made when missing).</summary>
    public CapsuleCollider Capsule => capsule ??= MakeCapsule();

    protected override void Awake()
    {
        _ = Capsule;
        RefreshOwnColliders();
    }

    /// <summary>Call after colliders were added to the character (body parts, held objects).</summary>
    public void RefreshOwnColliders()
    {
        Capsule.Center = new Vector3(0f, Height * 0.5f, 0f);
        Capsule.Radius = Radius;
        Capsule.Height = Height;
        own.Collect(GameObject);
    }

    /// <summary>Launches upwards when standing; false in the air.</summary>
    public bool Jump(float speed)
    {
        if (!IsGrounded) return false;
        verticalSpeed = speed;
        IsGrounded = false;
        return true;
    }

    /// <summary>Places the character without sweeping (respawn, leaving a vehicle).</summary>
    public void Teleport(Vector3 feet)
    {
        Transform.Position = feet;
        verticalSpeed = 0f;
        Velocity = Vector3.Zero;
        IsGrounded = false;
    }

    /// <summary>
    /// One step of walking: <paramref name="horizontalVelocity"/> along the ground (its Y is
    /// ignored), gravity and landing over <paramref name="deltaTime"/>.
    /// </summary>
    public void Move(Vector3 horizontalVelocity, float deltaTime)
    {
        if (deltaTime <= 0f || IsDestroyed) return;
        Vector3 start = Transform.Position;
        Vector3 feet = start;
        own.Hide();
        try
        {
            Depenetrate(ref feet);
            Vector3 flat = new Vector3(horizontalVelocity.X, 0f, horizontalVelocity.Z) * deltaTime;
            HitWall = false;
            feet = Slide(feet, flat);
            Vertical(ref feet, deltaTime);
        }
        finally
        {
            own.Restore();
        }
        Transform.Position = feet;
        Velocity = (feet - start) / deltaTime;
    }

    private Vector3 Slide(Vector3 feet, Vector3 move)
    {
        for (int i = 0; i < SlideIterations; i++)
        {
            float length = move.Length();
            if (length < MinMove) break;
            Vector3 dir = move / length;
            if (!Sweep(feet, dir, length + SkinWidth, out RaycastHit hit))
            {
                feet += move;
                break;
            }
            HitWall = true;
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            feet += dir * travel;
            Vector3 normal = new(hit.Normal.X, 0f, hit.Normal.Z);
            if (normal.LengthSquared() < 1e-8f) break;
            normal = Vector3.Normalize(normal);
            Vector3 rest = move - dir * travel;
            move = rest - normal * Vector3.Dot(rest, normal);
        }
        return feet;
    }

    // Spheres from just above the step height to the top of the head, so low kerbs pass under.
    private bool Sweep(Vector3 feet, Vector3 dir, float distance, out RaycastHit nearest)
    {
        nearest = default;
        bool any = false;
        float bottom = MathF.Min(StepOffset + Radius, Height - Radius);
        float top = Height - Radius;
        const int Spheres = 3;
        for (int i = 0; i < Spheres; i++)
        {
            float h = bottom + (top - bottom) * i / (Spheres - 1);
            if (!Physics.SphereCast(feet + new Vector3(0f, h, 0f), Radius, dir, out RaycastHit hit, distance, CollisionMask, QueryTriggerInteraction.Ignore)) continue;
            if (!any || hit.Distance < nearest.Distance) nearest = hit;
            any = true;
        }
        return any;
    }

    private void Vertical(ref Vector3 feet, float dt)
    {
        float gravity = Physics.Gravity.Y * GravityScale;
        bool wasGrounded = IsGrounded;
        verticalSpeed += gravity * dt;
        float fall = MathF.Max(0f, -verticalSpeed * dt);
        float probeRadius = Radius * 0.9f;
        Vector3 origin = feet + new Vector3(0f, StepOffset + probeRadius, 0f);
        float reach = StepOffset + fall + (wasGrounded && verticalSpeed <= 0f ? SnapDistance : 0f) + SkinWidth;
        IsGrounded = false;
        GroundNormal = Vector3.UnitY;
        if (verticalSpeed <= 0f
            && Physics.SphereCast(origin, probeRadius, -Vector3.UnitY, out RaycastHit ground, reach, CollisionMask, QueryTriggerInteraction.Ignore)
            && ground.Normal.Y >= MathF.Cos(SlopeLimit * Axes.Deg2Rad))
        {
            feet.Y = origin.Y - ground.Distance - probeRadius;
            float impact = -verticalSpeed;
            verticalSpeed = 0f;
            IsGrounded = true;
            GroundNormal = ground.Normal;
            if (!wasGrounded) Landed?.Invoke(impact);
            return;
        }
        float rise = verticalSpeed * dt;
        if (rise > 0f)
        {
            Vector3 head = feet + new Vector3(0f, Height - Radius, 0f);
            if (Physics.SphereCast(head, Radius, Vector3.UnitY, out RaycastHit ceiling, rise + SkinWidth, CollisionMask, QueryTriggerInteraction.Ignore))
            {
                rise = MathF.Max(0f, ceiling.Distance - SkinWidth);
                verticalSpeed = 0f;
            }
        }
        feet.Y += rise;
    }

    // Pushes the capsule out of anything that moved into it since the last step.
    private void Depenetrate(ref Vector3 feet)
    {
        float bottom = MathF.Min(StepOffset + Radius, Height - Radius);
        float top = Height - Radius;
        for (int s = 0; s < 3; s++)
        {
            float h = bottom + (top - bottom) * s / 2f;
            Vector3 centre = feet + new Vector3(0f, h, 0f);
            Physics.OverlapSphere(centre, Radius, overlaps, CollisionMask, QueryTriggerInteraction.Ignore);
            foreach (Collider c in overlaps)
            {
                Vector3 closest = c.ClosestPoint(centre);
                Vector3 away = centre - closest;
                away.Y = 0f;
                float d = away.Length();
                if (d < 1e-5f || d >= Radius) continue;
                Vector3 push = away / d * (Radius - d + SkinWidth * 0.5f);
                feet += push;
                centre += push;
            }
        }
        overlaps.Clear();
    }

    private CapsuleCollider MakeCapsule()
    {
        CapsuleCollider c = GameObject.GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        c.Center = new Vector3(0f, Height * 0.5f, 0f);
        c.Radius = Radius;
        c.Height = Height;
        c.Direction = 1;
        return c;
    }
}
