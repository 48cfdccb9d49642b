namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>Tags of the enemies' hittable parts: the body's and the head's, which always takes the head-shot amount.</summary>
public static class EnemyTags
{
    public const string Enemy = "Enemy";
    public const string Head = RZ_DamageManager.HeadTag;
}
