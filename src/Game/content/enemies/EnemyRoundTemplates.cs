using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// The enemies' bullet templates, one per weapon: the player's gun settings (so the same fall-off
/// with distance) at a share of their damage fit for a squad firing at one player; and the rocket.
/// </summary>
public static class EnemyRoundTemplates
{
    public const float RifleShare = 0.12f;
    public const float PistolShare = 0.15f;
    public const float SniperShare = 0.1f;

    /// <summary>Soldiers are no marksmen: how often a shot goes wide of the gun's own scatter.</summary>
    public const float MissChance = 0.35f;

    private static readonly Lazy<Template> RifleRound = new(() => Make(GunKind.Rifle, RifleShare));
    private static readonly Lazy<Template> PistolRound = new(() => Make(GunKind.Pistol, PistolShare));
    private static readonly Lazy<Template> SniperRound = new(() => Make(GunKind.Sniper, SniperShare));

    public static Template For(GunKind weapon) => weapon switch
    {
        GunKind.Pistol => PistolRound.Value,
        GunKind.Sniper => SniperRound.Value,
        _ => RifleRound.Value,
    };

    private static Template Make(GunKind weapon, float share) => new($"Enemy Round {weapon}", root =>
    {
        EnemyRound round = root.AddComponent<EnemyRound>();
        round.Configure(GunSettings.For(weapon), share);
        round.MissChance = MissChance;
    });

    private static readonly Lazy<Template> LauncherRocket = new(() => new Template("Enemy Rocket", root =>
    {
        var body = new GameObject("Missile", root.Transform);
        VehicleTemplates.MissileBody(body);
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        EnemyRound rocket = root.AddComponent<EnemyRound>();
        rocket.Body = body;
        rocket.MinDamage = CarComponents.MissileMinDamage;
        rocket.MaxDamage = CarComponents.MissileMaxDamage;
        rocket.FalloffStart = CarComponents.MissileFalloffStart;
        rocket.FalloffEnd = CarComponents.MissileFalloffEnd;
        rocket.Speed = CarComponents.MissileSpeed;
        rocket.Range = CarComponents.MissileRange;
        rocket.Kind = HitKind.Missile;
        rocket.IsExplosion = true;
        rocket.Tracer = false;
        rocket.ImpactEffect = EffectNames.Explosion;
        rocket.ImpactSound = SoundLibrary.Get(SoundLibrary.Explosion);
    }));

    /// <summary>The rocket-launcher soldier's rocket: the vehicles' missile, with its damage and blast, kept to be fired again.</summary>
    public static Template Rocket => LauncherRocket.Value;
}
