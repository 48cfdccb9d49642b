using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// The guns a character owns and the one in its right hand (held at the rig's weapon socket):
/// picking up, switching, holstering, aiming and firing. For the player it reads the controls and
/// aims where the crosshair points; AI characters call <see cref="Aim"/> and <see cref="FireAt"/>.
/// With no gun in hand, fire punches.
/// </summary>
public sealed class ShooterManager : Behaviour
{
    private readonly List<Gun> guns = [];
    private readonly OwnColliders own = new();
    private ThirdPersonController? controller;
    private CharacterHealth? health;
    private Animator? animator;
    private MeleeAttack? melee;
    private float aimHold;

    /// <summary>The gun in hand, or null when holstered or unarmed.</summary>
    public Gun? CurrentGun { get; private set; }

    public bool HasGunInHand => CurrentGun is not null;

    public GunKind CurrentKind => CurrentGun?.Kind ?? GunKind.None;

    public IReadOnlyList<Gun> Guns => guns;

    public bool IsAiming { get; private set; }

    /// <summary>Reads the controls (the player); off for AI characters.</summary>
    public bool PlayerControlled { get; set; } = true;

    /// <summary>Where on the screen the crosshair is, in pixels.</summary>
    public Vector2 CrosshairScreenPosition => new(Camera.ScreenSize.X * 0.5f, Camera.ScreenSize.Y * 0.45f);

    /// <summary>Where the last aim ray met something (or its far end).</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Seconds a shot fired from the hip keeps the gun raised.</summary>
    public float HipFireAimTime { get; set; } = 0.6f;

    public int AimLayers { get; set; } = LayerMask.DefaultRaycastLayers;

    public event Action<GunKind>? GunChanged;

    protected override void Awake()
    {
        controller = GameObject.GetComponent<ThirdPersonController>();
        health = GameObject.GetComponent<CharacterHealth>();
        melee = GameObject.GetComponent<MeleeAttack>();
    }

    protected override void Start() => animator = GameObject.GetComponentInChildren<Animator>();

    /// <summary>The gun of that kind the character owns, if any.</summary>
    public Gun? GunOf(GunKind kind)
    {
        foreach (Gun g in guns)
        {
            if (g.Kind == kind && !g.IsDestroyed) return g;
        }
        return null;
    }

    /// <summary>
    /// Gives the character a gun (or, if it has one of that kind, that gun's starting rounds), and
    /// puts it in hand when <paramref name="equip"/>.
    /// </summary>
    public Gun AddGun(GunSettings settings, bool equip = true)
    {
        Gun? existing = GunOf(settings.Kind);
        if (existing is not null)
        {
            existing.AddAmmo(settings.StartCarried);
            if (equip) Equip(settings.Kind);
            return existing;
        }
        Gun gun = GunModels.Create(settings, Socket);
        gun.Transform.LocalPosition = Vector3.Zero;
        gun.Transform.LocalRotation = Quaternion.Identity;
        gun.GameObject.SetActive(false);
        guns.Add(gun);
        if (equip || CurrentGun is null) Equip(settings.Kind);
        return gun;
    }

    public Gun AddGun(GunKind kind, bool equip = true) => AddGun(GunSettings.For(kind), equip);

    /// <summary>Spare rounds for the gun of that kind; 0 when the character has none of it.</summary>
    public int AddAmmo(GunKind kind, int rounds) => GunOf(kind)?.AddAmmo(rounds) ?? 0;

    /// <summary>Puts the gun of that kind in hand; false when the character has none.</summary>
    public bool Equip(GunKind kind)
    {
        Gun? gun = kind == GunKind.None ? null : GunOf(kind);
        if (kind != GunKind.None && gun is null) return false;
        if (ReferenceEquals(gun, CurrentGun)) return true;
        if (CurrentGun is not null && !CurrentGun.IsDestroyed) CurrentGun.GameObject.SetActive(false);
        CurrentGun = gun;
        gun?.GameObject.SetActive(true);
        if (animator?.Controller is not null) animator.SetInteger(HumanoidController.WeaponType, (int)kind);
        GunChanged?.Invoke(kind);
        return true;
    }

    /// <summary>Puts the gun away (hands free for punches).</summary>
    public void Holster() => Equip(GunKind.None);

    /// <summary>The next owned gun in the order they were picked up, after the last one empty hands.</summary>
    public void NextWeapon()
    {
        if (guns.Count == 0) return;
        int at = CurrentGun is null ? -1 : guns.IndexOf(CurrentGun);
        Equip(at + 1 >= guns.Count ? GunKind.None : guns[at + 1].Kind);
    }

    /// <summary>Raises or lowers the gun in hand.</summary>
    public void Aim(bool raised)
    {
        IsAiming = raised && CurrentGun is not null;
        if (controller is not null) controller.IsAiming = IsAiming;
        if (animator?.Controller is not null) animator.SetBool(HumanoidController.Aim, IsAiming);
    }

    /// <summary>Fires the gun in hand at <paramref name="point"/> (punches with empty hands).</summary>
    public bool FireAt(Vector3 point)
    {
        if (health is not null && health.IsDead) return false;
        AimPoint = point;
        if (CurrentGun is null) return melee?.Punch() ?? false;
        if (!CurrentGun.Fire(point, Transform, isPlayer: PlayerControlled)) return false;
        if (animator?.Controller is not null) animator.SetTrigger(HumanoidController.Shoot);
        return true;
    }

