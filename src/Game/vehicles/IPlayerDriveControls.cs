namespace ConcreteCrown.Game.Vehicles;

/// <summary>The player's on-foot input as the vehicle entry switches it: locked while in a vehicle.</summary>
public interface IPlayerDriveControls
{
    bool InputLocked { get; }

    void LockInput();

    void UnlockInput();
}
