using System.Collections;
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.World;

/// <summary>
/// Keeps the player, and every vehicle, in the city: whoever drops below the floor under the city,
/// leaves the bounds around it, or stays in the harbour's water (on foot or sunk in a vehicle) is brought back to the nearest
/// safe spot (a sidewalk for a person, a lane for a vehicle) behind a short fade. It also keeps
/// how long the player has been out of the world, for the long-play checks.
/// </summary>
public sealed class SafetyNet : Behaviour
{
    /// <summary>How far under the lowest ground the floor lies.</summary>
    public const float FloorDepth = 10f;

    /// <summary>How far past the city's edge anything may go before it is brought back.</summary>
    public const float BoundsMargin = 4f;

    /// <summary>Seconds in the water before the player is fished out onto the quay.</summary>
    public const float WaterGrace = 1.5f;

    public const float FadeOutTime = 0.2f, FadeInTime = 0.35f;

    // A spot this far inside a sidewalk's edge keeps clear of the curb and the walls.
    private const float Inset = 0.8f;

    private readonly List<WalkableRect> sidewalks = [];
    private CityLayout? city;
    private AreaRect bounds;
    private float floor;
    private Image? veil;
    private float inWater;
    private bool rescuing;

    /// <summary>Seconds the player has been outside the world without being brought back yet.</summary>
    public float LostSeconds { get; private set; }

    /// <summary>The longest <see cref="LostSeconds"/> reached so far.</summary>
    public float LongestLost { get; private set; }

    /// <summary>How many times the player was brought back.</summary>
    public int PlayerRescues { get; private set; }

    /// <summary>How many times a vehicle was brought back.</summary>
    public int VehicleRescues { get; private set; }

    /// <summary>The floor's height: below it nothing is in the world.</summary>
    public float Floor => floor;

    public static SafetyNet Attach(GameObject holder, CityLayout layout)
    {
        SafetyNet net = holder.AddComponent<SafetyNet>();
        net.city = layout;
        net.bounds = layout.Bounds;
        float lowest = layout.Water.BedHeight;
        foreach (GroundPatch patch in layout.Ground) lowest = MathF.Min(lowest, patch.TopCentre.Y);
        net.floor = lowest - FloorDepth;
        foreach (WalkableRect w in layout.Walkable)
        {
            if (w.Area == CityLayout.WalkableArea && w.Size.X > 2f * Inset && w.Size.Y > 2f * Inset) net.sidewalks.Add(w);
        }
        net.veil = BuildVeil(holder.Transform);
        return net;
    }

    /// <summary>Whether a point is out of the world: under the floor or past the bounds.</summary>
    public bool IsOutside(Vector3 p) =>
        p.Y < floor || !float.IsFinite(p.X + p.Y + p.Z)
        || p.X < bounds.MinX - BoundsMargin || p.X > bounds.MaxX + BoundsMargin || p.Z < bounds.MinZ - BoundsMargin || p.Z > bounds.MaxZ + BoundsMargin;

    /// <summary>Whether a point is in the harbour, under (or just at) the water's surface.</summary>
    public bool IsInWater(Vector3 p) => city is not null && city.Water.Contains(p) && p.Y < city.Water.SurfaceHeight + 0.3f;

