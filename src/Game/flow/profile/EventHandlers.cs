using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Profile;

public delegate void PlayerTotalCash(int cash);

public delegate void PlayerTotalGold(int gold);

public delegate void PlayerSelected(string playerName);

public delegate void PlayerGameTime(float seconds);

public delegate void PlayerKillsCivilians(int kills);

public delegate void PlayerKillsCGangster(int kills);

/// <summary>
/// The profile's central values and one change event per value. Everything is static so that it
/// works in any scene; an instance only announces the stored profile on its first frame, so that
/// the screens subscribed by then draw it at once.
/// </summary>
public sealed class EventHandlers : Behaviour
{
    public const string totalCashString = ProfileKeys.TotalCash;
    public const string totalGoldString = ProfileKeys.TotalGold;

    public static event PlayerTotalCash? OnCashUpdated;

    public static event PlayerTotalGold? OnGoldUpdated;

    public static event PlayerSelected? OnPlayerChanged;

    public static event PlayerGameTime? OnGameTimeUpdated;

    public static event PlayerKillsCivilians? OnKillsUpdatedCivilians;

    public static event PlayerKillsCGangster? OnKillsUpdatedGangster;

    protected override void Start()
    {
        // Zero changes create missing keys with their start values and raise the events.
        updateCash(0);
        updateGold(0);
        UpdateCivilianKills(0);
        UpdateGangsterKills(0);
    }

    /// <summary>Adds a signed amount to the cash; the cash never goes below 0.</summary>
    public static void updateCash(int Value)
    {
        Prefs.SetInt(totalCashString, Math.Max(0, ProfileKeys.SaturatingAdd(getTotalCash(), Value)));
        OnCashUpdated?.Invoke(getTotalCash());
    }

    /// <summary>Adds a signed amount to the gold; the gold never goes below 0.</summary>
    public static void updateGold(int Value)
    {
        Prefs.SetInt(totalGoldString, Math.Max(0, ProfileKeys.SaturatingAdd(getTotalGold(), Value)));
        OnGoldUpdated?.Invoke(getTotalGold());
    }

    /// <summary>The cash; a fresh profile starts with 5000.</summary>
    public static int getTotalCash() => ReadOrCreate(totalCashString, ProfileKeys.StartCash);

    /// <summary>The gold; a fresh profile starts with 50.</summary>
    public static int getTotalGold() => ReadOrCreate(totalGoldString, ProfileKeys.StartGold);

    public static void UpdateCivilianKills(int kill)
    {
        Prefs.SetInt(ProfileKeys.KillsCivilians, ProfileKeys.SaturatingAdd(getCiviliansKills(), kill));
        OnKillsUpdatedCivilians?.Invoke(getCiviliansKills());
    }

    public static void UpdateGangsterKills(int kill)
    {
        Prefs.SetInt(ProfileKeys.KillsGangster, ProfileKeys.SaturatingAdd(getGangsterKills(), kill));
        OnKillsUpdatedGangster?.Invoke(getGangsterKills());
    }

    public static int getCiviliansKills() => ReadOrCreate(ProfileKeys.KillsCivilians, 0);

    public static int getGangsterKills() => ReadOrCreate(ProfileKeys.KillsGangster, 0);

    /// <summary>Adds seconds of play time.</summary>
    public static void UpdateGameTime(float time)
    {
        // A broken number would poison the stored total for good; such a change is refused.
        if (!float.IsFinite(time))
        {
            Log.Warning($"Play time change {time} is not a number of seconds; the stored play time stays.");
            time = 0f;
        }
        Prefs.SetFloat(ProfileKeys.GameTime, getGameTime() + time);
        OnGameTimeUpdated?.Invoke(getGameTime());
    }

    public static float getGameTime()
    {
        if (!Prefs.HasKey(ProfileKeys.GameTime)) Prefs.SetFloat(ProfileKeys.GameTime, 0f);
        return Prefs.GetFloat(ProfileKeys.GameTime);
    }

    /// <summary>Stores the selected character's name; the empty name means none is selected.</summary>
    public static void updatePlayer(string playerName)
    {
        Prefs.SetString(ProfileKeys.SelectedPlayer, playerName ?? string.Empty);
        OnPlayerChanged?.Invoke(getPlayerSelected());
    }

    public static string getPlayerSelected() => Prefs.GetString(ProfileKeys.SelectedPlayer, string.Empty);

    private static int ReadOrCreate(string key, int startValue)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, startValue);
        return Prefs.GetInt(key);
    }
}
