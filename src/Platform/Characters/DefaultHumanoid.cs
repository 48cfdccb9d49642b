namespace ConcreteCrown.Platform.Characters;

/// <summary>The standard humanoid controller, made once and shared by every body the kit animates without one of its own.</summary>
internal static class DefaultHumanoid
{
    private static readonly Lazy<AnimatorController> Shared = new(() => HumanoidController.Create("Character Kit"));

    public static AnimatorController Controller => Shared.Value;
}
