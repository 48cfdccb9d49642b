using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;
using RZ.Enemy;
using Physics = ConcreteCrown.Platform.Physics.Physics;

namespace ConcreteCrown.Game.Tests.Missions;

/// <summary>
/// Plays a scripted mission in the real gameplay scene the way a player would, through the input
/// path only: the left stick walks and drives, mouse movement turns the camera, the triggers aim
/// and fire, F gets in and out, the pointer presses the store's and the dialogs' drawn buttons.
/// It reads the running mission (its check points and their task kinds) and the world it sees
/// (enemies, vehicles, the walkable area for its route), never moves anything itself and never
/// deals damage: enemies fall to its own rounds. The player fights for real and is not healed.
/// </summary>
internal sealed class MissionBot : IDisposable
{
    public const float FrameTime = 1f / 30f;

    private const float ArriveDistance = 1.2f, RePlanSeconds = 2f, StuckSeconds = 1.6f;
    private const float EyeHeight = 1.45f, AimHeight = 1.15f;

    // How far from a fight's check point the bot gets out of a car to walk in.
    private const float StopShortOfFight = 22f;

    private readonly NavPath path = new();
    private readonly List<string> story = [];
    private readonly HashSet<Key> heldKeys = [];
    private readonly HashSet<Key> wantedKeys = [];
    private readonly List<Target> targets = [];
    private readonly List<RaycastHit> hits = [];
    private Vector2 pointer;
    private Vector2 stick, lastStick = new(float.NaN);
    private float aimTrigger, fireTrigger, lastAim = float.NaN, lastFire = float.NaN;
    private int pathCorner;
    private float planAge = float.MaxValue;
    private Vector3 plannedFor;
    private Vector3 stuckFrom;
    private float stuckClock, unstickFor;
    private int unstickTurn, stuckTimes;
    private GameObject? boarding;
    private float unstickSeconds = 0.8f;
    private int routeMask = Navigation.AllAreas;

    public MissionBot(int mission, int cash = 2000, int seed = 7)
    {
        Mission = mission;
        Host = new HeadlessHost(engine =>
        {
            GameScenes.Register(engine.Scenes);
            PlayModeState.Of(engine).Chosen = GameType.Mission;
        }, seed: seed)
        { FrameTime = FrameTime };
        Host.Store.SetInt("GameMission", mission);
        Host.Store.SetInt("TotalCash", cash);
        Host.LoadScene(GameScenes.Gameplay);
        pointer = Camera.ScreenSize * 0.5f;
        Host.PointerMove(pointer);
        Host.Step();
        Controller = RZ_GameController.Instance!;
        Player = Controller.player!;
        Script = Player.GetComponent<RZ_MissionManager>()!;
        Drive = Player.GetComponent<DriveVehicle>()!;
        Health = Player.GetComponent<CharacterHealth>()!;
    }

    public int Mission { get; }

    public HeadlessHost Host { get; }

    public RZ_GameController Controller { get; }

    public GameObject Player { get; }

    public RZ_MissionManager Script { get; }

    public DriveVehicle Drive { get; }

    public CharacterHealth Health { get; }

    public UIManager Hud => (UIManager)Controller.RefClass.UiManager!;

    /// <summary>Game time played since the bot took over, in seconds.</summary>
    public float GameSeconds { get; private set; }

    /// <summary>When each task was done, in game seconds from the start.</summary>
    public List<float> TaskTimes { get; } = [];

    /// <summary>How things stood as each task was ticked off.</summary>
    public List<TaskRecord> Records { get; } = [];

    public int ShotsFired { get; private set; }

    /// <summary>The stored cash when the last task played was ticked off (before any reward).</summary>
    public int CashAtLastTask { get; private set; }

    /// <summary>What the bot did and saw, for a failing test to say where it got stuck.</summary>
    public string Story => string.Join(Environment.NewLine, story.TakeLast(40));

    public int TaskCount => Script.maxMissionPoints;

    public RZ_MissionManager.Detail? Task(int i) => i >= 0 && i < Script.missionPoints.detail.Length ? Script.missionPoints.detail[i] : null;

    public bool Done(int i) => Task(i) is { isCompleted: true };

    public bool Failed => Hud.MissionFailed is { } f && f.GameObject.ActiveSelf;

    public bool Completed => Hud.MissionCompleted is { } c && c.GameObject.ActiveSelf;

    /// <summary>
    /// Plays tasks from the first until <paramref name="tasks"/> are done (all by default) or
    /// <paramref name="maxSeconds"/> of game time pass, then, when the mission is over, waits
    /// for the completed dialog. True when every asked task was done.
    /// </summary>
    public bool Play(int tasks = int.MaxValue, float maxSeconds = 900f)
    {
        int last = Math.Min(tasks, TaskCount);
        float until = GameSeconds + maxSeconds;
        for (int i = 0; i < last; i++)
        {
            RZ_MissionManager.Detail? task = Task(i);
            if (task is null)
            {
                Note($"task {i} is missing from the table");
                return false;
            }
            Note($"task {i}: {task.type}");
            stuckDriving = 0;
            if (!PlayTask(i, until)) return false;
            Note($"task {i} done at {TaskTimes[^1]:F0} s");
        }
        Release();
        if (last == TaskCount) return Wait(() => Completed, 5f);
        return true;
    }

