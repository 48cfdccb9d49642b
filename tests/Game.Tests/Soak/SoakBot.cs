using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Soak;

/// <summary>
/// Plays the real gameplay scene at random, through the keyboard and mouse as a player would: it
/// walks, looks round and shoots, walks up to a car, a bike, the tank or the helicopter, gets in,
/// drives and gets out, dies and pays to get up, and pauses. It keeps what a long play must not
/// show: error lines, time the player spent out of the world, and objects and memory that grow.
/// </summary>
internal sealed class SoakBot : IDisposable
{
    public const float FrameTime = 1f / 30f;

    private static readonly Key[] WalkKeys = [Key.W, Key.A, Key.S, Key.D];

    private readonly Random random;
    private readonly Action<string> previousSink;
    private readonly List<string> errors = [];
    private const int KindCount = 4;

    private readonly List<Key> held = [];
    private readonly int[] ridden = new int[KindCount];
    private int deaths, rides, pauses, shots;
    private float lostFor;

    public SoakBot(int seed)
    {
        random = new Random(seed);
        previousSink = Log.Sink;
        // The game plays on this thread; lines from anywhere else are not its.
        int thread = Environment.CurrentManagedThreadId;
        Log.Sink = line =>
        {
            if (Environment.CurrentManagedThreadId == thread && line.StartsWith("[error]", StringComparison.Ordinal)) lock (errors) errors.Add(line);
            previousSink(line);
        };
        Host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: seed) { FrameTime = FrameTime };
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (errors) return [.. errors];
        }
    }

    public float PlayedSeconds { get; private set; }

    public int Deaths => deaths;

    public int Rides => rides;

    /// <summary>Rides taken in each kind of vehicle: car, bike, tank, helicopter.</summary>
    public IReadOnlyList<int> RiddenByKind => ridden;

    private enum VehicleKind
    {
        Car,
        Bike,
        Tank,
        Helicopter,
    }

    public int Pauses => pauses;

    public int Shots => shots;

    /// <summary>The longest the player was out of the world (under the ground, past the city's edge, in the water) before being back, in seconds.</summary>
    public float LongestLost { get; private set; }

    private static GameObject? Player => RZ_GameController.Instance?.player;

    private static DriveVehicle? Drive => Player?.GetComponent<DriveVehicle>();

    /// <summary>Plays for <paramref name="seconds"/> of game time, one random action after another.</summary>
    public void Play(float seconds)
    {
        float until = PlayedSeconds + seconds;
        while (PlayedSeconds < until)
        {
            switch (random.Next(0, 10))
            {
                case < 4: Walk(); break;
                case < 6: Shoot(); break;
                case < 8: Ride(); break;
                case 8: Die(); break;
                default: Pause(); break;
            }
        }
    }

    /// <summary>Objects in the scene, behaviours that update, and running timed sequences.</summary>
    public (int Objects, int Behaviours, int Sequences) Counts()
    {
        int objects = 0;
        foreach (GameObject root in Host.ActiveScene.Roots) objects += Count(root.Transform);
        return (objects, Host.Engine.UpdatingBehaviours, Host.Engine.RunningSequences);
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    private void Run(float seconds)
    {
        int frames = Math.Max(1, (int)(seconds / FrameTime));
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            PlayedSeconds += FrameTime;
            WatchWhereThePlayerIs();
            KeepPlayable();
        }
    }

    /// <summary>Judged on its own, not by the game's safety net: where the city is, and whether the player is in it.</summary>
    private void WatchWhereThePlayerIs()
    {
        CityLayout? city = CityMap.Current?.Layout;
        GameObject? player = Player;
        if (city is null || player == null) return;
        Vector3 p = player.Transform.Position;
        AreaRect b = city.Bounds;
        bool outside = p.Y < city.Water.BedHeight - 2f || p.X < b.MinX - 5f || p.X > b.MaxX + 5f || p.Z < b.MinZ - 5f || p.Z > b.MaxZ + 5f
            || (city.Water.Contains(p) && p.Y < city.Water.SurfaceHeight);
        lostFor = outside ? lostFor + FrameTime : 0f;
        LongestLost = MathF.Max(LongestLost, lostFor);
    }

    /// <summary>Whatever panel the game put up is answered as a player would, so play goes on.</summary>
    private void KeepPlayable()
    {
        UIManager? hud = GameObject.FindObjectOfType<UIManager>(includeInactive: true);
        if (hud is null) return;
        PenaltyPanel? penalty = Shown(hud.playerDeadUI) ? hud.playerDeadUI : Shown(hud.Busted) ? hud.Busted : null;
        if (penalty?.PayFineBtn is { } pay && pay.ActiveInHierarchy)
        {
            Release();
            Click(pay);
        }
        if (Shown(hud.MissionReceived) && hud.MissionReceived!.CloseBtn is { } notNow && notNow.ActiveInHierarchy) Click(notNow);
        // A finished job's dialog leads off to the menu; the soak stays in the street.
        if (Shown(hud.MissionCompleted)) hud.MissionCompleted!.GameObject.SetActive(false);
        if (Shown(hud.MissionFailed)) hud.MissionFailed!.GameObject.SetActive(false);
        if (hud.CallerPanel != null && hud.CallerPanel.ActiveInHierarchy && hud.CallerPanel.GetComponentInChildren<MissionCaller>()?.noBtn is { } no && no.ActiveInHierarchy) Click(no);
    }

    private static bool Shown(Behaviour? panel) => panel != null && panel.GameObject.ActiveInHierarchy;

    private void Click(GameObject widget)
    {
        Rect r = RectTransform.Of(widget).ScreenRect;
        Host.Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    private void Walk()
    {
        Release();
        int keys = random.Next(1, 3);
        for (int i = 0; i < keys; i++) Hold(WalkKeys[random.Next(WalkKeys.Length)]);
        if (random.Next(3) == 0) Hold(Key.LeftShift);
        if (random.Next(4) == 0) Host.TapKey(Key.Space);
        Vector2 centre = Camera.ScreenSize * 0.5f;
        Host.PointerMove(centre + new Vector2(random.Next(-200, 200), random.Next(-60, 60)));
        Run(0.5f + (float)random.NextDouble() * 2.5f);
        Release();
    }

    private void Shoot()
    {
        Vector2 at = Camera.ScreenSize * new Vector2(0.5f, 0.45f);
        int bursts = random.Next(1, 6);
        for (int i = 0; i < bursts; i++)
        {
            Host.PointerDown(at);
            Run(0.1f + (float)random.NextDouble() * 0.4f);
            Host.PointerUp(at);
            Run(0.2f);
            shots++;
        }
        if (random.Next(3) == 0) Host.TapKey(Key.R);
        if (random.Next(3) == 0) Host.TapKey(Key.Q);
    }

    /// <summary>Walks up to a vehicle of a random kind, gets in, drives a while and gets out.</summary>
    private void Ride()
    {
        Release();
        GameObject? player = Player;
        DriveVehicle? drive = Drive;
        if (player == null || drive is null || drive.InVehicleSequence) return;
        GameObject? vehicle = PickVehicle();
        if (vehicle is null) return;
        Transform? handle = vehicle.GetComponent<CarComponents>()?.handleTrigger ?? vehicle.GetComponent<BikeComponents>()?.handleTrigger;
        if (handle is null) return;
        Vector3 local = vehicle.Transform.InverseTransformPoint(handle.Position);
        Vector3 beside = vehicle.Transform.TransformPoint(new Vector3(local.X + MathF.Sign(local.X) * 0.6f, 0f, local.Z));
        beside.Y = handle.Position.Y;
        if (player.GetComponent<CharacterMotor>() is { } motor) motor.Teleport(beside);
        Run(0.2f);
        Host.TapKey(Key.F);
        for (float t = 0f; t < 12f && !drive.Seated; t += 0.25f) Run(0.25f);
        if (!drive.Seated) return;
        ridden[(int)KindOf(vehicle)]++;
        rides++;
        Hold(Key.W);
        if (random.Next(2) == 0) Hold(random.Next(2) == 0 ? Key.A : Key.D);
        if (random.Next(2) == 0) Hold(Key.Space);
        Run(1f + (float)random.NextDouble() * 4f);
        if (random.Next(2) == 0) Host.TapKey(Key.C);
        Run(0.5f);
        Release();
        Run(1.5f);
        Host.KeyDown(Key.F);
        for (float t = 0f; t < 12f && drive.InVehicleSequence; t += 0.25f) Run(0.25f);
        Host.KeyUp(Key.F);
        Run(0.3f);
    }

    /// <summary>The next kind in turn (car, bike, tank, helicopter), and one of that kind at random.</summary>
    private GameObject? PickVehicle()
    {
        VehicleRegistry? registry = Host.Engine.GetSystem<VehicleRegistry>();
        if (registry is null) return null;
        VehicleKind wanted = (VehicleKind)(rides % KindCount);
        var found = new List<GameObject>();
        foreach (Behaviour b in registry.Bundles)
        {
            GameObject v = b.GameObject;
            if (b.IsDestroyed || !v.ActiveInHierarchy || KindOf(v) != wanted) continue;
            if (v.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.AI or VehicleStatus.PoliceCar }) continue;
            if (v.GetComponent<VehicleHealth>() is { IsWrecked: true }) continue;
            if (!found.Contains(v)) found.Add(v);
        }
        if (found.Count == 0)
        {
            rides++;
            return null;
        }
        return found[random.Next(found.Count)];
    }

    private static VehicleKind KindOf(GameObject v)
    {
        if (v.GetComponent<BikeComponents>() is not null) return VehicleKind.Bike;
        if (v.GetComponentInChildren<Game.Vehicles.OrinHeli.HelicopterController>() is not null) return VehicleKind.Helicopter;
        return v.GetComponent<CarComponents>() is { isWeaponaryVehicle: true } ? VehicleKind.Tank : VehicleKind.Car;
    }

    private void Die()
    {
        GameObject? player = Player;
        DriveVehicle? drive = Drive;
        if (player == null || drive is null || drive.InVehicleSequence) return;
        if (player.GetComponent<CharacterHealth>() is { IsDead: false } health)
        {
            health.TakeDamage(health.Health + 1f);
            deaths++;
        }
        Run(3f);
    }

    private void Pause()
    {
        Release();
        Host.TapKey(Key.Escape);
        Run(0.5f + (float)random.NextDouble());
        Host.TapKey(Key.Escape);
        Run(0.3f);
        pauses++;
    }

    private void Hold(Key key)
    {
        if (held.Contains(key)) return;
        held.Add(key);
        Host.KeyDown(key);
    }

    private void Release()
    {
        foreach (Key key in held) Host.KeyUp(key);
        held.Clear();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = previousSink;
    }
}
