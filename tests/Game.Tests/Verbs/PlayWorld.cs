using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>
/// The real gameplay scene with the phone kept quiet, and the player put beside the city's own
/// vehicles: what a player finds when walking up to a car, a bike, the tank or the helicopter.
/// </summary>
internal sealed class PlayWorld : IDisposable
{
    private PlayWorld(Action<KeyValueStore>? store)
    {
        World = GameplayWorld.Load(store);
        // A call ringing in the middle of a test would free the pointer and take the screen.
        World.Manager.NewMissionCallTime = 100000f;
        World.Hud.ShowCaller(false);
        Host.Step();
    }

    public GameplayWorld World { get; }

    public HeadlessHost Host => World.Host;

    public GameObject Player => World.Player;

    public DriveVehicle Drive => Player.GetComponent<DriveVehicle>()!;

    public GameUI Controls => GameObject.FindObjectOfType<GameUI>()!;

    public GameObject Helicopter => Bundles().First(b => b.GetComponentInChildren<HelicopterController>() is not null);

    public GameObject Tank => Bundles().First(b => b.GetComponent<CarComponents>() is { isWeaponaryVehicle: true } c && c.GetComponentInChildren<HelicopterController>() is null);

    public GameObject Car => Bundles().Where(b => b.GetComponent<CarComponents>() is { isWeaponaryVehicle: false } && !IsTraffic(b)).OrderBy(b => Vector3.Distance(b.Transform.Position, Player.Transform.Position)).First();

    public GameObject Bike => Bundles().Where(b => b.GetComponent<BikeComponents>() is not null).OrderBy(b => Vector3.Distance(b.Transform.Position, Player.Transform.Position)).First();

    /// <summary>A car driving the roads (traffic or police), not one the city parked.</summary>
    public static bool IsTraffic(GameObject vehicle) => vehicle.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.AI or VehicleStatus.PoliceCar };

    public static PlayWorld Load(Action<KeyValueStore>? store = null) => new(store);

    public IEnumerable<GameObject> Bundles() => Host.Engine.GetSystem<VehicleRegistry>()!.Bundles.Select(b => b.GameObject).Distinct();

    public static Transform Handle(GameObject vehicle) => vehicle.GetComponent<CarComponents>()?.handleTrigger ?? vehicle.GetComponent<BikeComponents>()!.handleTrigger!;

    /// <summary>Puts the player on the ground at a point beside a vehicle: <paramref name="side"/> metres out from its door along the door's side.</summary>
    public void StandBeside(GameObject vehicle, float side, bool farSide = false)
    {
        Transform r = vehicle.Transform;
        Vector3 local = r.InverseTransformPoint(Handle(vehicle).Position);
        float x = farSide ? -local.X : local.X;
        var spot = new Vector3(x + MathF.Sign(x) * side, 0f, local.Z);
        Vector3 at = r.TransformPoint(spot);
        at.Y = Handle(vehicle).Position.Y;
        StandAt(at);
    }

    public void StandAt(Vector3 at)
    {
        Player.Transform.Position = at;
        if (Player.GetComponent<Rigidbody>() is { } body) body.MovePosition(at);
        Host.Step(3);
    }

    /// <summary>Taps the get-in key and waits until seated.</summary>
    public bool GetInWithKey(Key key = Key.F, float seconds = 15f)
    {
        Host.TapKey(key);
        bool seated = Host.RunUntil(() => Drive.Seated, seconds);
        Host.Step(2);
        return seated;
    }

    /// <summary>Taps the get-in key once the seat's clip has played, and waits until on foot.</summary>
    public bool GetOutWithKey(Key key = Key.F, float seconds = 15f)
    {
        Host.Step(40);
        Host.KeyDown(key);
        bool off = Host.RunUntil(() => !Drive.InVehicleSequence, seconds);
        Host.KeyUp(key);
        Host.Step(2);
        return off;
    }

    public static string PromptText(GameUI ui) => ui.getInPrompt!.label!.Text;

    public static bool PromptShown(GameUI ui) => ui.getInPrompt!.panel!.ActiveInHierarchy;

    public void Dispose() => World.Dispose();
}
