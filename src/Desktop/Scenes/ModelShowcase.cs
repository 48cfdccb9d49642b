using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>Every model built in code, lined up on a turntable floor.</summary>
internal static class ModelShowcase
{
    public const string Name = "Showcase";

    public static void Build(Scene scene) => ShowcaseStreet.Build(scene);
}
