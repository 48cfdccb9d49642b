using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// The soldiers' shared alarm, one per engine. It is raised by the first alert of a scene and
/// cleared when that scene goes, so the next mission does not start with every soldier alerted.
/// </summary>
public sealed class EnemyAlarm : IEngineSystem
{
    public static EnemyAlarm Current => Engine.Current.GetOrAddSystem(static () => new EnemyAlarm());

    public bool AlertAll { get; set; }

    public void SceneUnloaded(Scene scene) => AlertAll = false;
}
