using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The glowing marker over a mission point: a ring on the ground and a beacon that bobs and
/// turns, in the colour of the point's kind, seen from down the street and on the minimap.
/// </summary>
public sealed class MissionMarker : Behaviour
{
    public const float BobHeight = 0.35f, BobSeconds = 2.2f, TurnDegreesPerSecond = 70f, BeaconHeight = 2.2f;

    public Transform? beacon;
    private float phase, turn;

    /// <summary>Each kind of mission has its colour, so a player learns which offer waits where.</summary>
    public static Color ColourOf(LevelType kind) => kind switch
    {
        LevelType.Ultimate_Killing => new Color(1f, 0.28f, 0.2f),
        LevelType.Kill_Gangsters => new Color(1f, 0.78f, 0.15f),
        LevelType.Vehicle_Steeling_Roaming => new Color(0.25f, 0.75f, 1f),
        _ => new Color(0.45f, 1f, 0.4f),
    };

    /// <summary>Puts the ring, the beacon and the map icon on a mission point.</summary>
    public static MissionMarker Attach(MissionPoint point)
    {
        Color colour = ColourOf(point.typeOfLevel);
        var glow = new Material($"MissionGlow {point.typeOfLevel}", colour) { Emission = colour, Unlit = true };
        Mesh ring = new MeshBuilder().AddFrustum(new Vector3(0f, 0.03f, 0f), 1.45f, 1.45f, 0.06f, colour, 28).Build("MissionRing");
        MeshRenderer.AttachChild(point.Transform, "Ring", ring, glow).CastShadow = false;
        var beaconObject = new GameObject("Beacon", point.Transform);
        beaconObject.Transform.LocalPosition = new Vector3(0f, BeaconHeight, 0f);
        Mesh diamond = new MeshBuilder()
            .AddFrustum(new Vector3(0f, 0.25f, 0f), 0.45f, 0f, 0.5f, colour, 4)
            .AddFrustum(new Vector3(0f, -0.25f, 0f), 0f, 0.45f, 0.5f, colour, 4)
            .Build("MissionBeacon");
        MeshRenderer.Attach(beaconObject, diamond, glow).CastShadow = false;
        MissionMarker marker = point.GameObject.AddComponent<MissionMarker>();
        marker.beacon = beaconObject.Transform;
        marker.phase = point.Transform.Position.X * 0.37f + point.Transform.Position.Z * 0.11f;
        MapIcon icon = MapIcon.Attach(point.GameObject, MapIconKind.MissionPoint);
        icon.Color = colour;
        return marker;
    }

    protected override void Update()
    {
        if (beacon is null) return;
        phase += Time.DeltaTime * MathF.PI * 2f / BobSeconds;
        beacon.LocalPosition = new Vector3(0f, BeaconHeight + MathF.Sin(phase) * BobHeight, 0f);
        turn = Axes.WrapDegrees(turn + TurnDegreesPerSecond * Time.DeltaTime);
        beacon.LocalRotation = Axes.FromEuler(0f, turn, 0f);
    }
}
