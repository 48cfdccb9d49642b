using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The traffic manager: the limits and live counts of traffic, pedestrians and police, their
/// spawn templates, and the two cameras. One per gameplay scene, reached through <see cref="manager"/>.
/// </summary>
public sealed class AIContoller : Behaviour
{
    public int maxVehicles = 8;
    public int maxHumans = 8;
    public int maxPoliceMan = 3;
    public int maxPoliceVehicle = 2;
    public Camera? vehicleCamera;
    public Camera? playerCamera;
    public List<Template> vehicleTemplates = [];
    public List<Template> humanTemplates = [];
    public List<Template> policeManTemplates = [];
    public List<Template> policeVehicleTemplates = [];

    /// <summary>Drivers for traffic cars that come back to the street without their own.</summary>
    public List<Template> spareDriverTemplates = [];
    public int currentVehicles;
    public int currentHumans;

    /// <summary>Police officers sent in this pursuit (the limit caps a pursuit; calling the police off starts the count again from those still on foot).</summary>
    public int currentPoliceMan;
    public int currentPoliceVehicle;

    /// <summary>The point traffic and police measure the player's position by.</summary>
    public Transform? player;

    public static AIContoller? manager => SingleInstances.Current.Get<AIContoller>();

    protected override void Awake()
    {
        SingleInstances.Current.Set(this);
        if (player is null && playerCamera != null) player = playerCamera.Transform;
    }

    protected override void OnDestroy() => SingleInstances.Current.Clear(this);
}
