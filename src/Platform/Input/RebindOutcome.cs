namespace ConcreteCrown.Platform.Input;

/// <summary>What became of a rebinding: done, swapped with another action, or refused because another action holds the control.</summary>
public enum RebindResult
{
    Done = 0,
    Swapped = 1,
    Refused = 2,
}

/// <summary>A rebinding's result and the other action it met, if any.</summary>
public readonly record struct RebindOutcome(RebindResult Result, string? OtherAction);
