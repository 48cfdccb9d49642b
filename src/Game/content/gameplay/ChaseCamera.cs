using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>A third-person camera that trails the player from behind and above, easing after it.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 5.5f, height = 2.6f, lookHeight = 1.8f, shoulder = 0.8f, follow = 6f;

    public void SnapBehindTarget()
    {
        if (target is null) return;
        Transform.Position = Wanted();
        Transform.LookAt(LookPoint());
    }

    protected override void Start() => SnapBehindTarget();

    protected override void LateUpdate()
    {
        if (target is null || !IsAlive(target)) return;
        float k = 1f - MathF.Exp(-follow * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), k);
        Transform.LookAt(LookPoint());
    }

    // Over the right shoulder, so the crosshair in the middle of the screen is not on the player.
    private Vector3 LookPoint() => target!.Position + Vector3.UnitY * lookHeight + target.Right * shoulder + Flat(target.Forward) * 4f;

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private Vector3 Wanted()
    {
        Vector3 back = Flat(target!.Forward);
        return target.Position - back * distance + Vector3.UnitY * height + target.Right * shoulder;
    }
}
