using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>The game's scenes by name and build index; the front end's and the gameplay scene.</summary>
public static class GameScenes
{
    public const string MainMenu = MainMenuScene.Name;
    public const string Gameplay = "Gameplay";
    public const int GameplayIndex = 1;

    /// <summary>Registers every scene of the game that is not registered yet, and the templates they load by name.</summary>
    public static void Register(SceneManager scenes)
    {
        // Once per engine, however often the scenes are registered.
        if (!scenes.Exists(Gameplay)) scenes.SceneLoaded += static _ => ModelKit.SceneLoaded();
        _ = Game.Frontend.FullScreen.Current;
        MainMenuScene.Register(scenes);
        if (!scenes.Exists(Gameplay)) scenes.RegisterSteps(Gameplay, GameplayIndex, GameplayScene.BuildSteps);
        GameplayScene.RegisterResources();
    }
}
