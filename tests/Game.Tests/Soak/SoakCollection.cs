namespace ConcreteCrown.Game.Tests.Soak;

/// <summary>The soak reads every error line written while it plays, so it plays when no other test is writing any.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection
{
    public const string Name = "Soak";
}
