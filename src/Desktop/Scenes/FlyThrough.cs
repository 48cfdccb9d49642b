using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>Flies the main camera up and down the showcase street on its own, the same way every run.</summary>
internal sealed class FlyThrough : Behaviour
{
    public float Speed = 7f;
    public float Length = 90f;
    private float travelled;

    public static void AttachToMainCamera()
    {
        Camera? cam = Camera.Main;
        if (cam is null) return;
        foreach (Component c in cam.GameObject.Components)
        {
            if (c is FreeFlyCamera fly) fly.Enabled = false;
        }
        cam.GameObject.AddComponent<FlyThrough>();
    }

    protected override void Update()
    {
        // Unscaled, so the flight goes on even if the game clock is held.
        travelled += Time.UnscaledDeltaTime * Speed;
        float lap = travelled % (Length * 2f);
        float along = lap < Length ? lap : Length * 2f - lap;
        float dir = lap < Length ? 1f : -1f;
        float z = -Length * 0.5f + along;
        float sway = MathF.Sin(travelled * 0.05f) * 3f;
        Transform.Position = new Vector3(sway, 4.5f + MathF.Sin(travelled * 0.08f) * 1.5f, z);
        Transform.Rotation = Axes.LookRotation(new Vector3(MathF.Sin(travelled * 0.03f) * 0.4f, -0.22f, dir));
    }
}
