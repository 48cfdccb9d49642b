namespace ConcreteCrown.Game.Combat;

/// <summary>A police officer's hittable part, which takes weapon hits without the relay.</summary>
public interface IHitPart
{
    void ApplyDamage(float _weaponDamage, bool isGrenade);
}
