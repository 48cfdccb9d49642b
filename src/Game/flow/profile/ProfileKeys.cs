namespace ConcreteCrown.Game.Flow.Profile;

/// <summary>
/// Every key the game keeps in the store. Nothing else is saved, and no key is ever deleted.
/// </summary>
public static class ProfileKeys
{
    public const string TotalCash = "TotalCash";
    public const string TotalGold = "TotalGold";
    public const string KillsCivilians = "Kills_Civilians";
    public const string KillsGangster = "Kills_Gangster";
    public const string GameTime = "GameTime";
    public const string SelectedPlayer = "SelectedPlayer";
    public const string CurrentPlayer = "CurrentPlayer";

    /// <summary>Suffix of a shop character's purchase state ("Unpurchased", "Purchased", "Selected").</summary>
    public const string StatusSuffix = "_Status";
    public const string GameMission = "GameMission";
    public const string MouseSensitivity = "MouseSensitivity";
    public const string SoundVolume = "SoundVolume";
    public const string MusicVolume = "MusicVolume";
    public const string VehicleControl = "VehicleControl";
    public const string Sound = "sound";
    public const string Music = "music";
    public const string TotalScore = "TotalScore";
    public const string UserConsent = "UserConsent";
    public const string ConsentReceived = "ConsentReceived";
    public const string RateUsClicked = "RateUsClicked";
    public const string SysString = "sysString";
    public const string MinimapCameraHeight = "MinimapCameraHeight";

    public const int StartCash = 5000;
    public const int StartGold = 50;

    /// <summary>The store key of a shop character's purchase state.</summary>
    public static string StatusOf(string characterName) => characterName + StatusSuffix;

    /// <summary>
    /// Adds two amounts of cash or kills without wrapping: a sum past the int range sticks at its
    /// end, so a huge reward can never turn a fortune into a debt.
    /// </summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
