/*
 * Registers a scene-building callback with a headless host, loads that scene and steps once, so a
 * caller of Load finds Player, Flow and Traffic already assigned. Spawner stays null unless it is
 * asked for. Disposing the scene disposes the host, which is why tests hold it in a using
 * declaration.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Population;

/// <summary>
/// A street of the city: a road between two wide pavements, the flow's controllers, the traffic
/// manager and the spawner following the player, and pedestrians made from the real template.
/// </summary>
internal sealed class StreetScene : IDisposable
{
    private StreetScene(GameType mode, bool spawner)
    {
        Host = new HeadlessHost(engine => engine.Scenes.Register("Street", 1, _ =>
        {
            // The three strips meet without gap or overlap: depth 55 centred on -32.5 covers z
            // from -60 to -5, the road covers -5 to 5, and the other pavement 5 to 60.
            Walkable(new Vector3(0f, 0f, -32.5f), 120f, 55f, Navigation.WalkableArea);
            Walkable(new Vector3(0f, 0f, 32.5f), 120f, 55f, Navigation.WalkableArea);
            Walkable(Vector3.Zero, 120f, 10f, Navigation.RoadArea);
            Player = new GameObject("Player") { Tag = MissionPoint.PlayerTag };
            Player.Transform.Position = new Vector3(0f, 0f, -20f);
            Player.AddComponent<BasicPlayerCharacter>();
            Flow = GameplayFlow.Build(mode, [Player], []);
            Traffic = new GameObject("AIContoller").AddComponent<AIContoller>();
            Traffic.player = Player.Transform;
            // Without a spawner the traffic manager gets no human templates either, so the only
            // pedestrians are those a test adds itself.
            if (!spawner) return;
            // Parented to the player, so the spawner's position moves along with him.
            var spawnerObject = new GameObject("CreateAI", Player.Transform);
            Spawner = spawnerObject.AddComponent<CreateAI>();
            Traffic.humanTemplates.Add(PopulationTemplates.Pedestrian);
        }));
        Host.LoadScene("Street");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Filled in by the scene callback, which runs before the constructor returns, so the null
    /// never reaches a test.
    /// </summary>
    public GameObject Player { get; private set; } = null!;

    public GameplayFlow.Parts Flow { get; private set; } = null!;

    public AIContoller Traffic { get; private set; } = null!;

    public CreateAI? Spawner { get; private set; }

    public static StreetScene Load(GameType mode = GameType.Free, bool spawner = false) => new(mode, spawner);

    /// <summary>A pedestrian standing on the sidewalk, counted as the spawner counts its own.</summary>
    public AICharacterControl Pedestrian(Vector3 at)
    {
        GameObject go = PopulationTemplates.Pedestrian.Spawn(at, Quaternion.Identity);
        // Spawning from the template leaves the counter alone. Without this increment a later
        // death or clearing would take off a pedestrian that was never added.
        Traffic.currentHumans++;
        Host.Step();
        return go.GetComponent<AICharacterControl>()!;
    }

    public static Collider Bumper(string tag = AICharacterControl.RunOverTag)
    {
        var go = new GameObject("Bumper") { Tag = tag };
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        return box;
    }

    public void Dispose() => Host.Dispose();

    private static void Walkable(Vector3 centre, float sizeX, float sizeZ, int area)
    {
        var go = new GameObject($"Walkable {centre}");
        go.Transform.Position = centre;
        NavWalkable walkable = go.AddComponent<NavWalkable>();
        walkable.Size = new Vector2(sizeX, sizeZ);
        walkable.Area = area;
    }
}
