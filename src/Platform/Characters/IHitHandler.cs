namespace ConcreteCrown.Platform.Characters;

/// <summary>A game's say on a weapon hit: true when it dealt with it, so the kit does nothing more.</summary>
public interface IHitHandler
{
    bool TryHandle(in HitInfo hit);
}