    public bool Reload()
    {
        if (CurrentGun is null || !CurrentGun.Reload()) return false;
        if (animator?.Controller is not null) animator.SetTrigger(HumanoidController.Reload);
        return true;
    }

    /// <summary>
    /// Pixels from the crosshair's centre within which a body counts as covered: a character or a
    /// loose body the ring overlaps is aimed at even when the centre passes beside it (a pedestrian's
    /// ankles at ten metres are a few pixels wide).
    /// </summary>
    public float CrosshairRadius { get; set; } = 14f;

    /// <summary>Where the crosshair points in the world, from the main camera (ahead of the character without one).</summary>
    public Vector3 FindAimPoint()
    {
        float range = CurrentGun?.Settings.Range ?? 100f;
        Camera? cam = Camera.Main;
        own.Collect(GameObject);
        own.Hide();
        try
        {
            if (cam is null)
            {
                Vector3 from = Transform.Position + Vector3.UnitY * 1.5f;
                return Physics.Raycast(from, Transform.Forward, out RaycastHit ahead, range, AimLayers, QueryTriggerInteraction.Ignore)
                    ? ahead.Point
                    : from + Transform.Forward * range;
            }
            Vector2 centre = CrosshairScreenPosition;
            bool struck = CastThrough(cam, centre, range, out RaycastHit hit, out Vector3 far);
            if (struck && AimTargets.IsTarget(hit.Collider!)) return hit.Point;
            // The centre meets the street: a body the ring covers is what the player means.
            float best = float.PositiveInfinity;
            Vector3 chosen = default;
            for (int i = 0; i < RingProbes.Length; i++)
            {
                if (!CastThrough(cam, centre + RingProbes[i] * CrosshairRadius, range, out RaycastHit side, out _)) continue;
                if (!AimTargets.IsTarget(side.Collider!) || (struck && side.Distance > hit.Distance + 3f)) continue;
                float off = RingProbes[i].LengthSquared() * 1000f + side.Distance;
                if (off >= best) continue;
                best = off;
                chosen = AimTargets.CentreOf(side.Collider!, side.Point);
            }
            if (best < float.PositiveInfinity) return chosen;
            return struck ? hit.Point : far;
        }
        finally
        {
            own.Restore();
        }
    }

    // Half-way and at the rim of the ring, in eight directions; nearer the centre wins.
    private static readonly Vector2[] RingProbes = MakeRing();

    private static Vector2[] MakeRing()
    {
        var probes = new Vector2[16];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            probes[i] = d * 0.5f;
            probes[i + 8] = d;
        }
        return probes;
    }

    private bool CastThrough(Camera cam, Vector2 screenPoint, float range, out RaycastHit hit, out Vector3 far)
    {
        ScreenRay ray = cam.ScreenToRay(screenPoint);
        Vector3 origin = ray.Origin, dir = ray.Direction;
        // Start the ray level with the character, so nothing between the camera and the player is aimed at.
        float skip = MathF.Max(0f, Vector3.Dot(Transform.Position - origin, dir));
        origin += dir * skip;
        far = origin + dir * range;
        return Physics.Raycast(origin, dir, out hit, range, AimLayers, QueryTriggerInteraction.Ignore);
    }

    protected override void Update()
    {
        if (!PlayerControlled) return;
        bool dead = health is not null && health.IsDead;
        bool controls = !dead && (controller is null || (controller.Enabled && !controller.InputLocked));
        if (!controls)
        {
            if (IsAiming) Aim(false);
            return;
        }
        CharacterActions actions = CharacterActions.Current;
        if (actions.Pressed(CharacterAction.NextWeapon)) NextWeapon();
        if (actions.Pressed(CharacterAction.Holster)) Holster();
        if (actions.Pressed(CharacterAction.Reload)) Reload();
        if (actions.Pressed(CharacterAction.Melee)) melee?.Punch();

        bool wantsFire = CurrentGun is not null && CurrentGun.Settings.Automatic ? actions.Held(CharacterAction.Fire) : actions.Pressed(CharacterAction.Fire);
        if (wantsFire) aimHold = HipFireAimTime;
        else aimHold = MathF.Max(0f, aimHold - Time.DeltaTime);
        Aim(actions.Held(CharacterAction.Aim) || aimHold > 0f);
        if (wantsFire) FireAt(FindAimPoint());
        else if (IsAiming) AimPoint = FindAimPoint();
    }

    protected override void LateUpdate()
    {
        // The hand's pose only roughly points the gun; point it at the target so the barrel reads right.
        if (CurrentGun is null || CurrentGun.IsDestroyed) return;
        Transform gun = CurrentGun.Transform;
        Vector3 to = AimPoint - gun.Position;
        if (IsAiming && to.LengthSquared() > 0.25f) gun.Rotation = Axes.LookRotation(Vector3.Normalize(to));
        else gun.Rotation = Transform.Rotation * Axes.FromEuler(70f, 0f, 0f);
    }

    private Transform Socket
    {
        get
        {
            Transform? socket = Transform.FindDeep(HumanoidBones.WeaponSocket);
            if (socket is not null) return socket;
            var hand = new GameObject(HumanoidBones.WeaponSocket, Transform);
            hand.Transform.LocalPosition = new Vector3(0.25f, 1.25f, 0.35f);
            return hand.Transform;
        }
    }
}
