using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Session;

// The stored profile: cash, gold, the two kill totals, play time and the chosen character.
public sealed partial class GameSession
{
    /// <summary>Play time is written out this often while playing, and whenever play stops.</summary>
    public const float PlayTimeFlushSeconds = 10f;

    private float unsavedPlayTime;
    private float sinceFlush;

    /// <summary>Every change of the stored cash, with the amount before it.</summary>
    public event Action<CashChange>? CashChanged;

    /// <summary>Every change of the stored cash: the total after it (the menus' handler).</summary>
    public event PlayerTotalCash? CashUpdated;

    public event PlayerTotalGold? GoldChanged;

    public event PlayerKillsCivilians? CivilianKillsChanged;

    public event PlayerKillsCGangster? GangsterKillsChanged;

    /// <summary>The play time in seconds, when it is stored (about every ten seconds of play).</summary>
    public event PlayerGameTime? PlayTimeChanged;

    public event PlayerSelected? SelectedPlayerChanged;

    /// <summary>The gameplay scene is being played: its game-clock time counts as play time.</summary>
    public bool IsPlaying { get; private set; }

    public int Cash => StoredValues.ReadInt(store, ProfileKeys.TotalCash, ProfileKeys.StartCash);

    public int Gold => StoredValues.ReadInt(store, ProfileKeys.TotalGold, ProfileKeys.StartGold);

    public int CivilianKills => StoredValues.ReadInt(store, ProfileKeys.KillsCivilians, 0);

    public int GangsterKills => StoredValues.ReadInt(store, ProfileKeys.KillsGangster, 0);

    /// <summary>Seconds played, the part not yet written out included.</summary>
    public float PlayTime => StoredPlayTime + unsavedPlayTime;

    public string SelectedPlayer => StoredValues.ReadString(store, ProfileKeys.SelectedPlayer, string.Empty);

    /// <summary>The chosen character's index in the shop's list (the gameplay scene checks it against its characters).</summary>
    public int CurrentPlayer => StoredValues.ReadInt(store, ProfileKeys.CurrentPlayer, 0, create: false);

    /// <summary>The scripted mission the next mission-mode game plays.</summary>
    public int NextMission
    {
        get => StoredValues.ReadInt(store, ProfileKeys.GameMission, 0, create: false);
        set => store.SetInt(ProfileKeys.GameMission, value);
    }

    private float StoredPlayTime => StoredValues.ReadFloat(store, ProfileKeys.GameTime, 0f, 0f, float.MaxValue, create: true);

    /// <summary>Adds a signed amount to the stored cash, never below the floor, and tells the screens.</summary>
    public int AddCash(int amount, CashFloor floor = CashFloor.None, bool countUp = false)
    {
        int before = Cash;
        int after = ProfileKeys.SaturatingAdd(before, amount);
        if (floor == CashFloor.Zero && after < 0) after = 0;
        store.SetInt(ProfileKeys.TotalCash, after);
        CashChanged?.Invoke(new CashChange(before, after, countUp && after > before));
        CashUpdated?.Invoke(after);
        return after;
    }

    /// <summary>Adds a signed amount to the gold, never below 0.</summary>
    public int AddGold(int amount)
    {
        int after = Math.Max(0, ProfileKeys.SaturatingAdd(Gold, amount));
        store.SetInt(ProfileKeys.TotalGold, after);
        GoldChanged?.Invoke(after);
        return after;
    }

    /// <summary>Adds to the civilians killed (no lower bound: a negative change is taken as it is).</summary>
    public int AddCivilianKills(int kills)
    {
        int after = ProfileKeys.SaturatingAdd(CivilianKills, kills);
        store.SetInt(ProfileKeys.KillsCivilians, after);
        CivilianKillsChanged?.Invoke(after);
        return after;
    }

    public int AddGangsterKills(int kills)
    {
        int after = ProfileKeys.SaturatingAdd(GangsterKills, kills);
        store.SetInt(ProfileKeys.KillsGangster, after);
        GangsterKillsChanged?.Invoke(after);
        return after;
    }

    /// <summary>Adds seconds of play time and stores the total at once.</summary>
    public float AddPlayTime(float seconds)
    {
        // A broken number would poison the stored total for good; such a change is refused.
        if (!float.IsFinite(seconds))
        {
            Log.Warning($"Play time change {seconds} is not a number of seconds; the stored play time stays.");
            seconds = 0f;
        }
        unsavedPlayTime += seconds;
        FlushPlayTime(force: true);
        return StoredPlayTime;
    }

    /// <summary>The gameplay scene starts (true) or stops (false) being played.</summary>
    public void SetPlaying(bool playing)
    {
        if (IsPlaying == playing) return;
        IsPlaying = playing;
        // Stored as play starts too, so that a profile that never had a play time gets its key and
        // its first save while the scene loads, not ten seconds into play.
        FlushPlayTime(force: playing);
    }

    /// <summary>Stores the selected character's name (the empty name means none is selected).</summary>
    public void SelectPlayer(string playerName, int index = -1)
    {
        store.SetString(ProfileKeys.SelectedPlayer, playerName ?? string.Empty);
        if (index >= 0) store.SetInt(ProfileKeys.CurrentPlayer, index);
        SelectedPlayerChanged?.Invoke(SelectedPlayer);
    }

    /// <summary>A shop character's state: "Unpurchased", "Purchased" or "Selected"; empty when never stored.</summary>
    public string CharacterStatus(string characterName) => StoredValues.ReadString(store, ProfileKeys.StatusOf(characterName), string.Empty);

    public void SetCharacterStatus(string characterName, string status) => store.SetString(ProfileKeys.StatusOf(characterName), status);

    /// <summary>Tells every profile listener the stored values, as a screen that has just opened wants them.</summary>
    public void AnnounceProfile()
    {
        int cash = Cash;
        CashChanged?.Invoke(new CashChange(cash, cash, false));
        CashUpdated?.Invoke(cash);
        GoldChanged?.Invoke(Gold);
        CivilianKillsChanged?.Invoke(CivilianKills);
        GangsterKillsChanged?.Invoke(GangsterKills);
        PlayTimeChanged?.Invoke(PlayTime);
        SelectedPlayerChanged?.Invoke(SelectedPlayer);
    }

    private void EnsureProfile()
    {
        _ = Cash;
        _ = Gold;
        _ = CivilianKills;
        _ = GangsterKills;
        _ = StoredPlayTime;
    }

    private void CountPlayTime(float deltaTime)
    {
        // The game clock: a paused game (time scale 0) adds nothing.
        if (!IsPlaying || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        unsavedPlayTime += deltaTime;
        sinceFlush += deltaTime;
        if (sinceFlush >= PlayTimeFlushSeconds) FlushPlayTime();
    }

    private void FlushPlayTime(bool force = false)
    {
        sinceFlush = 0f;
        if (unsavedPlayTime <= 0f && !force) return;
        float total = MathF.Max(0f, StoredPlayTime + unsavedPlayTime);
        unsavedPlayTime = 0f;
        store.SetFloat(ProfileKeys.GameTime, total);
        PlayTimeChanged?.Invoke(total);
    }
}
