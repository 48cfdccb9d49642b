using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>Circles the city slowly, looking in at downtown, on the unscaled clock so it runs even when the game clock stops.</summary>
public sealed class CityPreviewCamera : Behaviour
{
    public float Radius { get; set; } = 260f;

    public float Height { get; set; } = 120f;

    /// <summary>Degrees per second round the city.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>Where on the circle it starts, in degrees (0 is due south of the centre).</summary>
    public float Angle { get; set; } = 20f;

    public Vector3 Focus { get; set; } = new(0f, 10f, 20f);

    protected override void LateUpdate()
    {
        Angle += Speed * Time.UnscaledDeltaTime;
        float a = Angle * Axes.Deg2Rad;
        Transform.Position = Focus + new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(Focus);
    }
}
