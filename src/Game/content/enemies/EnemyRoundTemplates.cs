using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// The enemies' bullet templates, one per weapon: the player's gun settings (so the same fall-off
/// with distance) at a share of their damage fit for a squad firing at one player.
/// </summary>
public static class EnemyRoundTemplates
{
    public const float RifleShare = 0.3f;
    public const float PistolShare = 0.3f;
    public const float SniperShare = 0.12f;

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
        round.Gun = GunSettings.For(weapon);
        round.DamageScale = share;
    });
}
