using System.Numerics;

namespace ConcreteCrown.Game.Content.Missions;

/// <summary>
/// One scripted mission as data: its name and brief, where the player, the tank and the
/// helicopter start, its tasks in order, and the props on its way (gifts, doors, fall zones).
/// </summary>
public sealed record MissionPlan(string Key, string Name, string Brief, string District, Vector3 PlayerStart, float PlayerYaw, IReadOnlyList<TaskPlan> Tasks)
{
    public Vector3? TankAt { get; init; }

    public float TankYaw { get; init; }

    public Vector3? HeliAt { get; init; }

    public float HeliYaw { get; init; }

    public IReadOnlyList<Vector3> Gifts { get; init; } = [];

    public IReadOnlyList<DoorPlan> Doors { get; init; } = [];

    public IReadOnlyList<FallPlan> Falls { get; init; } = [];

    public IReadOnlyList<RooftopPlan> Rooftops { get; init; } = [];

    /// <summary>Guns and boxes of rounds lying on the way, for a player who did not buy enough.</summary>
    public IReadOnlyList<PickupPlan> Pickups { get; init; } = [];

    /// <summary>Cars the mission parks for its own use (a getaway car by the fight it follows).</summary>
    public IReadOnlyList<CarPlan> Cars { get; init; } = [];
}

/// <summary>One task: its kind, its check point and what comes when the player arrives there.</summary>
public sealed record TaskPlan(MissionTypes Kind, Vector3 At)
{
    /// <summary>Kills that end a fight task.</summary>
    public int Kills { get; init; }

    public IReadOnlyList<SoldierPost> Soldiers { get; init; } = [];

    public IReadOnlyList<PatrolPost> Patrols { get; init; } = [];

    /// <summary>Enemy tanks: where each stands and the way it faces.</summary>
    public IReadOnlyList<(Vector3 At, float Yaw)> Tanks { get; init; } = [];

    /// <summary>A transport helicopter dropping this many commandos over <see cref="DropZone"/>.</summary>
    public int Commandos { get; init; }

    public Vector3 DropZone { get; init; }

    /// <summary>A weapon store with its keeper stands at the check point, facing this way.</summary>
    public float? StoreYaw { get; init; }

    /// <summary>Where the camera watches the commando drop from, off the drop zone; null for the usual corner.</summary>
    public Vector3? DropViewOffset { get; init; }
}

/// <summary>A gun or a box of rounds for a gun, lying on the ground.</summary>
public sealed record PickupPlan(PickupKind Kind, GunKind Gun, Vector3 At);

/// <summary>A parked car: where it stands and the way its nose points.</summary>
public sealed record CarPlan(Vector3 At, float Yaw);

/// <summary>An automatic door: its frame's foot, the way it faces, and how wide the leaf is.</summary>
public sealed record DoorPlan(string Name, Vector3 At, float Yaw, float Width = 3f);

/// <summary>A fall zone: an edge the player must not go over.</summary>
public sealed record FallPlan(string Name, Vector3 Centre, Vector3 Size);

/// <summary>
/// A city building's flat roof made reachable: a stair climbs one face from the ground to a deck
/// over the roof, and every edge of the roof is a fall zone.
/// </summary>
public sealed record RooftopPlan(string Name, CityBuilding Building, Compass StairFace)
{
    /// <summary>Height the player walks at up there: the top of the roof slab the city draws.</summary>
    public float DeckHeight => Building.Max.Y + MissionSiteBuilder.RoofDeckThickness;

    /// <summary>The middle of the stair's first step, on the ground, and the middle of its landing at the top.</summary>
    public (Vector3 Foot, Vector3 Top) StairEnds => MissionSiteBuilder.StairEnds(this);

    /// <summary>A point on the roof, <paramref name="dx"/>, <paramref name="dz"/> off its middle.</summary>
    public Vector3 OnRoof(float dx = 0f, float dz = 0f) => new(Building.BaseCentre.X + dx, DeckHeight, Building.BaseCentre.Z + dz);
}
