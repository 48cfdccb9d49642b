namespace ConcreteCrown.Game.Flow.Session;

/// <summary>The stored cash went from <see cref="Before"/> to <see cref="After"/>; a gain paid out in play counts up on the HUD.</summary>
public readonly record struct CashChange(int Before, int After, bool CountUp);
