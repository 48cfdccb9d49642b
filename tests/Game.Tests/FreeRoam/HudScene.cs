using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

/// <summary>
/// The flow's part of the gameplay scene as <see cref="GameplayFlow.Build"/> makes it, with the
/// drawn HUD, one player character and a mission point of each kind, driven through the pointer.
/// </summary>
internal sealed class HudScene : IDisposable
{
    public const string SceneName = "Gameplay";

    private HudScene(Action<KeyValueStore>? store, Action<GameplayFlow.Parts>? configure, Action<GameObject>? dressPlayer, bool withMainMenu)
    {
        Host = new HeadlessHost(engine =>
        {
            if (withMainMenu) engine.Scenes.Register("MainMenu", 0, _ => { });
            engine.Scenes.Register(SceneName, 1, _ =>
            {
                Player = new GameObject("Player") { Tag = MissionPoint.PlayerTag };
                if (dressPlayer is null) Character = Player.AddComponent<BasicPlayerCharacter>();
                else dressPlayer(Player);
                Parts = GameplayFlow.Build(GameType.Free, [Player],
                [
                    (LevelType.Ultimate_Killing, new Vector3(10f, 0f, 0f)),
                    (LevelType.Kill_Gangsters, new Vector3(20f, 0f, 0f)),
                    (LevelType.Vehicle_Steeling_Roaming, new Vector3(30f, 0f, 0f)),
                    (LevelType.Bike_Steeling_Roaming, new Vector3(40f, 0f, 0f)),
                ]);
                configure?.Invoke(Parts);
            });
        });
        store?.Invoke(Host.Store);
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameplayFlow.Parts Parts { get; private set; } = null!;

    public GameObject Player { get; private set; } = null!;

    public BasicPlayerCharacter? Character { get; private set; }

    public UIManager Hud => Parts.Hud;

    public GameManager Manager => Parts.Manager;

    public int Cash => Host.Store.GetInt("TotalCash");

    /// <param name="dressPlayer">Gives the player its character behaviour; a <see cref="BasicPlayerCharacter"/> when not given.</param>
    /// <param name="withMainMenu">Whether the engine knows the main menu scene to leave for.</param>
    public static HudScene Load(Action<KeyValueStore>? store = null, Action<GameplayFlow.Parts>? configure = null, Action<GameObject>? dressPlayer = null, bool withMainMenu = true) =>
        new(store, configure, dressPlayer, withMainMenu);

    public MissionPoint Point(LevelType kind) =>
        Manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!).First(p => p.typeOfLevel == kind);

    /// <summary>Where a widget sits on screen: the centre of its rectangle.</summary>
    public static Vector2 ScreenCentre(GameObject widget)
    {
        Rect r = RectTransform.Of(widget).ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Presses a button as a player would: the pointer goes down and up over it.</summary>
    public void Press(GameObject? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, $"'{button.Name}' is on screen to be pressed");
        Host.Step();
        Host.Click(ScreenCentre(button));
    }

    public static string Shown(GameObject parent, string labelName) =>
        parent.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.Name == labelName).Text;

    public void Dispose() => Host.Dispose();
}
