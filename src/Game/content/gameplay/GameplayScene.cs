using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// The gameplay scene: the town, the player, the game flow with its HUD, the mission points
/// with their markers, the gangster missions' crews, the camera and the city's pedestrians.
/// </summary>
public static class GameplayScene
{
    public const string PlayerTag = MissionPoint.PlayerTag;

    /// <summary>Free roam or a scripted mission: the scene's mode.</summary>
    public static GameType Mode { get; set; } = GameType.Free;

    public static void Build(Scene scene)
    {
        RegisterResources();
        RenderSettings.SkyTop = new Color(0.32f, 0.5f, 0.78f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.82f, 0.86f);
        Light.CreateSun("Sun", 52f, 35f, new Color(1f, 0.95f, 0.86f), 1.05f);

        TownSpots town = StandInTown.Build();
        GameObject player = Player(town.PlayerSpawn, town.PlayerYaw);
        GameplayFlow.Parts flow = GameplayFlow.Build(Mode, [player], town.MissionPoints);
        foreach (GameObject point in flow.MissionInventory.Transform.Children.Select(t => t.GameObject))
        {
            MissionMarker.Attach(point.GetComponent<MissionPoint>()!);
        }
        foreach (Level? level in flow.Manager.GangsterKills)
        {
            if (level is not null) level.MissionTemplate ??= GangsterSquad.For(level);
        }

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Far = 400f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<ChaseCamera>().target = player.Transform;

        AIContoller traffic = new GameObject("AIContoller").AddComponent<AIContoller>();
        traffic.playerCamera = camera;
        traffic.player = player.Transform;
        traffic.humanTemplates.Add(PopulationTemplates.Pedestrian);
        // The spawner measures from its own position, so it walks with the player.
        new GameObject("CreateAI", player.Transform).AddComponent<CreateAI>().AICScript = traffic;
    }

    /// <summary>The built-in templates the scene's dialogs load by name.</summary>
    public static void RegisterResources()
    {
        if (!Resources.Exists(MissionResultDialog.LoadingPanelName))
        {
            Resources.Register(new Template(MissionResultDialog.LoadingPanelName, HudBuilder.BuildLoadingPanel));
        }
    }

    private static GameObject Player(Vector3 at, float yaw)
    {
        var player = new GameObject("Player") { Tag = PlayerTag };
        player.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        // The first child is the point enemies aim at.
        new GameObject("Head", player.Transform).Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        CapsuleCollider body = player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.35f;
        body.Height = 1.8f;
        Rigidbody rigidbody = player.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var figure = new GameObject("Body", player.Transform);
        PopulationTemplates.Look(figure, 7);
        Animator animator = figure.GetComponent<Animator>() ?? figure.AddComponent<Animator>();
        animator.Controller = HumanoidController.Create("Player");
        player.AddComponent<BasicPlayerCharacter>();
        player.AddComponent<KeyboardWalker>().animator = animator;
        return player;
    }
}
