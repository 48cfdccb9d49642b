/*
 * Checks which ad, if any, appears at the points where the game offers one. The Placements table
 * pairs each AdsManager call with the order in which its checks are tried, and the first theory
 * runs the table against all eight combinations of loaded ads. The other tests cover the state
 * before consent, ads switched off, and the pause while an interstitial is open. LastActed on the
 * manager tells which check acted, and Stand.Showing tells what is on screen.
 */
namespace ConcreteCrown.Game.Tests.Services;

public sealed class PlacementTests
{
    /// <summary>
    /// The order of the checks is the expected behaviour, so a change to a placement in AdsManager
    /// must be matched here. The last three rows try two checks instead of three.
    /// </summary>
    private static readonly (string Name, Action<AdsManager> Place, PlacementCheck[] Order)[] Placements =
    [
        ("OnLoading", a => a.OnLoading(), [PlacementCheck.V, PlacementCheck.A, PlacementCheck.C]),
        ("OnHomeButton", a => a.OnHomeButton(), [PlacementCheck.V, PlacementCheck.A, PlacementCheck.C]),
        ("OnNextButton", a => a.OnNextButton(), [PlacementCheck.V, PlacementCheck.A, PlacementCheck.C]),
        ("OnReplayButton", a => a.OnReplayButton(), [PlacementCheck.A, PlacementCheck.V, PlacementCheck.C]),
        ("OnGamePause", a => a.OnGamePause(), [PlacementCheck.V, PlacementCheck.C, PlacementCheck.A]),
        ("OnGameFail", a => a.OnGameFail(), [PlacementCheck.C, PlacementCheck.V, PlacementCheck.A]),
        ("OnGameComplete", a => a.OnGameComplete(), [PlacementCheck.V, PlacementCheck.C, PlacementCheck.A]),
        ("OnMoreGames", a => a.OnMoreGames(), [PlacementCheck.C, PlacementCheck.V]),
        ("OnExitScreen", a => a.OnExitScreen(), [PlacementCheck.C, PlacementCheck.V]),
        ("OnSettingsScreen", a => a.OnSettingsScreen(), [PlacementCheck.C, PlacementCheck.V]),
    ];

    /// <summary>
    /// Two values for each of three ads give 2 × 2 × 2 = 8 rows, from nothing loaded to everything
    /// loaded.
    /// </summary>
    public static TheoryData<bool, bool, bool> Readiness()
    {
        var data = new TheoryData<bool, bool, bool>();
        foreach (bool v in new[] { false, true })
        {
            foreach (bool a in new[] { false, true })
            {
                foreach (bool c in new[] { false, true }) data.Add(v, a, c);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Readiness))]
    public void Each_placement_acts_on_the_first_of_its_checks_that_holds_and_shows_the_banner_networks_interstitial(bool video, bool interstitial, bool second)
    {
        // Without a close delay the card can be dismissed by the first press in the loop below.
        var readiness = new LocalAdReadiness { CloseDelaySeconds = 0f };
        readiness.SetLoads(LocalAdKind.SkippableVideo, video);
        readiness.SetLoads(LocalAdKind.Interstitial, interstitial);
        readiness.SetLoads(LocalAdKind.SecondInterstitial, second);
        using var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"), readiness);
        var holds = new Dictionary<PlacementCheck, bool> { [PlacementCheck.V] = video, [PlacementCheck.A] = interstitial, [PlacementCheck.C] = second };

        // The placements share one world, so whatever one of them shows must be closed before the
        // next is tried.
        foreach (var (name, place, order) in Placements)
        {
            // Requests pile up over the loop, so the count is compared before and after the call.
            int requestsBefore = world.Stand.Requests.Count(r => r.Contains("interstitial crown-local-interstitial", StringComparison.Ordinal));
            place(world.Ads);
            // The cast to a nullable makes "no check holds" come out as null; without it
            // FirstOrDefault would return the enum's zero value. With just the second network
            // loaded, OnReplayButton passes over A and V and expects C.
            PlacementCheck? expected = order.Cast<PlacementCheck?>().FirstOrDefault(c => holds[c!.Value]);

            Assert.True(expected == world.Ads.LastActed, $"{name} with V={video} A={interstitial} C={second}: expected {expected?.ToString() ?? "nothing"}, acted {world.Ads.LastActed?.ToString() ?? "nothing"}");
            // Whatever acts shows the banner network's interstitial; when it is not loaded it is asked for again.
            bool shows = expected is not null && interstitial;
            // The check that acted does not decide what is shown. In the case above C acts, but
            // the banner network's interstitial is not loaded, so the screen stays empty.
            Assert.Equal(shows, world.Stand.Showing is not null);
            int requestsAfter = world.Stand.Requests.Count(r => r.Contains("interstitial crown-local-interstitial", StringComparison.Ordinal));
            // A new request is due just when a check acted and there was nothing to show. If no
            // check holds, nothing is asked for.
            Assert.Equal(expected is not null && !interstitial, requestsAfter > requestsBefore);
            if (world.Stand.Showing is LocalAdCard card)
            {
                // Closes the card and lets a frame pass, so the next placement starts with a clear
                // screen.
                card.Press();
                world.Host.Step();
            }
        }
    }

