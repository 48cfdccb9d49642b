/*
 * Checks how the saved profile is read and changed through the static members of EventHandlers and
 * Constants, which work on the same keys of the host's store. A test seeds keys directly in the
 * store or leaves them missing, calls an accessor, then compares what is stored with what the
 * accessors return. The constructor subscribes recorders to the profile events, and each one adds
 * a line of text to a shared list, so a test can also assert which totals were announced and in
 * what order. Dispose removes them again.
 */
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own host and an
    /// empty list. Rows with a null stored value depend on the key being absent.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> raised = [];

    public ProfileTests()
    {
        // These events are static and outlive the test instance. Every subscription here needs its
        // match in Dispose, or the recorder of a finished test stays attached and is called during
        // later ones.
        EventHandlers.OnCashUpdated += OnCash;
        EventHandlers.OnGoldUpdated += OnGold;
        EventHandlers.OnPlayerChanged += OnPlayer;
        EventHandlers.OnGameTimeUpdated += OnTime;
        EventHandlers.OnKillsUpdatedCivilians += OnCivilians;
        EventHandlers.OnKillsUpdatedGangster += OnGangsters;
    }

    public void Dispose()
    {
        EventHandlers.OnCashUpdated -= OnCash;
        EventHandlers.OnGoldUpdated -= OnGold;
        EventHandlers.OnPlayerChanged -= OnPlayer;
        EventHandlers.OnGameTimeUpdated -= OnTime;
        EventHandlers.OnKillsUpdatedCivilians -= OnCivilians;
        EventHandlers.OnKillsUpdatedGangster -= OnGangsters;
        host.Dispose();
    }

    /// <summary>
    /// The first read, through Constants, must write the 5000 it returns, so the later read through
    /// EventHandlers finds a stored value. The empty list at the end shows that creating a key by
    /// reading it raises no event.
    /// </summary>
    [Fact]
    public void Fresh_profile_has_its_start_cash_and_gold_for_every_reader_whichever_comes_first()
    {
        // The gameplay scene's readers must not see 0 because the menu has not run yet.
        Assert.Equal(5000, Constants.GetTotalCash());
        Assert.True(host.Store.HasKey("TotalCash"));

        Assert.Equal(5000, EventHandlers.getTotalCash());
        Assert.Equal(5000, host.Store.GetInt("TotalCash"));
        Assert.Equal(5000, Constants.GetTotalCash());
        Assert.Equal(50, EventHandlers.getTotalGold());
        Assert.Equal(50, host.Store.GetInt("TotalGold"));
        Assert.Empty(raised);
    }

    /// <summary>
    /// A null row leaves the key missing, so the change applies to the starting 5000: -6000 would
    /// give -1000 and is held at 0. At the top, int.MaxValue - 5 plus 100 stops at int.MaxValue,
    /// while int.MaxValue plus int.MinValue is -1 and becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, 10, 5010)]
    [InlineData(null, -6000, 0)]
    [InlineData(100, -150, 0)]
    [InlineData(100, -100, 0)]
    [InlineData(100, 250, 350)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue, 0)]
    public void Cash_changes_never_go_below_zero_nor_wrap(int? stored, int change, int expected)
    {
        if (stored is int value) host.Store.SetInt("TotalCash", value);

        EventHandlers.updateCash(change);

        Assert.Equal(expected, host.Store.GetInt("TotalCash"));
        // The event carries the bounded new total, not the change, and comes once even when the
        // total stays at 0.
        Assert.Equal([$"cash {expected}"], raised);
    }

    /// <summary>
    /// A change of 0 on a missing key still stores the starting 50 and announces it; -60 would give
    /// -10 and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 50)]
    [InlineData(null, -60, 0)]
    [InlineData(7, 3, 10)]
    public void Gold_changes_start_from_fifty_and_stop_at_zero(int? stored, int change, int expected)
    {
        if (stored is int value) host.Store.SetInt("TotalGold", value);

        EventHandlers.updateGold(change);

        Assert.Equal(expected, host.Store.GetInt("TotalGold"));
        Assert.Equal([$"gold {expected}"], raised);
    }

    /// <summary>
    /// Unlike cash and gold, the sum is kept as it falls: 1 with a change of -3 is stored and
    /// announced as -2.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(1, -3, -2)]
    [InlineData(4, 0, 4)]
    public void Kill_counts_add_without_a_lower_bound(int? stored, int change, int expected)
    {
        if (stored is int value)
        {
            host.Store.SetInt("Kills_Civilians", value);
            host.Store.SetInt("Kills_Gangster", value);
        }

        EventHandlers.UpdateCivilianKills(change);
        EventHandlers.UpdateGangsterKills(change);

        Assert.Equal(expected, EventHandlers.getCiviliansKills());
        Assert.Equal(expected, EventHandlers.getGangsterKills());
        Assert.Equal([$"civilians {expected}", $"gangsters {expected}"], raised);
    }

    /// <summary>
    /// The getters write the zero they return, so the keys exist after a mere read.
    /// </summary>
    [Fact]
    public void Reading_a_missing_count_or_play_time_stores_zero()
    {
        Assert.Equal(0, EventHandlers.getCiviliansKills());
        Assert.Equal(0, EventHandlers.getGangsterKills());
        Assert.Equal(0f, EventHandlers.getGameTime());
        Assert.True(host.Store.HasKey("Kills_Civilians"));
        Assert.True(host.Store.HasKey("Kills_Gangster"));
        Assert.True(host.Store.HasKey("GameTime"));
    }

    [Fact]
    public void Zero_play_time_leaves_the_total_and_raises_it_each_time()
    {
        // 12.5, 2.5 and 15 are exact in binary floating point, so the sum can be compared without
        // a tolerance.
        host.Store.SetFloat("GameTime", 12.5f);

        EventHandlers.UpdateGameTime(0f);
        EventHandlers.UpdateGameTime(0f);
        EventHandlers.UpdateGameTime(2.5f);

        Assert.Equal(15f, host.Store.GetFloat("GameTime"));
        Assert.Equal(["time 12.5", "time 12.5", "time 15"], raised);
    }

    /// <summary>
    /// Adding NaN would turn the total into NaN, and so would every sum after it. The change is
    /// dropped, yet the event still goes out with the unchanged 30.
    /// </summary>
    [Fact]
    public void Play_time_that_is_not_a_number_leaves_the_total()
    {
        host.Store.SetFloat("GameTime", 30f);

        EventHandlers.UpdateGameTime(float.NaN);

        Assert.Equal(30f, EventHandlers.getGameTime());
        Assert.Equal(["time 30"], raised);
    }

    [Theory]
    [InlineData("Vinny")]
    [InlineData("")]
    public void Selected_character_name_is_stored_as_given(string name)
    {
        // A different name is stored first, so the empty-string row proves that an empty name
        // overwrites the old one instead of being ignored.
        host.Store.SetString("SelectedPlayer", "Someone");

        EventHandlers.updatePlayer(name);

        Assert.Equal(name, EventHandlers.getPlayerSelected());
        Assert.Equal([$"player '{name}'"], raised);
    }

    [Fact]
    public void Nothing_selected_reads_as_the_empty_name()
    {
        Assert.Equal(string.Empty, EventHandlers.getPlayerSelected());
    }

    [Fact]
    public void First_frame_of_an_instance_announces_the_profile_and_creates_missing_keys()
    {
        host.Store.SetInt("Kills_Gangster", 9);
        host.Engine.Scenes.Register("Menu", 0, _ => new GameObject("Profile").AddComponent<EventHandlers>());
        host.LoadScene("Menu");
        // Loading the scene only creates the component; the announcement belongs to its first
        // frame, so nothing may be recorded before the step.
        Assert.Empty(raised);

        host.Step();

        // The stored 9 is announced as it is, while the missing keys are announced with their
        // starting values and written.
        Assert.Equal(["cash 5000", "gold 50", "civilians 0", "gangsters 9"], raised);
        Assert.Equal(5000, host.Store.GetInt("TotalCash"));
        Assert.Equal(0, host.Store.GetInt("Kills_Civilians"));
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_stop_when_unsubscribed()
    {
        var order = new List<int>();
        // The delegates are kept in variables because removal needs the same delegate that was
        // added. The three updates then record 1 and 2, only 2, and nothing.
        PlayerTotalCash first = _ => order.Add(1);
        PlayerTotalCash second = _ => order.Add(2);
        EventHandlers.OnCashUpdated += first;
        EventHandlers.OnCashUpdated += second;

        EventHandlers.updateCash(1);
        EventHandlers.OnCashUpdated -= first;
        EventHandlers.updateCash(1);
        EventHandlers.OnCashUpdated -= second;
        EventHandlers.updateCash(1);

        Assert.Equal([1, 2, 2], order);
    }

    [Fact]
    public void Settings_read_their_defaults_on_an_empty_store()
    {
        Assert.Equal("buttons", Constants.GetVehicleControl());
        Assert.True(Constants.isSoundOn());
        Assert.True(Constants.isMusicOn());
        Assert.Equal(0, Constants.GetTotalScore());
    }

    /// <summary>
    /// The stored flag is inverted: 0 means on, and both 1 and -1 read as off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void Sound_and_music_are_on_only_at_zero(int value, bool on)
    {
        Constants.setSound(value);
        Constants.setMusic(value);

        Assert.Equal(on, Constants.isSoundOn());
        Assert.Equal(on, Constants.isMusicOn());
    }

    [Theory]
    [InlineData("tilt", "tilt")]
    [InlineData("joystick", "joystick")]
    [InlineData("buttons", "buttons")]
    [InlineData("steering wheel", "tilt")]
    [InlineData("", "tilt")]
    public void Vehicle_control_keeps_only_schemes_the_camera_can_lay_out(string given, string expected)
    {
        // Starting from tilt rather than the default tells a refused value, which leaves tilt,
        // from one that resets the setting to buttons.
        Constants.SetVehicleControl("tilt");

        Constants.SetVehicleControl(given);

        Assert.Equal(expected, Constants.GetVehicleControl());
    }

    [Theory]
    [InlineData("steering wheel")]
    [InlineData("")]
    public void A_stored_scheme_the_camera_cannot_lay_out_reads_as_buttons_and_is_left_in_the_store(string stored)
    {
        // Writing to the store directly bypasses the check in SetVehicleControl, so this covers
        // the reading side: the fallback is returned but not written back.
        host.Store.SetString("VehicleControl", stored);

        Assert.Equal("buttons", Constants.GetVehicleControl());
        Assert.Equal(stored, host.Store.GetString("VehicleControl"));
    }

    /// <summary>
    /// ConsumeTotalCash stops at 0 and at int.MaxValue: 100 minus int.MinValue would overflow and
    /// is capped. SetTotalCash adds to the stored amount and may go negative, as 100 with -500
    /// gives -400, but it stops at int.MinValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(100, "consume", 300, 0)]
    [InlineData(100, "consume", 100, 0)]
    [InlineData(100, "consume", 40, 60)]
    [InlineData(100, "consume", int.MinValue, int.MaxValue)]
    [InlineData(100, "add", -500, -400)]
    [InlineData(100, "add", 50, 150)]
    [InlineData(int.MinValue + 1, "add", -10, int.MinValue)]
    public void Constants_cash_accessors_bound_only_where_they_say(int stored, string operation, int amount, int expected)
    {
        host.Store.SetInt("TotalCash", stored);

        if (operation == "consume") Constants.ConsumeTotalCash(amount);
        else Constants.SetTotalCash(amount);

        Assert.Equal(expected, Constants.GetTotalCash());
    }

    /// <summary>
    /// SetTotalScore adds rather than replaces: 40 and then -15 leave 25.
    /// </summary>
    [Fact]
    public void Score_adds_to_the_stored_score()
    {
        Constants.SetTotalScore(40);
        Constants.SetTotalScore(-15);

        Assert.Equal(25, Constants.GetTotalScore());
    }

    private void OnCash(int cash) => raised.Add($"cash {cash}");

    private void OnGold(int gold) => raised.Add($"gold {gold}");

    private void OnPlayer(string name) => raised.Add($"player '{name}'");

    /// <summary>
    /// Invariant formatting keeps the decimal point, so the expected "time 12.5" matches under any
    /// system culture.
    /// </summary>
    private void OnTime(float seconds) => raised.Add(FormattableString.Invariant($"time {seconds}"));

    private void OnCivilians(int kills) => raised.Add($"civilians {kills}");

    private void OnGangsters(int kills) => raised.Add($"gangsters {kills}");
}
