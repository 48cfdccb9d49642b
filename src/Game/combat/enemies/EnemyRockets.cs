/*
 * Makes a spawned missile object a soldier's rocket by overwriting the settings of its Projectile
 * component, then plays the launch sound and smoke straight away, so SetUp belongs at the moment
 * of firing, once per shot. Burst is left subscribed to the projectile's Struck event and adds the
 * bang.
 */
using System.Numerics;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>A rocket-launcher soldier's shot: the vehicles' missile, with its blast and damage, fired at the player.</summary>
public static class EnemyRockets
{
    /// <summary>Sets up the missile <paramref name="missile"/> just spawned at <paramref name="start"/> by <paramref name="shooter"/>.</summary>
    public static void SetUp(GameObject missile, Transform shooter, Vector3 start)
    {
        Projectile projectile = missile.GetComponent<Projectile>() ?? missile.AddComponent<Projectile>();
        projectile.Shooter = shooter;
        projectile.DamageSender = shooter.GameObject;
        // Emptied first, so tags the projectile already carried do not linger beside the two that
        // mark enemies' hit parts.
        projectile.IgnoredTags.Clear();
        projectile.IgnoredTags.Add(EnemyTags.Enemy);
        projectile.IgnoredTags.Add(EnemyTags.Head);
        projectile.StartPosition = start;
        projectile.MinDamage = CarComponents.MissileMinDamage;
        projectile.MaxDamage = CarComponents.MissileMaxDamage;
        projectile.FalloffStart = CarComponents.MissileFalloffStart;
        projectile.FalloffEnd = CarComponents.MissileFalloffEnd;
        projectile.Speed = CarComponents.MissileSpeed;
        projectile.Drop = 0f;
        projectile.MaxDistance = CarComponents.MissileRange;
        projectile.IsPlayer = false;
        projectile.IsExplosion = true;
        // PlayerHitRouting swaps a Melee hit's damage for a fixed 30; a hit of this kind keeps its
        // own.
        projectile.Kind = HitKind.Missile;
        projectile.ImpactEffect = EffectNames.Explosion;
        projectile.FleshEffect = EffectNames.Explosion;
        projectile.Struck += Burst;
        AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Rocket), start, 0.8f);
        Effects.Play(EffectNames.Smoke, start, shooter.Forward);
    }

    /// <summary>
    /// Takes the place from the hit alone, so it needs nothing from the missile or its shooter.
    /// </summary>
    private static void Burst(Projectile missile, HitInfo hit) => AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Explosion), hit.Point);
}
