using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>Turns its object slowly about the vertical axis, on the unscaled clock.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 14f;

    protected override void Update()
    {
        float step = degreesPerSecond * Time.UnscaledDeltaTime;
        if (step == 0f) return;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Axes.FromEuler(0f, step, 0f));
    }
}
