using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>A fall zone: the player touching it fails the mission.</summary>
public sealed class LowerGround : Behaviour
{
    public void OnLowerGround() => RZ_GameController.Instance?.MissionFailed();
}
