using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>The free-roam scene playing one moment by itself, for a look: "Gameplay.Car", ".Tank", ".Helicopter", ".Wall", ".Door", ".Map" and ".Mission".</summary>
public static class GameplayTours
{
    /// <summary>Build indices of the tours, above the game's own scenes and the test lots.</summary>
    public const int BuildIndex = 70;

    public static void Register(SceneManager scenes)
    {
        int index = BuildIndex;
        foreach (GameplayTour.Stage stage in Enum.GetValues<GameplayTour.Stage>())
        {
            string name = $"{GameScenes.Gameplay}.{stage}";
            if (scenes.Exists(name))
            {
                index++;
                continue;
            }
            scenes.Register(name, index++, scene =>
            {
                GameplayScene.Build(scene);
                new GameObject("Tour").AddComponent<GameplayTour>().Show = stage;
            });
        }
    }
}
