namespace ConcreteCrown.Platform.Characters;

/// <summary>Something the kit's weapons can hurt when no game handler takes the hit first.</summary>
public interface IDamageable
{
    void ApplyHit(in HitInfo hit);
}
