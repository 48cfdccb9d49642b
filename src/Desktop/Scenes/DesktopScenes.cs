using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>The scenes the executable can start in (--scene Name).</summary>
internal static class DesktopScenes
{
    public const string DefaultScene = ShowcaseStreet.Name;

    public static readonly string[] Names = [ShowcaseStreet.Name, ModelShowcase.Name, UiShowcaseScene.Name, CityScenes.PreviewName];

    public static bool IsShowcase(string scene)
    {
        foreach (string n in Names)
        {
            if (string.Equals(n, scene, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(ShowcaseStreet.Name)) scenes.Register(ShowcaseStreet.Name, 90, ShowcaseStreet.Build);
        if (!scenes.Exists(ModelShowcase.Name)) scenes.Register(ModelShowcase.Name, 91, ModelShowcase.Build);
        if (!scenes.Exists(UiShowcaseScene.Name)) UiShowcaseScene.Register(scenes);
        if (!scenes.Exists(CityScenes.PreviewName)) CityScenes.Register(scenes);
        VehicleTestScene.Register(scenes);
    }
}
