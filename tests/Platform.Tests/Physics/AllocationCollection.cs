namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>Tests that count the bytes a physics step allocates: run with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Physics allocation";
}
