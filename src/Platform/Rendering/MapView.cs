using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// A top-down map of the world around a point, drawn by the window into <see cref="Target"/>
/// with the icons of every <see cref="MapIcon"/> on it. The map's up is the world's forward (+Z),
/// or the followed object's forward when <see cref="RotateWithTarget"/> is set.
/// </summary>
public sealed class MapView : Behaviour
{
    private RenderTarget? target;

    /// <summary>The map centres on this object when set; otherwise on <see cref="Centre"/>.</summary>
    public Transform? Follow { get; set; }

    public Vector3 Centre { get; set; }

    /// <summary>Metres of world from the map's left edge to its right edge.</summary>
    public float Size { get; set; } = 160f;

    public bool RotateWithTarget { get; set; } = true;

    /// <summary>Pixels of the map's square picture.</summary>
    public int Resolution { get; set; } = 256;

    /// <summary>Draw the world itself under the icons (off: icons on a plain background, cheaper).</summary>
    public bool DrawWorld { get; set; } = true;

    /// <summary>
    /// The part of the world that holds still under the map (the city): the window draws it from
    /// above once into a kept picture and shows that, moved and turned, under the icons, instead
    /// of drawing the world afresh. Null: the world is drawn live (when <see cref="DrawWorld"/>).
    /// Things that move are left to the icons.
    /// </summary>
    public Transform? StillWorld { get; set; }

    public Color Background { get; set; } = new(0.16f, 0.18f, 0.2f, 0.9f);

    /// <summary>What the map shows and where, laid out by whoever draws it.</summary>
    public MapLayout Layout { get; } = new();

    /// <summary>The GPU picture the map is drawn into; made on first use at <see cref="Resolution"/>.</summary>
    public RenderTarget Target => target ??= new RenderTarget($"{GameObject.Name} map", Resolution, Resolution);

    /// <summary>What the map turns with, when not the followed object (the camera, so that up on the map is where the player looks).</summary>
    public Transform? HeadingSource { get; set; }

    /// <summary>Draws only the nearest icon of each <see cref="MapIcon.Group"/> (icons of group 0 are always drawn).</summary>
    public bool NearestOfEachGroup { get; set; }

    /// <summary>A way drawn on the map as a line through these world points (a job's route); null for none.</summary>
    public IReadOnlyList<Vector3>? Route { get; set; }

    public Color RouteColor { get; set; } = new(1f, 0.85f, 0.1f, 0.9f);

    /// <summary>Marks north on the rim.</summary>
    public bool ShowNorth { get; set; }

    public Vector3 CurrentCentre => Follow is not null && IsAlive(Follow) ? Follow.Position : Centre;

    /// <summary>Compass heading of the map's up in degrees (yaw of the followed object, or 0).</summary>
    public float Heading => !RotateWithTarget ? 0f
        : HeadingSource is not null && IsAlive(HeadingSource) ? HeadingOf(HeadingSource.Forward)
        : Follow is not null && IsAlive(Follow) ? HeadingOf(Follow.Forward) : 0f;

    /// <summary>
    /// Where <paramref name="world"/> falls on the map, in pixels from its top left. False when the
    /// point lies beyond the map's edge.
    /// </summary>
    public bool WorldToMap(Vector3 world, out Vector2 pixel)
    {
        Vector3 c = CurrentCentre;
        float dx = world.X - c.X, dz = world.Z - c.Z;
        float h = Heading * Axes.Deg2Rad;
        // Turn the offset by minus the heading, so what is ahead of the follower is up on the map.
        float cos = MathF.Cos(h), sin = MathF.Sin(h);
        float rx = dx * cos - dz * sin;
        float rz = dx * sin + dz * cos;
        float scale = Resolution / MathF.Max(Size, 1e-3f);
        pixel = new Vector2(Resolution * 0.5f + rx * scale, Resolution * 0.5f - rz * scale);
        return pixel.X >= 0f && pixel.Y >= 0f && pixel.X <= Resolution && pixel.Y <= Resolution;
    }

    /// <summary>A point pulled back onto the map's rim (inset by <paramref name="margin"/> pixels) along the line from the centre.</summary>
    public Vector2 ClampToRim(Vector2 pixel, float margin)
    {
        var mid = new Vector2(Resolution * 0.5f);
        Vector2 d = pixel - mid;
        float limit = Resolution * 0.5f - margin;
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return m <= limit || m < 1e-6f ? pixel : mid + d * (limit / m);
    }

    /// <summary>Yaw in degrees of a direction seen from above (0 along +Z, 90 along +X).</summary>
    public static float HeadingOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * Axes.Rad2Deg;

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
