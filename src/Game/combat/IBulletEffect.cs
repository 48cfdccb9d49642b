using System.Numerics;

namespace ConcreteCrown.Game.Combat;

/// <summary>A civilian's reaction to a player's projectile (on a collider tagged "Human").</summary>
public interface IBulletEffect
{
    void OnBulletEffect(int dmg, Vector3 dir);
}
