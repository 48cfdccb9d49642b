using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>The player's parts that are switched off while the player is in a vehicle.</summary>
public sealed class CharacterComponents
{
    public Rigidbody? myBody;
    public Collider? myCollider;
    public IPlayerDriveControls? myThirdPerson_Controller;
    public Behaviour? myThirdPerson_Character;
}
