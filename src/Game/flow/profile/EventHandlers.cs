using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Profile;

public delegate void PlayerTotalCash(int cash);

public delegate void PlayerTotalGold(int gold);

public delegate void PlayerSelected(string playerName);

public delegate void PlayerGameTime(float seconds);

public delegate void PlayerKillsCivilians(int kills);

public delegate void PlayerKillsCGangster(int kills);

/// <summary>
/// The profile's central values and one change event per value, as static operations that work in
/// any scene. They forward to the engine's <see cref="GameSession"/>, which keeps the values in the
/// store; an instance only announces the stored profile on its first frame, so that the screens
/// subscribed by then draw it at once.
/// </summary>
public sealed class EventHandlers : Behaviour
{
    public const string totalCashString = ProfileKeys.TotalCash;
    public const string totalGoldString = ProfileKeys.TotalGold;

    public static event PlayerTotalCash? OnCashUpdated
    {
        add => Session.CashUpdated += value;
        remove => Session.CashUpdated -= value;
    }

    public static event PlayerTotalGold? OnGoldUpdated
    {
        add => Session.GoldChanged += value;
        remove => Session.GoldChanged -= value;
    }

    public static event PlayerSelected? OnPlayerChanged
    {
        add => Session.SelectedPlayerChanged += value;
        remove => Session.SelectedPlayerChanged -= value;
    }

    public static event PlayerGameTime? OnGameTimeUpdated
    {
        add => Session.PlayTimeChanged += value;
        remove => Session.PlayTimeChanged -= value;
    }

    public static event PlayerKillsCivilians? OnKillsUpdatedCivilians
    {
        add => Session.CivilianKillsChanged += value;
        remove => Session.CivilianKillsChanged -= value;
    }

    public static event PlayerKillsCGangster? OnKillsUpdatedGangster
    {
        add => Session.GangsterKillsChanged += value;
        remove => Session.GangsterKillsChanged -= value;
    }

    private static GameSession Session => GameSession.Current;

    protected override void Start()
    {
        // Zero changes raise the events with the stored values.
        updateCash(0);
        updateGold(0);
        UpdateCivilianKills(0);
        UpdateGangsterKills(0);
    }

    /// <summary>Adds a signed amount to the cash; the cash never goes below 0.</summary>
    public static void updateCash(int Value) => Session.AddCash(Value, CashFloor.Zero);

    /// <summary>Adds a signed amount to the gold; the gold never goes below 0.</summary>
    public static void updateGold(int Value) => Session.AddGold(Value);

    /// <summary>The cash; a fresh profile starts with 5000.</summary>
    public static int getTotalCash() => Session.Cash;

    /// <summary>The gold; a fresh profile starts with 50.</summary>
    public static int getTotalGold() => Session.Gold;

    public static void UpdateCivilianKills(int kill) => Session.AddCivilianKills(kill);

    public static void UpdateGangsterKills(int kill) => Session.AddGangsterKills(kill);

    public static int getCiviliansKills() => Session.CivilianKills;

    public static int getGangsterKills() => Session.GangsterKills;

    /// <summary>Adds seconds of play time.</summary>
    public static void UpdateGameTime(float time) => Session.AddPlayTime(time);

    public static float getGameTime() => Session.PlayTime;

    /// <summary>Stores the selected character's name; the empty name means none is selected.</summary>
    public static void updatePlayer(string playerName) => Session.SelectPlayer(playerName);

    public static string getPlayerSelected() => Session.SelectedPlayer;
}
