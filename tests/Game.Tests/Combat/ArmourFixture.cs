/*
 * Sets up the scene that armour tests play in and owns its host. Load runs the constructor, which
 * registers the scene, loads it and steps one frame before the caller gets the fixture. The scene
 * callback fills Player and Controller during loading, so both are ready once Load returns.
 * Disposing the fixture disposes the host.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Tests.Combat;

/// <summary>
/// An open field for the enemy's machines: flat walkable ground, the player standing at
/// <see cref="PlayerStart"/> with the mission controller that knows them, stepped at 50 frames a
/// second (one physics step a frame).
/// </summary>
internal sealed class ArmourFixture : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Vector3 PlayerStart = new(0f, 0f, 0f);

    private ArmourFixture(Action<ArmourFixture>? build)
    {
        Host = new HeadlessHost(engine => engine.Scenes.Register("Armour", 0, _ =>
        {
            ArmourTemplates.RegisterAll();
            var ground = new GameObject("Ground") { Tag = "Dirt" };
            // The box is 1 high and centred at -0.5, which puts its top at height 0, where the
            // player stands.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            new GameObject("Walkable").AddComponent<NavWalkable>().Size = new Vector2(400f, 400f);
            Player = CombatTestLevel.CreatePlayer(PlayerStart).GameObject;
            var controllerObject = new GameObject("RZ_GameController");
            Controller = controllerObject.AddComponent<RZ_GameController>();
            Controller.gameType = GameType.Free;
            Controller.gamePlayers.Add(Player);
            Controller.player = Player;
            // Runs last, so a test's own objects can already use Player and Controller.
            build?.Invoke(this);
        }))
        { FrameTime = Step };
        Host.LoadScene("Armour");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameObject Player { get; private set; } = null!;

    public RZ_GameController Controller { get; private set; } = null!;

    public float PlayerHealth => Player.GetComponent<CharacterHealth>()!.Health;

    public static ArmourFixture Load(Action<ArmourFixture>? build = null) => new(build);

    /// <summary>
    /// Searching by Transform reaches objects whatever other components they have; those already
    /// destroyed are not counted.
    /// </summary>
    public int Count(string name) => GameObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name && !t.GameObject.IsDestroyed);

    public void Dispose() => Host.Dispose();
}
