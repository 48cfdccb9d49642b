using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Where a person getting out of a vehicle can stand: the spot the exit brought them to if there
/// is ground under it and nothing solid in it, else the far door's side, behind, in front, and
/// last the roof. Getting out against a wall, over a drop or into the water never leaves anyone
/// inside a wall or under the world.
/// </summary>
public static class VehicleExitSpot
{
    /// <summary>How far below the seat's level the ground may be for a spot to count as standing room.</summary>
    public const float MostDrop = 2.5f;

    /// <summary>A vehicle with no ground this far under it is in the air.</summary>
    public const float AirborneHeight = 6f;

    private const float BodyRadius = 0.35f, BodyHeight = 1.8f, Above = 1.2f;

    /// <summary>Moves <paramref name="person"/> to a safe spot beside <paramref name="vehicle"/>; returns where they stand.</summary>
    public static Vector3 StepOut(Transform person, GameObject vehicle)
    {
        Vector3 spot = Choose(vehicle, person.Position, person.GameObject);
        if (Vector3.DistanceSquared(spot, person.Position) < 1e-6f) return spot;
        if (person.GameObject.GetComponent<CharacterMotor>() is { } motor) motor.Teleport(spot);
        else person.Position = spot;
        Physics.SyncTransforms();
        return spot;
    }

    /// <summary>
    /// The first standing spot of: <paramref name="wanted"/>, its mirror across the vehicle, behind,
    /// in front, the roof. Out of a vehicle in the air, whoever gets out falls from where they are.
    /// </summary>
    public static Vector3 Choose(GameObject vehicle, Vector3 wanted, GameObject? person = null)
    {
        Transform t = vehicle.Transform;
        if (Airborne(vehicle)) return wanted;
        Vector3 local = t.InverseTransformPoint(wanted);
        float side = MathF.Max(MathF.Abs(local.X), 1.2f), along = MathF.Max(MathF.Abs(local.Z), 2.6f);
        Span<Vector3> tries =
        [
            wanted,
            t.TransformPoint(new Vector3(local.X >= 0f ? -side : side, local.Y, local.Z)),
            t.TransformPoint(new Vector3(0f, local.Y, -along)),
            t.TransformPoint(new Vector3(0f, local.Y, along)),
        ];
        foreach (Vector3 candidate in tries)
        {
            if (Standable(candidate, vehicle, person, out Vector3 feet)) return feet;
        }
        return Roof(vehicle, wanted);
    }

    private static bool Standable(Vector3 at, GameObject vehicle, GameObject? person, out Vector3 feet)
    {
        feet = at;
        Vector3 from = at + new Vector3(0f, Above, 0f);
        if (!Physics.Raycast(from, -Vector3.UnitY, out RaycastHit ground, Above + MostDrop, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        if (ground.Normal.Y < 0.7f || (ground.Collider is { } under && Belongs(under, vehicle))) return false;
        feet = ground.Point;
        return Clear(feet + new Vector3(0f, BodyRadius + 0.15f, 0f), vehicle, person)
            && Clear(feet + new Vector3(0f, BodyHeight - BodyRadius, 0f), vehicle, person);
    }

    private static bool Clear(Vector3 centre, GameObject vehicle, GameObject? person)
    {
        // A short list, made when someone gets out: not a thing a frame does.
        var found = new List<Collider>();
        Physics.OverlapSphere(centre, BodyRadius, found, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (Collider c in found)
        {
            if (Belongs(c, vehicle) || (person is not null && c.Transform.IsChildOf(person.Transform))) continue;
            return false;
        }
        return true;
    }

    /// <summary>Whether nothing but the vehicle itself is under its middle for a storey's height.</summary>
    private static bool Airborne(GameObject vehicle)
    {
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(vehicle.Transform.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, hits, AirborneHeight, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (RaycastHit h in hits)
        {
            if (h.Collider is { } c && !Belongs(c, vehicle)) return false;
        }
        return true;
    }

    private static bool Belongs(Collider c, GameObject vehicle) => c.Transform.IsChildOf(vehicle.Transform);

    /// <summary>On top of the vehicle, over its middle: the one place that is always there.</summary>
    private static Vector3 Roof(GameObject vehicle, Vector3 wanted)
    {
        Vector3 centre = vehicle.Transform.Position;
        Vector3 from = centre + new Vector3(0f, 6f, 0f);
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(from, -Vector3.UnitY, hits, 8f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float top = float.NegativeInfinity;
        foreach (RaycastHit h in hits)
        {
            if (h.Collider is { } c && Belongs(c, vehicle)) top = MathF.Max(top, h.Point.Y);
        }
        return float.IsFinite(top) ? new Vector3(centre.X, top + 0.05f, centre.Z) : wanted + new Vector3(0f, 0.5f, 0f);
    }
}
