using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>Plays every burst effect at once along a row, again and again, so each can be seen and judged side by side.</summary>
internal sealed class EffectsDemo : Behaviour
{
    private static readonly string[] Bursts = [EffectNames.MuzzleFlash, EffectNames.BulletImpact, EffectNames.BloodBurst, EffectNames.Explosion, EffectNames.CashSparkle, EffectNames.Dust];
    public float Interval = 0.9f;
    public float Spacing = 2.6f;
    private float wait = 0.1f;
    private float flashWait;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        flashWait -= Time.DeltaTime;
        if (flashWait <= 0f)
        {
            // The muzzle flash is over in a blink, so it fires like a gun: several times a second.
            flashWait = 0.12f;
            Vector3 muzzle = Transform.TransformPoint(new Vector3(0f, 1.2f, 0f));
            Effects.Play(EffectNames.MuzzleFlash, muzzle, Transform.Forward);
            Effects.Tracer(muzzle, muzzle + Transform.Forward * 40f);
        }
        if (wait > 0f) return;
        wait = Interval;
        for (int i = 1; i < Bursts.Length; i++)
        {
            Vector3 at = Transform.TransformPoint(new Vector3(i * Spacing, Bursts[i] == EffectNames.Explosion ? 0.6f : 0.9f, 0f));
            Effects.Play(Bursts[i], at, Bursts[i] == EffectNames.BulletImpact ? -Transform.Forward : Vector3.UnitY);
        }
    }
}
