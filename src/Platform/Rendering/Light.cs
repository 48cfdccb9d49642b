using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>A light. A directional light shines along its object's forward; a point light from its position.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>How far a point light reaches, in metres.</summary>
    public float Range { get; set; } = 10f;

    public bool Shadows { get; set; } = true;

    /// <summary>The way the light travels (for the sun: from the sky to the ground).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>A sun coming from <paramref name="elevationDegrees"/> above the horizon and from compass <paramref name="azimuthDegrees"/>.</summary>
    public static Light CreateSun(string name, float elevationDegrees, float azimuthDegrees, Color color, float intensity = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = Axes.FromEuler(elevationDegrees, azimuthDegrees, 0f);
        Light light = go.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
