using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

// Which vehicle the player can take from where it stands, and the way round it to the driver's door.
public sealed partial class DriveVehicle
{
    /// <summary>How far from a door (either side of a car or bike, the tank's hatch, the helicopter's door) the player may ask to get in.</summary>
    public const float ReachDistance = 2.5f;

    /// <summary>A vehicle still rolling faster than this, in metres per second, is not taken.</summary>
    public const float MovingTooFast = 3f;

    // How far beyond a vehicle's nose or tail the walk round it goes.
    private const float WalkRoundMargin = 0.8f;

    // The corners of the walk round a vehicle, in the vehicle's own space so that they go with it:
    // first the near one of the player's side, then the one of the door's side.
    private readonly Vector3[] walkVia = new Vector3[2];
    private Transform? walkRoot;
    private int walkStep = 2;

    /// <summary>The nearest vehicle with a door within <see cref="ReachDistance"/> of <paramref name="position"/>, or null.</summary>
    public GameObject? NearestInReach(Vector3 position)
    {
        if (Alive.Or(characterComponents.myThirdPerson_Controller) is { InputLocked: true }) return null;
        if (GameObject.GetComponent<CharacterHealth>() is { IsDead: true }) return null;
        IReadOnlyList<Behaviour> bundles = VehicleRegistry.Current.Bundles;
        GameObject? best = null;
        float bestDistance = ReachDistance;
        for (int i = 0; i < bundles.Count; i++)
        {
            Behaviour bundle = bundles[i];
            if (!EngineObject.IsAlive(bundle) || !bundle.IsActiveAndEnabled) continue;
            Transform? handle = bundle is CarComponents car ? car.handleTrigger : ((BikeComponents)bundle).handleTrigger;
            if (handle is null || handle == null) continue;
            GameObject root = bundle.GameObject;
            if (root.GetComponent<Rigidbody>() is { } body && body.Velocity.LengthSquared() > MovingTooFast * MovingTooFast) continue;
            float d = DoorDistance(root.Transform, handle, position, bothSides: bundle is BikeComponents || bundle is CarComponents { isWeaponaryVehicle: false });
            if (d > bestDistance) continue;
            bestDistance = d;
            best = root;
        }
        return best;
    }

    // Level distance to the door spot, or to its mirror on the other side of the vehicle; a door far above or below does not count.
    private static float DoorDistance(Transform root, Transform handle, Vector3 position, bool bothSides)
    {
        Vector3 door = handle.Position;
        if (MathF.Abs(door.Y - position.Y) > 2f) return float.MaxValue;
        float d = Flat(door - position);
        if (!bothSides) return d;
        Vector3 local = root.InverseTransformPoint(door);
        Vector3 other = root.TransformPoint(new Vector3(-local.X, local.Y, local.Z));
        return MathF.Min(d, Flat(other - position));
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    // A player on the far side of the vehicle walks round its nose or tail, whichever is nearer, rather than through it.
    private void PlanWalk(GameObject root)
    {
        walkStep = walkVia.Length;
        Transform? handle = root.GetComponent<CarComponents>()?.handleTrigger ?? root.GetComponent<BikeComponents>()?.handleTrigger;
        if (handle is null) return;
        Transform r = root.Transform;
        Vector3 door = r.InverseTransformPoint(handle.Position);
        Vector3 me = r.InverseTransformPoint(Transform.Position);
        if (MathF.Abs(door.X) < 0.3f || MathF.Sign(door.X) == MathF.Sign(me.X)) return;
        float length = HalfLength(root);
        float end = me.Z >= 0f ? length + WalkRoundMargin : -length - WalkRoundMargin;
        float mySide = MathF.Max(MathF.Abs(me.X), MathF.Abs(door.X)) * MathF.Sign(me.X);
        walkVia[0] = new Vector3(mySide, door.Y, end);
        walkVia[1] = new Vector3(door.X, door.Y, end);
        walkRoot = r;
        walkStep = 0;
    }

    private static float HalfLength(GameObject root)
    {
        float half = 1f;
        Transform r = root.Transform;
        foreach (Collider c in root.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            Bounds b = c.Bounds;
            float along = MathF.Abs(Vector3.Dot(b.Center - r.Position, r.Forward)) + MathF.Abs(Vector3.Dot(b.Extents, Abs(r.Forward)));
            half = MathF.Max(half, along);
        }
        return half;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // A traffic or police car the player starts to board gives up its driving and waits, hand brake on, rather than leaving with the player half way to its door.
    private static void HoldForBoarding(AIVehicle? driver)
    {
        if (driver is { vehicleStatus: VehicleStatus.AI or VehicleStatus.PoliceCar }) driver.vehicleStatus = VehicleStatus.EmptyOn;
    }

    /// <summary>The sequence's walk to the door: round the vehicle first when needed; true once standing at the handle.</summary>
    private bool WalkToDoor(float dt)
    {
        if (handleTrigger is null) return true;
        if (walkStep < walkVia.Length && walkRoot is not null && IsAlive(walkRoot))
        {
            Vector3 via = walkRoot.TransformPoint(walkVia[walkStep]);
            Vector3 to = via - Transform.Position;
            to.Y = 0f;
            Transform.Position = Axes.MoveTowards(Transform.Position, via, ApproachSpeed * dt);
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = Axes.RotateTowards(Transform.Rotation, Axes.LookRotation(Vector3.Normalize(to), Axes.Up), ApproachTurnSpeed * dt);
            if (Vector3.Distance(Transform.Position, via) < 0.05f) walkStep++;
            return false;
        }
        return Approach(handleTrigger, dt);
    }
}
