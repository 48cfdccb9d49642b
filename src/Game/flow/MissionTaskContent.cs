namespace ConcreteCrown.Game.Flow;

/// <summary>
/// A task's content that comes into the world the first time the player reaches its check point:
/// the enemies, tanks or transport helicopter are made then, under this object, not at load.
/// </summary>
public sealed class MissionTaskContent : Behaviour
{
    /// <summary>Makes the content under the given parent.</summary>
    public Action<Transform>? spawn;

    public bool Spawned { get; private set; }

    protected override void OnEnable()
    {
        if (Spawned || spawn is null) return;
        Spawned = true;
        spawn(Transform);
    }
}
