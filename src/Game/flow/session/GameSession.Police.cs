namespace ConcreteCrown.Game.Flow.Session;

// The police threat that civilian kills raise and the pursuit it calls in.
public sealed partial class GameSession
{
    /// <summary>Threat level at which the police come; the meter counts out of it.</summary>
    public const int PoliceThreatLimit = 3;

    private int shownThreat;

    public event Action<PoliceThreat>? PoliceThreatChanged;

    public int ThreatLevel { get; private set; }

    public bool PursuitOn { get; private set; }

    public PoliceThreat Threat => new(ThreatLevel, shownThreat, PursuitOn, PoliceThreatLimit);

    /// <summary>One more civilian counted against the player; true when the threat now calls the police.</summary>
    public bool RaiseThreat()
    {
        ThreatLevel++;
        shownThreat = ThreatLevel;
        PoliceThreatChanged?.Invoke(Threat);
        return ThreatLevel >= PoliceThreatLimit;
    }

    /// <summary>Switches the pursuit; off clears the meter, but the level stays until the mission state is reset.</summary>
    public void SetPursuit(bool on)
    {
        PursuitOn = on;
        shownThreat = on ? ThreatLevel : 0;
        PoliceThreatChanged?.Invoke(Threat);
    }

    public void ResetThreat() => ThreatLevel = 0;
}
