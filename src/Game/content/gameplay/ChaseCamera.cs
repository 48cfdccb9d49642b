using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>A third-person camera that trails the player from behind and above, easing after it.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 6.5f, height = 3.2f, lookHeight = 1.5f, follow = 6f;

    public void SnapBehindTarget()
    {
        if (target is null) return;
        Transform.Position = Wanted();
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight);
    }

    protected override void Start() => SnapBehindTarget();

    protected override void LateUpdate()
    {
        if (target is null || !IsAlive(target)) return;
        float k = 1f - MathF.Exp(-follow * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), k);
        Transform.LookAt(target.Position + Vector3.UnitY * lookHeight);
    }

    private Vector3 Wanted()
    {
        Vector3 back = target!.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return target.Position - back * distance + Vector3.UnitY * height;
    }
}
