using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

/// <summary>
/// The real gameplay scene, registered as the game registers it, loaded in a headless host; the
/// player's body is placed on mission points as its walker moves it, and buttons are pressed with the pointer.
/// </summary>
internal sealed class GameplayWorld : IDisposable
{
    public const float FrameTime = 1f / 30f;

    private GameplayWorld(Action<KeyValueStore>? store, GameType mode)
    {
        Host = new HeadlessHost(engine =>
        {
            // What the menu's play buttons would have chosen in this engine.
            Frontend.PlayModeState.Of(engine).Chosen = mode;
            GameScenes.Register(engine.Scenes);
        })
        { FrameTime = FrameTime };
        store?.Invoke(Host.Store);
        Host.LoadScene(GameScenes.Gameplay);
        Host.Step();
        Manager = GameObject.FindObjectOfType<GameManager>()!;
        Hud = GameObject.FindObjectOfType<UIManager>(includeInactive: true)!;
        Player = RZ_GameController.Instance!.player!;
    }

    public HeadlessHost Host { get; }

    public GameManager Manager { get; }

    public UIManager Hud { get; }

    public GameObject Player { get; }

    public IPlayerCharacter Character => Player.GetComponent<IPlayerCharacter>()!;

    public CharacterHealth Health => Player.GetComponent<CharacterHealth>()!;

    public int Cash => Host.Store.GetInt("TotalCash");

    public static GameplayWorld Load(Action<KeyValueStore>? store = null, GameType mode = GameType.Free) => new(store, mode);

    public MissionPoint Point(LevelType kind) =>
        Manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!).First(p => p.typeOfLevel == kind);

    /// <summary>Moves the player's body onto a mission point and lets physics notice.</summary>
    public void WalkInto(MissionPoint point)
    {
        Player.Transform.Position = point.Transform.Position;
        Host.Step(3);
    }

    /// <summary>Walks into a point, turns to the details and accepts, all with the pointer.</summary>
    public Level TakeMission(LevelType kind)
    {
        WalkInto(Point(kind));
        MissionCall offer = Hud.MissionReceived!;
        Assert.True(offer.GameObject.ActiveSelf, $"the offer opens at the {kind} point");
        Press(offer.DetailsBtn);
        Press(offer.AcceptBtn);
        Assert.True(Manager.isOnMission);
        return Manager.CurrentMission;
    }

    public ModalStack Modals() => Hud.Modals;

    public void Press(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"'{button.Name}' is on screen to be pressed");
        Host.Step();
        // Nothing covers the button where the pointer goes down.
        Assert.Same(button, UiEventSystem.Current.Raycast(HudScene.ScreenCentre(button)));
        Host.Click(HudScene.ScreenCentre(button));
    }

    /// <summary>A pedestrian standing beside the player, as the spawner would count it.</summary>
    public AICharacterControl Pedestrian()
    {
        Vector3 at = Player.Transform.Position + new Vector3(1.5f, 0f, 0f);
        GameObject go = global::ConcreteCrown.Game.Content.Gameplay.PopulationTemplates.Pedestrian.Spawn(at, Quaternion.Identity);
        AIContoller.manager!.currentHumans++;
        Host.Step();
        return go.GetComponent<AICharacterControl>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
