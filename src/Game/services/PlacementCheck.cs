namespace ConcreteCrown.Game.Services;

/// <summary>The readiness checks a placement goes through, in its own order; the first that holds acts.</summary>
public enum PlacementCheck
{
    /// <summary>The video network is initialized and has a skippable video ready.</summary>
    V = 0,

    /// <summary>The banner network's interstitial is loaded.</summary>
    A = 1,

    /// <summary>The second network is started and has an interstitial cached.</summary>
    C = 2,
}
