using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>Plays each burst effect in turn along a row, so every one of them can be seen and judged.</summary>
internal sealed class EffectsDemo : Behaviour
{
    private static readonly string[] Bursts = [EffectNames.MuzzleFlash, EffectNames.BulletImpact, EffectNames.BloodBurst, EffectNames.Explosion, EffectNames.CashSparkle, EffectNames.Dust];
    public float Interval = 0.6f;
    public float Spacing = 3f;
    private float wait;
    private int next;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = Interval;
        int i = next++ % Bursts.Length;
        Vector3 at = Transform.TransformPoint(new Vector3(i * Spacing, 0.8f, 0f));
        Effects.Play(Bursts[i], at, Bursts[i] == EffectNames.MuzzleFlash ? Transform.Forward : Vector3.UnitY);
        if (Bursts[i] == EffectNames.MuzzleFlash) Effects.Tracer(at, at + Transform.Forward * 40f);
    }
}
