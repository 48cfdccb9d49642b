namespace RZ;

/// <summary>The kind of a character; a death reports it so that the right counter moves.</summary>
public enum Type
{
    Soldier = 0,
    Boss = 1,
    SkyDiver = 2,
    Commando = 3,
    PoliceMan = 4,
    Gangster = 5,
    Terrorist = 6,
    Civilian = 7,
    None = 8,
}
