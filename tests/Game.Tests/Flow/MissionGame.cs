using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>
/// The real gameplay scene in mission mode, playing the stored mission at a coarse frame step,
/// with an unkillable player and helpers to put the player somewhere and to strike the enemies.
/// </summary>
internal sealed class MissionGame : IDisposable
{
    public MissionGame(int mission, int cash = 2000)
    {
        Host = new HeadlessHost(engine =>
        {
            GameScenes.Register(engine.Scenes);
            PlayModeState.Of(engine).Chosen = GameType.Mission;
        }, seed: 7)
        { FrameTime = 0.05f };
        Host.Store.SetInt("GameMission", mission);
        Host.Store.SetInt("TotalCash", cash);
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
        Controller = RZ_GameController.Instance!;
        Player = Controller.player!;
        Script = Player.GetComponent<RZ_MissionManager>()!;
        CharacterHealth health = Player.GetComponent<CharacterHealth>()!;
        health.MaxHealth = 1e7f;
        health.Heal(1e7f);
    }

    public HeadlessHost Host { get; }

    public RZ_GameController Controller { get; }

    public GameObject Player { get; }

    public RZ_MissionManager Script { get; }

    public UIManager Hud => (UIManager)Controller.RefClass.UiManager!;

    public void Dispose() => Host.Dispose();

    /// <summary>Puts the player (or what the player rides) at a point.</summary>
    public void Go(Vector3 to)
    {
        // Seated, the player hangs under the vehicle's body: that is what moves.
        Transform mover = Player.Transform;
        for (Transform? up = mover.Parent; up is not null; up = up.Parent)
        {
            if (up.GetComponent<Rigidbody>() is not null) mover = up;
        }
        if (mover.GetComponent<Rigidbody>() is { } body) body.MovePosition(to + Vector3.UnitY * 0.2f);
        mover.Position = to + Vector3.UnitY * 0.2f;
        Host.Step(3);
    }

    public bool Done(int task) => Script.missionPoints.detail[task] is { isCompleted: true };

    // Blasts every living enemy the task has brought, as the player's own rounds would.
    public void Strike()
    {
        var targets = new List<Vector3>();
        targets.AddRange(GameObject.FindObjectsOfType<_Enemy>().Where(e => !e.dead).Select(e => e.Transform.Position));
        targets.AddRange(GameObject.FindObjectsOfType<_EnemyAIController>().Where(e => e.IsActiveAndEnabled).Select(e => e.Transform.Position));
        targets.AddRange(GameObject.FindObjectsOfType<SpecialEnemyAI>().Where(e => !e.dead && e.IsActiveAndEnabled).Select(e => e.Transform.Position));
        targets.AddRange(GameObject.FindObjectsOfType<RZ.Tank.TankAIController>().Select(t => t.Transform.Position));
        foreach (Vector3 at in targets) DamageRouting.Current.DeliverBlast(at + Vector3.UnitY, 1.5f, 1e6f, Player.Transform, true, ~0);
    }
}
