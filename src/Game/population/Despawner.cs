using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// Clears a spawned pedestrian that the player has left far behind, once it is out of the camera's
/// view, so that the spawner's limit is spent near the player.
/// </summary>
public sealed class Despawner : Behaviour
{
    /// <summary>Beyond this distance from the player (and unseen) the pedestrian goes.</summary>
    public float clearDistance = 90f;

    /// <summary>Seconds between checks; a pedestrian left behind does not need to go at once.</summary>
    public float checkEvery = 0.5f;

    /// <summary>The spawner that keeps cleared pedestrians for reuse, and the template this one came from; without them it is destroyed.</summary>
    public CreateAI? pool;
    public Template? template;

    private float wait;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait = checkEvery;
        AIContoller? manager = AIContoller.manager;
        if (manager == null || manager.player is null || !IsAlive(manager.player)) return;
        if (Vector3.Distance(Transform.Position, manager.player.Position) <= clearDistance) return;
        Camera? camera = Camera.Main;
        if (camera != null && camera.GetFrustum().Contains(Transform.Position + Vector3.UnitY)) return;
        manager.currentHumans--;
        if (pool != null && template is not null) pool.Park(GameObject, template);
        else Destroy(GameObject);
    }
}