    [Fact]
    public void Before_the_player_answers_the_other_networks_are_not_started_and_the_screen_placements_show_nothing()
    {
        // An empty store means the age question is still waiting for its answer.
        using var world = new AdsWorld();
        Assert.False(world.Stand.Second.IsStarted);
        Assert.False(world.Stand.Video.IsInitialized);

        // These are the placements whose order leaves out A.
        foreach (var (name, place, _) in Placements.Where(p => p.Name is "OnMoreGames" or "OnExitScreen" or "OnSettingsScreen"))
        {
            place(world.Ads);
            Assert.Null(world.Ads.LastActed);
            Assert.Null(world.Stand.Showing);
        }
    }

    [Fact]
    public void With_ads_switched_off_no_placement_and_no_banner_shows_but_a_rewarded_video_can_still_be_asked_for()
    {
        using var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"));
        Assert.True(world.Stand.Banner.IsBannerVisible);
        Toggle toggle = AdsWorld.Find<AdsToggle>().toggle!;
        Assert.True(toggle.IsOn);

        // Changing the toggle takes effect at once: the banner is checked below without stepping a
        // frame.
        toggle.IsOn = false;

        Assert.False(world.Stand.Banner.IsBannerVisible);
        // The fallback is 1, so reading 0 proves that the choice was really stored.
        Assert.Equal(0, world.Host.Store.GetInt(AdsManager.AdsEnabledKey, 1));
        foreach (var (_, place, _) in Placements)
        {
            place(world.Ads);
            Assert.Null(world.Stand.Showing);
        }
        // Asking for the banner directly must not get round the switch.
        world.Ads.ShowBanner();
        Assert.False(world.Stand.Banner.IsBannerVisible);
        // Rewarded videos are exempt from the switch, so the request succeeds and a card appears.
        Assert.True(world.Ads.RequestRewardedVideo(RewardType.Cash, 50));
        Assert.NotNull(world.Stand.Showing);
    }

    [Fact]
    public void An_interstitial_shown_at_a_placement_holds_the_menu_until_closed_and_a_new_one_is_loaded_behind_it()
    {
        using var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"));

        world.Ads.OnExitScreen();
        Assert.Equal(PlacementCheck.C, world.Ads.LastActed);
        LocalAdCard card = Assert.IsType<LocalAdCard>(world.Stand.Showing);
        // Game time stands still while the card is open.
        Assert.Equal(0f, world.Host.Engine.Time.TimeScale);
        // Click steps a frame after pressing, and the card closes in it even though game time is
        // stopped.
        world.Click(card.ActionButton!);

        Assert.Null(world.Stand.Showing);
        Assert.Equal(1f, world.Host.Engine.Time.TimeScale);
        // Closing one interstitial has already brought in the next, so another placement could
        // show it at once.
        Assert.True(world.Ads.HasInterstitial());
    }
}
