namespace ConcreteCrown.Platform.Rendering;

/// <summary>The ready-made effects the game spawns by name through <see cref="Effects"/>.</summary>
public static class EffectNames
{
    public const string MuzzleFlash = "MuzzleFlash";
    public const string BulletImpact = "BulletImpact";
    public const string BloodBurst = "BloodBurst";
    public const string Explosion = "Explosion";
    public const string Fire = "Fire";
    public const string Smoke = "Smoke";
    public const string CashSparkle = "CashSparkle";
    public const string Dust = "Dust";
}