    /// <summary>The nearest point on a sidewalk to <paramref name="p"/>, at the sidewalk's height.</summary>
    public Vector3 NearestSidewalk(Vector3 p)
    {
        Vector3 best = p;
        float bestDistance = float.PositiveInfinity;
        foreach (WalkableRect w in sidewalks)
        {
            AreaRect r = w.Rect;
            float x = Math.Clamp(p.X, r.MinX + Inset, r.MaxX - Inset), z = Math.Clamp(p.Z, r.MinZ + Inset, r.MaxZ - Inset);
            float d = (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = new Vector3(x, w.Centre.Y + 0.05f, z);
        }
        return best;
    }

    protected override void LateUpdate()
    {
        if (city is null || rescuing) return;
        BringBackLostVehicles();
        GameObject? player = RZ_GameController.Instance?.player;
        if (player == null || !player.ActiveInHierarchy) return;
        Transform vehicle = VehicleUnder(player.Transform);
        Vector3 at = vehicle.Position;
        bool swimming = IsInWater(at);
        inWater = swimming ? inWater + Time.DeltaTime : 0f;
        bool lost = IsOutside(at) || inWater > WaterGrace;
        LostSeconds = lost ? LostSeconds + Time.UnscaledDeltaTime : 0f;
        LongestLost = MathF.Max(LongestLost, LostSeconds);
        if (!lost) return;
        if (vehicle == player.Transform) StartCoroutine(BringBackPlayer(player));
        else StartCoroutine(BringBackVehicle(vehicle.GameObject, fade: true));
    }

    private void BringBackLostVehicles()
    {
        IReadOnlyList<Behaviour> bundles = Vehicles.VehicleRegistry.Current.Bundles;
        for (int i = 0; i < bundles.Count; i++)
        {
            Behaviour bundle = bundles[i];
            Vector3 at = bundle.Transform.Position;
            if (bundle.IsDestroyed || !bundle.GameObject.ActiveInHierarchy || !(IsOutside(at) || IsInWater(at))) continue;
            // The player's own ride is brought back with the player, behind the fade.
            GameObject? player = RZ_GameController.Instance?.player;
            if (player != null && player.Transform.IsChildOf(bundle.Transform)) continue;
            PlaceOnRoad(bundle.GameObject);
            VehicleRescues++;
        }
    }

    private IEnumerator BringBackPlayer(GameObject player)
    {
        rescuing = true;
        yield return Fade(1f, FadeOutTime);
        Vector3 spot = NearestSidewalk(player.Transform.Position);
        if (player.GetComponent<CharacterMotor>() is { } motor) motor.Teleport(spot);
        else player.Transform.Position = spot;
        Physics.SyncTransforms();
        PlayerRescues++;
        inWater = 0f;
        LostSeconds = 0f;
        yield return Fade(0f, FadeInTime);
        rescuing = false;
    }

    private IEnumerator BringBackVehicle(GameObject vehicle, bool fade)
    {
        rescuing = true;
        if (fade) yield return Fade(1f, FadeOutTime);
        PlaceOnRoad(vehicle);
        PlayerRescues++;
        LostSeconds = 0f;
        if (fade) yield return Fade(0f, FadeInTime);
        rescuing = false;
    }

    /// <summary>Sets a vehicle down on the nearest lane, at rest, facing along the road.</summary>
    private void PlaceOnRoad(GameObject vehicle)
    {
        if (city is null || city.RoadNodes.Length == 0) return;
        Vector3 from = vehicle.Transform.Position;
        RoadNode best = city.RoadNodes[0];
        float bestDistance = float.PositiveInfinity;
        foreach (RoadNode node in city.RoadNodes)
        {
            float dx = node.Position.X - from.X, dz = node.Position.Z - from.Z;
            float d = dx * dx + dz * dz;
            if (node.IsJunction || d >= bestDistance) continue;
            bestDistance = d;
            best = node;
        }
        int towardsIndex = best.Next >= 0 ? best.Next : best.Previous;
        Vector3 towards = towardsIndex >= 0 ? city.RoadNodes[towardsIndex].Position : best.Position + Vector3.UnitZ;
        Vector3 spot = best.LaneCentre(towards) + new Vector3(0f, 0.6f, 0f);
        Vector3 heading = towards - best.Position;
        float yaw = MathF.Atan2(heading.X, heading.Z) * Axes.Rad2Deg;
        vehicle.Transform.Position = spot;
        vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Axes.Deg2Rad);
        if (vehicle.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = spot;
            body.Rotation = vehicle.Transform.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Physics.SyncTransforms();
    }

    /// <summary>The vehicle the player sits in, or the player's own object on foot.</summary>
    private static Transform VehicleUnder(Transform player)
    {
        for (Transform? t = player.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Vehicles.CarComponents>() is not null || t.GameObject.GetComponent<Vehicles.BikeComponents>() is not null) return t;
        }
        return player;
    }

    private IEnumerator Fade(float to, float seconds)
    {
        if (veil is null) yield break;
        veil.GameObject.SetActive(true);
        float from = veil.Color.A;
        for (float t = 0f; t < seconds; t += Time.UnscaledDeltaTime)
        {
            veil.Color = veil.Color.WithAlpha(from + (to - from) * (t / seconds));
            yield return null;
        }
        veil.Color = veil.Color.WithAlpha(to);
        if (to <= 0f) veil.GameObject.SetActive(false);
    }

    private static Image BuildVeil(Transform parent)
    {
        Canvas canvas = UiKit.Canvas("SafetyVeil", sortingOrder: 500);
        canvas.Transform.SetParent(parent, keepWorldPlacement: false);
        RectTransform rt = RectTransform.Create("Veil", canvas.RectTransform).Stretch();
        Image veil = rt.GameObject.AddComponent<Image>();
        veil.Color = Color.Black.WithAlpha(0f);
        veil.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return veil;
    }
}
