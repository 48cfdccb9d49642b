using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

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

    /// <summary>The game's city under a late-morning sun, seen from a camera circling it.</summary>
    private static void BuildPreview(Scene scene) => BuildView();

    /// <summary>The city, its light and the circling camera's object.</summary>
    internal static GameObject BuildView()
    {
        CityBuilder.Build(CityLayout.Generate(CityLayout.GameSeed));
        Light.CreateSun("Sun", 48f, 140f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettings.AmbientSky = new Color(0.52f, 0.6f, 0.72f);
        RenderSettings.AmbientGround = new Color(0.3f, 0.28f, 0.25f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.78f, 0.86f);
        RenderSettings.FogStart = 250f;
        RenderSettings.FogEnd = 700f;
        var view = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = view.AddComponent<Camera>();
        camera.Far = 900f;
        view.AddComponent<CityPreviewCamera>();
        view.Transform.Position = new Vector3(0f, 120f, -260f);
        view.Transform.LookAt(Vector3.Zero);
        return view;
    }
}
