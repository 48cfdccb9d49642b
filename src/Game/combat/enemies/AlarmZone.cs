namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// A trigger volume a mission puts where the player is bound to be spotted (a gate, a yard):
/// the player walking in raises the soldiers' shared alarm, as a first shot would.
/// </summary>
public sealed class AlarmZone : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>True once the player has set it off.</summary>
    public bool Tripped { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Tripped || other.GameObject.GetComponentInParent<ThirdPersonController>() is not { } who || !who.GameObject.CompareTag(PlayerTag)) return;
        Tripped = true;
        _Enemy.AlertAll = true;
    }
}
