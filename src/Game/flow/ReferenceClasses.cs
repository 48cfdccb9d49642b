using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The scene's controllers, each filled in by the controller itself when it is created, so that any
/// behaviour reaches them through <see cref="RZ_GameController.Instance"/>.
/// </summary>
public sealed class ReferenceClasses
{
    /// <summary>The mission camera.</summary>
    public Behaviour? MissionCamera;
    public RZ_MissionManager? MissionManager;
    /// <summary>The HUD; it listens to the game session, so the controllers only keep it for the record.</summary>
    public Behaviour? UiManager;

    /// <summary>The touch look pad.</summary>
    public Behaviour? touchPad;

    /// <summary>The weapon store the player last walked into.</summary>
    public Behaviour? missionWeaponStore;

    /// <summary>The traffic and police spawner.</summary>
    public IPoliceSpawner? creatAI;
}
