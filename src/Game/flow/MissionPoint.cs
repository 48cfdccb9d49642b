using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// A place in the city where a free-roam mission of one kind is offered. The object carries a
/// trigger collider; the player walking in asks for an offer, walking out hides it.
/// </summary>
public sealed class MissionPoint : Behaviour
{
    public const string PlayerTag = "Player";

    public LevelType typeOfLevel;

    /// <summary>The collider is the player's: tagged itself, or moving with the player's body.</summary>
    public static bool IsPlayer(Collider other)
    {
        if (other.CompareTag(PlayerTag)) return true;
        Rigidbody? body = other.AttachedRigidbody;
        return body != null && body.CompareTag(PlayerTag);
    }

    /// <summary>The player has walked into the point's volume.</summary>
    public void PlayerEntered()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) return;
        switch (typeOfLevel)
        {
            case LevelType.Ultimate_Killing:
                manager._startUltimateKills(this);
                break;
            case LevelType.Kill_Gangsters:
                manager._startGangsterKills(this);
                break;
            case LevelType.Vehicle_Steeling_Roaming:
                manager._startVehicle_Roaming(this);
                break;
            case LevelType.Bike_Steeling_Roaming:
                manager._startBike_Roaming(this);
                break;
        }
    }

    /// <summary>The player has walked out of the point's volume.</summary>
    public void PlayerLeft() => GameManager.Instance?.setMissionStatus(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) PlayerEntered();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) PlayerLeft();
    }
}