    private bool PlayTask(int i, float until)
    {
        RZ_MissionManager.Detail task = Task(i)!;
        if (!Wait(() => task.checkPoint is { } p && (p.ActiveSelf || Reached(i)), 5f))
        {
            Note($"check point {i} never came up");
            return false;
        }
        GameObject point = task.checkPoint!;
        Vector3 at = point.Transform.Position;
        bool fight = task.type is MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle;
        while (!Done(i))
        {
            if (GameSeconds > until || Failed)
            {
                Note(Failed ? "the mission failed" : $"out of time at task {i}");
                return false;
            }
            if (Health.IsDead)
            {
                Note("the player was killed");
                return false;
            }
            if (AnswerCalls()) continue;
            if (Busy())
            {
                Idle();
                continue;
            }
            bool reached = Reached(i);
            if (Every(5f)) Note($"at {Fmt(Player.Transform.Position)}, check point {Fmt(at)}{(reached ? " reached" : "")}, health {Health.Health:F0}{(Riding()?.GetComponent<VehicleHealth>() is { } ride ? $", the ride's {ride.Fraction:P0}" : "")}");
            if (fight && (reached || task.type != MissionTypes.TanksBattle) && FightStep()) continue;
            if (!reached)
            {
                // A fight is walked into: the car is left short of it, not parked in the line of fire.
                if (fight && Riding() is { } car && car.GetComponent<CarComponents>() is { isWeaponaryVehicle: false } && Flat(at - car.Transform.Position).Length() < StopShortOfFight)
                {
                    Note("leaving the car short of the fight");
                    GetOut();
                    continue;
                }
                Travel(at, fight ? 2f : 1f);
                continue;
            }
            switch (task.type)
            {
                case MissionTypes.PickYourWeapon: Shop(); break;
                case MissionTypes.GetVehicle or MissionTypes.GetTank or MissionTypes.GetHeli: GetIn(task.type, at); break;
                default: Hunt(at); break;
            }
        }
        return true;
    }

    // A phone job offered in the middle of a mission: turned down, as a player on a mission would.
    private bool AnswerCalls()
    {
        if (Hud.CallerPanel is not { ActiveInHierarchy: true } panel) return false;
        if (panel.GetComponentInChildren<MissionCaller>()?.noBtn is not { ActiveInHierarchy: true } no)
        {
            Idle();
            return true;
        }
        Note("turning down a phone call");
        Press(no);
        return true;
    }

    private bool Reached(int i) => Script.missionIndex == i && Task(i) is { checkPoint: { ActiveSelf: false } };

    // A camera look (a store's display, a commando drop) or the get-in sequence holds the controls.
    private bool Busy() => Drive.InVehicleSequence && !Drive.Seated || CameraLook;

    private bool CameraLook => Controller.RefClass.MissionCamera is MissionCamera { Enabled: true, isLerp: true } && !AtStore;

    private bool AtStore => Script.StorePromptShown || Hud.WeaponStore is { IsOpen: true };

    // ---- getting about ----

    /// <summary>One frame towards <paramref name="goal"/>: on foot, at the wheel or at the controls of the helicopter.</summary>
    private void Travel(Vector3 goal, float arrive)
    {
        switch (Riding())
        {
            case null: Walk(goal, arrive); break;
            case { } v when v.GetComponentInChildren<HelicopterController>() is { } heli: Fly(heli, goal); break;
            case { } v when stuckDriving >= 4 && v.GetComponent<CarComponents>() is { isWeaponaryVehicle: false }:
                Note("the car keeps running into things: on foot from here");
                GetOut();
                break;
            case { } v: DriveTo(v, goal); break;
        }
    }

    private void Walk(Vector3 goal, float arrive)
    {
        Vector3 me = Player.Transform.Position;
        Vector3 next = NextCorner(me, goal, arrive, out bool stuck);
        Vector3 to = Flat(next - me);
        if (to.LengthSquared() < 0.01f)
        {
            Idle();
            return;
        }
        Vector3 dir = Vector3.Normalize(to);
        if (stuck) dir = Sideways(dir);
        WalkAlong(dir, sprint: Flat(goal - me).Length() > 8f && !stuck);
        LookYaw(Yaw(dir), 6f);
        Step();
    }

    // The stick pushed towards a world direction, whatever way the camera faces.
    private void WalkAlong(Vector3 dir, bool sprint)
    {
        float yaw = FootCamera?.Yaw ?? 0f;
        Vector3 local = Vector3.Transform(dir, Axes.FromEuler(0f, -yaw, 0f));
        stick = new Vector2(local.X, local.Z);
        Want(Key.LeftShift, sprint);
    }

    private Vector3 NextCorner(Vector3 me, Vector3 goal, float arrive, out bool stuck)
    {
        planAge += FrameTime;
        if (planAge > RePlanSeconds || Vector3.DistanceSquared(goal, plannedFor) > 1f || pathCorner >= path.Corners.Count)
        {
            planAge = 0f;
            plannedFor = goal;
            pathCorner = 1;
            // A car keeps to the roads where they lead; a walker, or a car off them, goes anywhere walkable.
            bool found = routeMask != Navigation.AllAreas && Navigation.CalculatePath(me, goal, routeMask, path) && path.Status == NavPathStatus.Complete && path.Corners.Count >= 2;
            if (!found && (!Navigation.CalculatePath(me, goal, Navigation.AllAreas, path) || path.Corners.Count < 2))
            {
                path.ClearCorners();
                stuck = Stuck(me);
                return goal;
            }
        }
        while (pathCorner < path.Corners.Count - 1 && Passed(path.Corners[pathCorner], path.Corners[pathCorner + 1], me)) pathCorner++;
        stuck = Stuck(me);
        Vector3 corner = path.Corners[Math.Min(pathCorner, path.Corners.Count - 1)];
        // The route ends where the area does; the last steps go straight for the point itself.
        return pathCorner >= path.Corners.Count - 1 && Flat(goal - me).Length() > arrive * 0.5f ? goal : corner;
    }

    // A corner where the way climbs (the foot of a stair) is met closely, or the bot cuts across beside the steps.
    private static bool Passed(Vector3 corner, Vector3 next, Vector3 me)
    {
        float near = MathF.Abs(next.Y - corner.Y) > 0.5f ? 0.35f : ArriveDistance;
        return Flat(corner - me).Length() < near;
    }

    // No headway for a while: a few frames sideways, then the route is planned again.
    private bool Stuck(Vector3 me)
    {
        if (unstickFor > 0f)
        {
            unstickFor -= FrameTime;
            if (unstickFor <= 0f) planAge = float.MaxValue;
            return unstickFor > 0f;
        }
        stuckClock += FrameTime;
        if (Flat(me - stuckFrom).Length() > 0.8f)
        {
            stuckFrom = me;
            stuckClock = 0f;
        }
        if (stuckClock < StuckSeconds) return false;
        stuckClock = 0f;
        unstickFor = unstickSeconds;
        unstickTurn++;
        stuckTimes++;
        Note($"stuck at {Fmt(me)}, stepping aside");
        return true;
    }

    private Vector3 Sideways(Vector3 dir)
    {
        var side = new Vector3(dir.Z, 0f, -dir.X);
        return unstickTurn % 2 == 0 ? side : -side;
    }

    private void DriveTo(GameObject vehicle, Vector3 goal)
    {
        Transform body = vehicle.Transform;
        Vector3 me = body.Position;
        int before = stuckTimes;
        unstickSeconds = 1.6f;
        routeMask = 1 << Navigation.RoadArea;
        Vector3 next = NextCorner(me, goal, 4f, out _);
        routeMask = Navigation.AllAreas;
        unstickSeconds = 0.8f;
        stuckDriving += stuckTimes - before;
        // Aim a few metres along the route past the corner, so the car takes corners in an arc.
        Vector3 to = Flat(Ahead(me, next, 5f) - me);
        float distance = Flat(goal - me).Length();
        Vector3 velocity = vehicle.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        float speed = Vector3.Dot(velocity, body.Forward);
        float turn = to.LengthSquared() > 0.01f ? Axes.SignedDegrees(Yaw(to) - Yaw(body.Forward)) : 0f;
        float wanted = Math.Clamp(distance * 0.5f, 3f, 12f) * (MathF.Abs(turn) > 45f ? 0.4f : 1f);
        float throttle = Math.Clamp((wanted - speed) * 0.4f, -1f, 1f);
        float steer = Math.Clamp(turn / 30f, -1f, 1f);
        // Something standing in the way the route does not know of (a parked car): swerve to the freer side.
        float clear = Clearance(vehicle, 0f);
        if (clear < 9f)
        {
            float left = Clearance(vehicle, -25f), right = Clearance(vehicle, 25f);
            steer = Math.Clamp(steer + (right >= left ? 1f : -1f) * (9f - clear) / 4f, -1f, 1f);
            wanted = MathF.Min(wanted, 4f);
            throttle = Math.Clamp((wanted - speed) * 0.4f, -1f, 1f);
        }
        if (unstickFor > 0f)
        {
            // Backing out of whatever it ran into, wheels the other way.
            throttle = -1f;
            steer = -steer;
        }
        stick = new Vector2(steer, throttle);
        Step();
    }

    // How far ahead, turned by some degrees, the vehicle has room before it meets something.
    private float Clearance(GameObject vehicle, float degrees)
    {
        Transform body = vehicle.Transform;
        Vector3 dir = Vector3.Transform(Vector3.Normalize(Flat(body.Forward) + new Vector3(0f, 0f, 1e-4f)), Axes.FromEuler(0f, degrees, 0f));
        Vector3 from = body.Position + Vector3.UnitY * 0.8f;
        hits.Clear();
        Physics.RaycastAll(from, dir, hits, 12f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (RaycastHit hit in hits)
        {
            if (hit.Collider is not { } c || c.Transform.IsChildOf(body) || c.Transform.IsChildOf(Player.Transform)) continue;
            return hit.Distance;
        }
        return 12f;
    }

    // Times a ride ran into something this task; past a few, the player gets out and walks.
    private int stuckDriving;

    private Vector3 Ahead(Vector3 me, Vector3 next, float reach)
    {
        float left = reach - Flat(next - me).Length();
        for (int i = pathCorner + 1; left > 0f && i < path.Corners.Count; i++)
        {
            Vector3 leg = Flat(path.Corners[i] - next);
            float length = leg.Length();
            if (length >= left) return next + leg / length * left;
            left -= length;
            next = path.Corners[i];
        }
        return next;
    }

    private void Fly(HelicopterController heli, Vector3 goal)
    {
        Rigidbody? body = heli.HelicopterModel;
        if (body is null)
        {
            Idle();
            return;
        }
        Vector3 me = body.Position;
        Vector3 to = Flat(goal - me);
        float distance = to.Length();
        float cruise = CruiseHeight;
        // Over the point it comes down into the check point's volume.
        float height = distance < 12f ? goal.Y + 6f : cruise;
        float climbRate = body.Velocity.Y;
        bool up = me.Y < height - 1f && climbRate < 3f || climbRate < -4f;
        bool down = me.Y > height + 1f && climbRate > -3f;
        Want(Key.Space, up);
        Want(Key.LeftShift, down && !up);
        Vector3 forward = Flat(body.Transform.Forward);
        float turn = distance > 0.5f && forward.LengthSquared() > 1e-4f ? Axes.SignedDegrees(Yaw(to) - Yaw(forward)) : 0f;
        float ahead = Vector3.Dot(Flat(body.Velocity), forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ);
        float wanted = me.Y < cruise - 8f && distance > 20f ? 0f : Math.Clamp(distance * 0.25f, 0f, 14f) * MathF.Max(0f, 1f - MathF.Abs(turn) / 60f);
        float push = Math.Clamp((wanted - ahead) * 0.3f, -1f, 1f);
        stick = new Vector2(Math.Clamp(turn / 25f, -1f, 1f), push);
        Step();
    }

    // Clear of the tallest building, with room to spare.
    private float CruiseHeight
    {
        get
        {
            float top = 0f;
            if (CityMap.Current is { } map)
            {
                foreach (CityBuilding b in map.Layout.Buildings) top = MathF.Max(top, b.Height);
            }
            return top + 12f;
        }
    }

    private GameObject? Riding()
    {
        if (!Drive.Seated && !Drive.InVehicleSequence && Player.Transform.Parent is null) return null;
        GameObject? root = null;
        for (Transform? up = Player.Transform.Parent; up is not null; up = up.Parent)
        {
            if (up.GetComponent<Rigidbody>() is not null) root = up.GameObject;
        }
        return root;
    }

    // ---- vehicles ----

    private void GetIn(MissionTypes kind, Vector3 near)
    {
        GameObject? wanted = kind switch
        {
            MissionTypes.GetTank => Controller.tank,
            MissionTypes.GetHeli => Controller.heli,
            _ => NearestParkedCar(near),
        };
        if (wanted is null)
        {
            Note($"no vehicle for {kind} near {Fmt(near)}");
            Idle();
            return;
        }
        if (Riding() is { } other && other != wanted)
        {
            GetOut();
            return;
        }
        Vector3 door = DoorOf(wanted);
        if (Drive.NearestInReach(Player.Transform.Position) == wanted)
        {
            Note($"getting into {wanted.Name}");
            boarding = wanted;
            Release();
            Host.TapKey(Key.F);
            Step();
            Wait(() => Drive.Seated || !Drive.InVehicleSequence && Riding() is not null, 15f);
            return;
        }
        Walk(door, 0.6f);
    }

    private void GetOut()
    {
        Release();
        Note("getting out");
        Host.TapKey(Key.F);
        Step();
        Wait(() => !Drive.InVehicleSequence && Riding() is null, 15f);
        Idle();
    }

    private static Vector3 DoorOf(GameObject vehicle)
    {
        Transform? handle = vehicle.GetComponent<CarComponents>()?.handleTrigger ?? vehicle.GetComponent<BikeComponents>()?.handleTrigger;
        return handle?.Position ?? vehicle.Transform.Position;
    }

    private static GameObject? NearestParkedCar(Vector3 near)
    {
        GameObject? best = null;
        float bestDistance = 40f;
        foreach (Behaviour b in VehicleRegistry.Current.Bundles)
        {
            if (b is not CarComponents { isWeaponaryVehicle: false } car || !car.IsActiveAndEnabled) continue;
            if (car.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.AI or VehicleStatus.PoliceCar }) continue;
            if (car.GetComponent<VehicleHealth>() is { IsWrecked: true }) continue;
            float d = Vector3.Distance(car.Transform.Position, near);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = car.GameObject;
        }
        return best;
    }

    // ---- the store ----

    private void Shop()
    {
        if (Pickups().FirstOrDefault() is { } item)
        {
            // The keeper has put it on the counter: walk up and take it.
            Walk(item.Transform.Position, 0.3f);
            return;
        }
        RZ.MissionWeaponStoreUI? dialog = Hud.WeaponStore;
        if (dialog is { IsOpen: true })
        {
            if (BestBuy(dialog) is not { } buy)
            {
                Note("nothing in the store is affordable");
                Press(dialog.closeButton!.GameObject);
                return;
            }
            Note($"buying at the store: {buy.Name}");
            Press(buy);
            Wait(() => Pickups().Any(), 10f);
            return;
        }
        if (Hud.storePermission is { ActiveInHierarchy: true } prompt)
        {
            Note("opening the store");
            Press(prompt);
            return;
        }
        // Up to the counter of the store at the check point.
        MissionWeaponStore? store = GameObject.FindObjectsOfType<MissionWeaponStore>()
            .MinBy(s => Vector3.DistanceSquared(s.Transform.Position, Player.Transform.Position));
        if (store is null || store.isPurchased)
        {
            Idle();
            return;
        }
        Walk(store.Transform.Position - store.Transform.Forward * 0.8f, 0.2f);
    }

    private bool OutOfRounds => Player.GetComponent<ShooterManager>() is { } shooter && shooter.Guns.All(g => g.InMagazine + g.Carried == 0);

    // The nearest pick-up that gives a gun, or rounds for a gun the player has.
    private Pickup? Refill()
    {
        ShooterManager? shooter = Player.GetComponent<ShooterManager>();
        Vector3 me = Player.Transform.Position;
        return GameObject.FindObjectsOfType<Pickup>()
            .Where(p => p.IsActiveAndEnabled && (p.Kind == PickupKind.Gun || shooter?.GunOf(p.Gun) is not null) && Vector3.Distance(p.Transform.Position, me) < 120f)
            .MinBy(p => Vector3.DistanceSquared(p.Transform.Position, me));
    }

    private IEnumerable<Pickup> Pickups() =>
        GameObject.FindObjectsOfType<Pickup>().Where(p => p.IsActiveAndEnabled && p.Kind == PickupKind.Gun && Vector3.Distance(p.Transform.Position, Player.Transform.Position) < 12f);

    // An automatic gun the cash buys before any other, as a player facing a crew would pick the rifle.
    private GameObject? BestBuy(RZ.MissionWeaponStoreUI dialog)
    {
        int cash = Host.Store.GetInt("TotalCash");
        GameObject? best = null;
        int bestScore = int.MinValue;
        foreach (RZ.MissionWeaponStoreUI.WeaponStoreUI row in dialog.weaponStoreUI)
        {
            if (row.weaponPrice >= cash) continue;
            GunKind kind = WeaponPrices.All.FirstOrDefault(e => e.Type == row.weaponType)?.Kind ?? GunKind.Pistol;
            int score = (GunSettings.For(kind).Automatic ? 100_000 : 0) + row.weaponPrice;
            Transform? button = dialog.Transform.FindDeep(row.WeaponName + "BuyGun");
            if (button is null || score <= bestScore) continue;
            best = button.GameObject;
            bestScore = score;
        }
        return best;
    }

    // ---- fighting ----

    private readonly record struct Target(GameObject Root, Vector3 Aim, bool Armour);

    /// <summary>One frame of fighting when an enemy is in sight; false when none is.</summary>
    private bool FightStep()
    {
        Collect();
        if (targets.Count == 0) return false;
        GameObject? ride = Riding();
        // Every gun empty: off to the nearest box of rounds or gun lying about, as a player would.
        if (ride is null && OutOfRounds && Refill() is { } refill)
        {
            if (Every(2f)) Note($"out of rounds: going for {refill.Name} at {Fmt(refill.Transform.Position)}");
            Walk(refill.Transform.Position, 0.3f);
            return true;
        }
        bool inTank = ride is not null && ride.GetComponent<CarComponents>() is { isWeaponaryVehicle: true } && ride.GetComponentInChildren<HelicopterController>() is null;
        if (ride is not null && !inTank)
        {
            GetOut();
            return true;
        }
        Vector3 eye = inTank ? Muzzle(ride!) : Player.Transform.Position + Vector3.UnitY * EyeHeight;
        Target? best = null;
        float bestDistance = inTank ? 90f : 60f;
        foreach (Target t in targets)
        {
            if (inTank != t.Armour && inTank) continue;
            float d = Vector3.Distance(eye, t.Aim);
            if (d >= bestDistance || !Sees(eye, t)) continue;
            best = t;
            bestDistance = d;
        }
        if (best is not { } target)
        {
            if (Every(2f)) Note($"{targets.Count} enemies, none in sight");
            return false;
        }
        if (inTank) TankShoot(ride!, target);
        else FootShoot(target);
        return true;
    }

    // The enemies in the scene are looked up a few times a second (a scene search is dear); where
    // they stand and whether they still fight is read every frame.
    private void Collect()
    {
        if (enemiesAge >= EnemySearchSeconds)
        {
            enemiesAge = 0f;
            enemies.Clear();
            enemies.AddRange(GameObject.FindObjectsOfType<_Enemy>());
            enemies.AddRange(GameObject.FindObjectsOfType<_EnemyAIController>());
            enemies.AddRange(GameObject.FindObjectsOfType<SpecialEnemyAI>());
            enemies.AddRange(GameObject.FindObjectsOfType<RZ.Tank.TankAIController>());
        }
        targets.Clear();
        foreach (Behaviour b in enemies)
        {
            if (b.IsDestroyed) continue;
            switch (b)
            {
                case _Enemy e when !e.dead && e.GameObject.ActiveInHierarchy:
                case _EnemyAIController a when !a.life.isDead && a.IsActiveAndEnabled:
                case SpecialEnemyAI s when !s.dead && s.IsActiveAndEnabled:
                    targets.Add(new Target(b.GameObject, b.Transform.Position + Vector3.UnitY * AimHeight, false));
                    break;
                case RZ.Tank.TankAIController t when !t.engine.isDestory && t.IsActiveAndEnabled:
                    targets.Add(new Target(t.GameObject, t.Transform.Position + Vector3.UnitY * 1.2f, true));
                    break;
            }
        }
    }

    private const float EnemySearchSeconds = 0.3f;
    private readonly List<Behaviour> enemies = [];
    private float enemiesAge = float.MaxValue;

    // Nothing solid between the eye and the target but the target itself (and the bot's own body or ride).
    private bool Sees(Vector3 eye, Target t)
    {
        Vector3 to = t.Aim - eye;
        float length = to.Length();
        if (length < 0.5f) return true;
        hits.Clear();
        Physics.RaycastAll(eye, to / length, hits, length, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        Transform? ride = Riding()?.Transform;
        foreach (RaycastHit hit in hits)
        {
            if (hit.Collider is not { } c || c.Transform.IsChildOf(Player.Transform) || ride is not null && c.Transform.IsChildOf(ride)) continue;
            return c.Transform.IsChildOf(t.Root.Transform) || hit.Distance > length - 1.2f;
        }
        return true;
    }

    private void FootShoot(Target target)
    {
        ThirdPersonCamera? rig = FootCamera;
        Camera? cam = Camera.Main;
        if (rig is null || cam is null)
        {
            Idle();
            return;
        }
        if (Player.GetComponent<ShooterManager>() is { } shooter && lastFire == 0f)
        {
            // An empty magazine: reload, or with nothing left to load take the next gun that has rounds.
            bool loaded = shooter.Guns.Any(g => g.InMagazine + g.Carried > 0);
            if (shooter.CurrentGun is { InMagazine: 0, IsReloading: false } gun) Host.TapKey(gun.Carried > 0 ? Key.R : Key.Q);
            else if (shooter.CurrentGun is null && loaded) Host.TapKey(Key.Q);
        }
        aimTrigger = 1f;
        // The crosshair's ray onto the target: the angles between them are the look to give.
        Vector2 cross = Camera.ScreenSize * new Vector2(0.5f, 0.45f);
        ScreenRay ray = cam.ScreenToRay(cross);
        Vector3 want = Vector3.Normalize(target.Aim - ray.Origin);
        float yawError = Axes.SignedDegrees(Yaw(want) - Yaw(ray.Direction));
        float pitchError = Pitch(want) - Pitch(ray.Direction);
        // Half the error a frame; never so far up or down that the orbit swings under or over the character.
        Vector2 turn = Vector2.Clamp(new Vector2(yawError, pitchError) * 0.5f, new Vector2(-20f), new Vector2(20f));
        if (rig.Pitch <= -25f && turn.Y > 0f || rig.Pitch >= 40f && turn.Y < 0f) turn.Y = 0f;
        Look(turn);
        Vector3 fromHead = target.Aim - Player.Transform.Position;
        // On target once the crosshair is within a body's half-width of it.
        float distance = Vector3.Distance(target.Aim, ray.Origin);
        float allowed = MathF.Max(0.6f, MathF.Atan2(0.3f, distance) * Axes.Rad2Deg);
        bool onTarget = MathF.Abs(yawError) < allowed && MathF.Abs(pitchError) < allowed * 1.5f;
        if (Every(2f)) Note($"aiming at {target.Root.Name} {Fmt(target.Aim)}, off by {yawError:F1}/{pitchError:F1} degrees, {Player.GetComponent<ShooterManager>()?.CurrentGun?.InMagazine ?? 0} rounds in hand");
        // Something close in the crosshair's way (a door leaf, a post): no shot; step aside for a clear one.
        bool blocked = onTarget && ViewBlocked(ray, target, distance);
        if (blocked) onTarget = false;
        // A single-shot gun wants each round pressed; an automatic one is held down.
        fireTrigger = onTarget && (lastFire == 0f || IsAutomatic) ? 1f : 0f;
        if (fireTrigger > 0f && lastFire == 0f) ShotsFired++;
        // With a wall at its back the camera rises over the character and the crosshair points at
        // the ground: step out towards the target until the view opens again.
        bool pinned = ray.Origin.Y > Player.Transform.Position.Y + 2.5f;
        Vector3 towards = Vector3.Normalize(Flat(fromHead) + new Vector3(1e-3f, 0f, 0f));
        blockedFor = blocked ? blockedFor + FrameTime : MathF.Max(0f, blockedFor - FrameTime * 0.5f);
        if (blocked && sidestepFor <= 0f)
        {
            // First a step to one side, then the other; still no clear shot: go round by the route.
            sidestepFor = 1.2f;
            sidestepSide = -sidestepSide;
        }
        if (blockedFor > 3f)
        {
            Vector3 next = NextCorner(Player.Transform.Position, target.Aim, 2f, out _);
            Vector3 along = Flat(next - Player.Transform.Position);
            if (along.LengthSquared() > 0.01f) WalkAlong(Vector3.Normalize(along), sprint: false);
            if (blockedFor > 6f) blockedFor = 0f;
        }
        else if (sidestepFor > 0f)
        {
            sidestepFor -= FrameTime;
            WalkAlong(new Vector3(towards.Z, 0f, -towards.X) * sidestepSide, sprint: false);
        }
        else if (Flat(fromHead).Length() < 3f) WalkAlong(-towards, sprint: false);
        else if (pinned) WalkAlong(towards, sprint: false);
        else stick = Vector2.Zero;
        Want(Key.LeftShift, false);
        Step();
    }

    private float sidestepFor, sidestepSide = 1f, blockedFor;

    // What the crosshair's ray meets first, from the character on (as the gun's aim does).
    private bool ViewBlocked(ScreenRay ray, Target t, float distance)
    {
        float skip = MathF.Max(0f, Vector3.Dot(Player.Transform.Position - ray.Origin, ray.Direction));
        Vector3 from = ray.Origin + ray.Direction * skip;
        if (!Physics.Raycast(from, ray.Direction, out RaycastHit hit, distance, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        if (hit.Collider is not { } c || c.Transform.IsChildOf(t.Root.Transform) || c.Transform.IsChildOf(Player.Transform)) return false;
        return hit.Distance < distance - skip - 1f;
    }

    private bool IsAutomatic => Player.GetComponent<ShooterManager>()?.CurrentGun?.Settings.Automatic ?? false;

    private static Vector3 Muzzle(GameObject tank)
    {
        CarComponents car = tank.GetComponent<CarComponents>()!;
        return car.MissileFirePoint?.Position ?? tank.Transform.Position + Vector3.UnitY * 2f;
    }

    private void TankShoot(GameObject tank, Target target)
    {
        VehicleCamera? cam = GameObject.FindObjectOfType<VehicleCamera>();
        CarComponents car = tank.GetComponent<CarComponents>()!;
        if (cam is null || car.MissileFirePoint is not { } muzzle)
        {
            Idle();
            return;
        }
        // The turret follows the camera's facing: face the camera the way the muzzle must point.
        Vector3 want = Vector3.Normalize(target.Aim - muzzle.Position);
        Vector3 camForward = (cam.DrivenCamera?.Transform ?? cam.Transform).Forward;
        float yawError = Axes.SignedDegrees(Yaw(want) - Yaw(camForward));
        float pitchError = Pitch(want) - Pitch(camForward);
        Vector3 barrel = muzzle.Forward;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(barrel, want), -1f, 1f)) * Axes.Rad2Deg;
        // The orbit turns 0.15 degrees a pixel: half the error each frame.
        MovePointer(new Vector2(yawError, -pitchError) / 0.15f * 0.5f);
        fireTrigger = off < 3f && lastFire == 0f ? 1f : 0f;
        if (fireTrigger > 0f) ShotsFired++;
        stick = Vector2.Zero;
        Step();
    }

    // No enemy in sight: go where they were last, or wait at the check point for them to come.
    private void Hunt(Vector3 point)
    {
        Collect();
        Vector3 me = Player.Transform.Position;
        if (targets.Count > 0)
        {
            Target nearest = targets.MinBy(t => Vector3.DistanceSquared(t.Aim, me));
            Travel(nearest.Aim, 2f);
            return;
        }
        if (Flat(point - me).Length() > 4f) Travel(point, 2f);
        else Idle(look: 4f);
    }

    // ---- the camera ----

    private ThirdPersonCamera? FootCamera => Player.GetComponent<ThirdPersonController>()?.CameraRig ?? GameObject.FindObjectOfType<ThirdPersonCamera>();

    /// <summary>Turns the on-foot camera towards a heading, at most <paramref name="most"/> degrees this frame, and levels it.</summary>
    private void LookYaw(float yaw, float most)
    {
        if (FootCamera is not { Enabled: true } rig) return;
        float turn = Math.Clamp(Axes.SignedDegrees(yaw - rig.Yaw), -most, most);
        float pitch = Math.Clamp(10f - rig.Pitch, -most, most);
        Look(new Vector2(turn, -pitch));
    }

    /// <summary>Degrees of yaw (right) and pitch (up) asked of the on-foot camera, as mouse movement.</summary>
    private void Look(Vector2 degrees)
    {
        if (FootCamera is not { Enabled: true } rig) return;
        float perPixel = rig.DegreesPerPixel * rig.UserSensitivity;
        MovePointer(new Vector2(degrees.X, -degrees.Y) / perPixel);
    }

    private void MovePointer(Vector2 pixels)
    {
        if (!float.IsFinite(pixels.X) || !float.IsFinite(pixels.Y) || pixels.LengthSquared() < 0.01f) return;
        pointer += pixels;
        Host.PointerMove(pointer);
    }

    // ---- frames and input ----

    private void Idle(float look = 0f)
    {
        stick = Vector2.Zero;
        aimTrigger = fireTrigger = 0f;
        wantedKeys.Clear();
        if (look != 0f) Look(new Vector2(look, 0f));
        Step();
    }

    private void Want(Key key, bool held)
    {
        if (held) wantedKeys.Add(key);
        else wantedKeys.Remove(key);
    }

    /// <summary>Sends what changed in the bot's controls and plays one frame.</summary>
    private void Step()
    {
        foreach (Key k in heldKeys.Except(wantedKeys).ToList())
        {
            Host.KeyUp(k);
            heldKeys.Remove(k);
        }
        foreach (Key k in wantedKeys.Except(heldKeys).ToList())
        {
            Host.KeyDown(k);
            heldKeys.Add(k);
        }
        if (stick != lastStick)
        {
            Host.GamepadAxis(GamepadAxis.LeftX, stick.X);
            Host.GamepadAxis(GamepadAxis.LeftY, stick.Y);
            lastStick = stick;
        }
        if (aimTrigger != lastAim) Host.GamepadAxis(GamepadAxis.LeftTrigger, lastAim = aimTrigger);
        if (fireTrigger != lastFire) Host.GamepadAxis(GamepadAxis.RightTrigger, lastFire = fireTrigger);
        Host.Step();
        GameSeconds += FrameTime;
        enemiesAge += FrameTime;
        RecordTasks();
        if (aimTrigger > 0f || fireTrigger > 0f)
        {
            // Let go unless the next frame asks again.
            aimTrigger = fireTrigger = 0f;
        }
    }

    // The moment a task is ticked off, before anything after it (the mission's reward) happens.
    private void RecordTasks()
    {
        while (Records.Count < TaskCount && Task(Records.Count) is { isCompleted: true } task)
        {
            TaskTimes.Add(GameSeconds);
            CashAtLastTask = Host.Store.GetInt("TotalCash");
            Records.Add(new TaskRecord(task.type, GameSeconds, CashAtLastTask, Controller.killCount.totalEnemiesKill, ShotsFired,
                Riding() ?? (Drive.InVehicleSequence ? boarding : null), [.. Player.GetComponent<ShooterManager>()!.Guns.Select(g => g.Kind)]));
        }
    }

    /// <summary>Lets go of everything.</summary>
    public void Release()
    {
        stick = Vector2.Zero;
        aimTrigger = fireTrigger = 0f;
        wantedKeys.Clear();
        Step();
    }

    private bool Wait(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameTime)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses a drawn control with the pointer, where it shows on the screen.</summary>
    public void Press(GameObject widget)
    {
        Rect r = RectTransform.Of(widget).ScreenRect;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        Release();
        pointer = centre;
        Host.PointerMove(centre);
        Host.PointerDown(centre);
        Step();
        Host.PointerUp(centre);
        Step();
    }

    /// <summary>Waits for the completed dialog's buttons and presses the one that takes the reward.</summary>
    public bool AcceptReward()
    {
        MissionCompleted? dialog = Hud.MissionCompleted;
        if (dialog is null || !Wait(() => dialog.IsTyped && dialog.AcceptBtn is { ActiveInHierarchy: true }, 10f)) return false;
        Press(dialog.AcceptBtn!);
        return true;
    }

    // True once every so many seconds of play, for notes that would otherwise come every frame.
    private bool Every(float seconds) => (int)(GameSeconds / seconds) != (int)((GameSeconds - FrameTime) / seconds);

    private void Note(string line) => story.Add($"[{GameSeconds,6:F1}] {line}");

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * Axes.Rad2Deg;

    private static float Pitch(Vector3 dir) => MathF.Atan2(dir.Y, MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z)) * Axes.Rad2Deg;

    private static string Fmt(Vector3 v) => $"({v.X:F0}, {v.Y:F0}, {v.Z:F0})";

    public void Dispose() => Host.Dispose();
}

/// <summary>A task as the bot left it: when it was done, the cash, the enemies killed so far, the trigger presses, what the player rode and the guns owned.</summary>
internal sealed record TaskRecord(MissionTypes Kind, float Seconds, int Cash, int Kills, int Shots, GameObject? Ride, GunKind[] Guns);
