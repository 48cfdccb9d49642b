using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>The scenes that show the city on its own.</summary>
public static class CityScenes
{
    public const string PreviewName = "CityPreview";

    /// <summary>Out of the way of the game's own scenes (menu 0, gameplay 1).</summary>
    public const int PreviewBuildIndex = 40;

    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(PreviewName, PreviewBuildIndex, BuildPreview);
    }

    private static void BuildPreview(Scene scene) => CityBuilder.Build(CityLayout.Generate(CityLayout.GameSeed));
}
