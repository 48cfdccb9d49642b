using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>The scenes the executable can start in (--scene Name).</summary>
internal static class DesktopScenes
{
    public const string DefaultScene = ShowcaseStreet.Name;

    public static readonly string[] Names = [ShowcaseStreet.Name, ModelShowcase.Name];

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(ShowcaseStreet.Name)) scenes.Register(ShowcaseStreet.Name, 90, ShowcaseStreet.Build);
        if (!scenes.Exists(ModelShowcase.Name)) scenes.Register(ModelShowcase.Name, 91, ModelShowcase.Build);
        ConcreteCrown.Game.Content.Levels.CombatTestLevel.Register(scenes);
    }
}
