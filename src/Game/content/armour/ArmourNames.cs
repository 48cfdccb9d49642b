namespace ConcreteCrown.Game.Content.Armour;

/// <summary>The names under which the enemy's tanks, helicopters and their rounds are registered in <c>Resources</c>.</summary>
public static class ArmourNames
{
    public const string EnemyTank = "EnemyTank";
    public const string EnemyTankShell = "EnemyTankShell";
    public const string EnemyTankWreck = "EnemyTankWreck";
    public const string EnemyTankFire = "EnemyTankFire";
    public const string TransportHelicopter = "TransportHelicopter";
    public const string Gunship = "Gunship";
    public const string GunshipRound = "GunshipRound";
    public const string HelicopterFire = "HelicopterFire";

    /// <summary>The tag of the enemy's machines: not "Tank", which the enemy's rounds seek out as the player's.</summary>
    public const string EnemyTag = "Enemy";
}
