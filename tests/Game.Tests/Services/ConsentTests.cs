/*
 * Checks the age and consent questions, what their answers store and tell the ad networks, the
 * rate-us question and the privacy buttons. Building an AdsWorld loads the main menu and steps
 * three frames, so a first dialog is already on screen when a test begins. Answers are read back
 * from the host's key-value store. Tests that span two runs give one InMemoryKeyValueFile to two
 * worlds in turn, and dispose of the first before the second starts.
 */
namespace ConcreteCrown.Game.Tests.Services;

public sealed class ConsentTests
{
    [Fact]
    public void A_first_start_asks_the_age_and_an_under_16_answer_declines_personalised_ads()
    {
        // Nothing is stored beforehand, which is what makes this a first start.
        using var world = new AdsWorld();
        PopupDialog age = Assert.IsType<PopupDialog>(AdsWorld.Popup(AdsManager.AgePopUpName));
        Assert.Equal("Age Verification", age.heading!.Text);
        Assert.Equal("Are you under 16?", age.message!.Text);

        world.Click(age.positiveButton!);

        Assert.Null(AdsWorld.Popup(AdsManager.AgePopUpName));
        // One click settles two keys: consent is stored as refused, while the question counts as
        // answered. The second key is what later runs look at before asking again.
        Assert.Equal("false", world.Host.Store.GetString(AdsManager.UserConsentKey));
        Assert.Equal("true", world.Host.Store.GetString(AdsManager.ConsentReceivedKey));
        // The networks that waited for the answer start now.
        Assert.True(world.Stand.Second.IsStarted);
        Assert.True(world.Stand.Video.IsInitialized);
    }

    [Theory]
    [InlineData(true, "true")]
    [InlineData(false, "false")]
    public void Sixteen_or_over_the_consent_dialog_asks_and_its_privacy_button_opens_the_policy(bool yes, string stored)
    {
        using var world = new AdsWorld();
        // The negative answer means 16 or over, and it leads to the consent dialog instead of
        // settling the matter.
        world.Click(AdsWorld.Popup(AdsManager.AgePopUpName)!.negativeButton!);
        PopupDialog consent = Assert.IsType<PopupDialog>(AdsWorld.Popup(AdsManager.ConsentName));

        world.Click(consent.GetComponent<Consent>()!.privayPolicyButton!);
        Assert.Equal([ServiceSettings.Default.PrivacyPolicyLink], world.Opener.Opened);
        // Reading the policy leaves the dialog open, so it can still be answered here.
        world.Click(yes ? consent.positiveButton! : consent.negativeButton!);

        Assert.Null(AdsWorld.Popup(AdsManager.ConsentName));
        Assert.Equal(stored, world.Host.Store.GetString(AdsManager.UserConsentKey));
    }

    [Fact]
    public void The_non_personalised_flag_follows_the_consent_stored_at_the_start_of_each_run()
    {
        // Outlives both worlds and carries the first run's answers into the second.
        var file = new InMemoryKeyValueFile();
        using (var first = new AdsWorld(file: file))
        {
            // With no stored answer the run counts as consented, which the requests carry as
            // npa=0.
            Assert.All(NpaOf(first), npa => Assert.Equal("0", npa));
            // Declining during the run changes nothing this run: the video network hears the consent
            // the run started with, and a new interstitial still asks as before.
            first.Click(AdsWorld.Popup(AdsManager.AgePopUpName)!.positiveButton!);
            Assert.Equal("true", first.Stand.Video.Metadata["gdpr.consent"]);
            first.Ads.OnLoading();
            // Closing the interstitial makes the manager ask for the next one, and that request
            // joins the list checked below.
            first.Stand.Showing!.Press();
            first.Host.Step();
            Assert.All(NpaOf(first), npa => Assert.Equal("0", npa));
        }

        using var second = new AdsWorld(file: file);
        // The first run's answer is on file, so the age is not asked again.
        Assert.Null(AdsWorld.Popup(AdsManager.AgePopUpName));
        // Assert.All passes on an empty list, so this proves there are requests to check.
        Assert.NotEmpty(NpaOf(second));
        Assert.All(NpaOf(second), npa => Assert.Equal("1", npa));
        Assert.Equal("false", second.Stand.Video.Metadata["gdpr.consent"]);
        Assert.True(second.Stand.Second.DataCollectionRestricted);
    }

    [Fact]
    public void A_stored_consent_that_is_neither_true_nor_false_is_read_as_true_and_said()
    {
        // The callback fills the store before the scene loads, so the manager meets the odd value
        // as it starts.
        using var world = new AdsWorld(store => store.SetString(AdsManager.UserConsentKey, "maybe"));
        Assert.Equal("true", AdsManager.consentValue);
        Assert.Contains(world.Lines, l => l.Contains("'maybe'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rate_us_question_comes_once_after_the_third_completed_mission_and_never_after_a_yes()
    {
        var file = new InMemoryKeyValueFile();
        // Marking consent as received keeps the age dialog out of the way.
        using (var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"), file: file))
        {
            world.Ads.MissionCompleted();
            world.Ads.MissionCompleted();
            Assert.Null(AdsWorld.Popup(AdsManager.RateUsPopUpName));
            // Completions one and two open nothing; the third opens the question.
            world.Ads.MissionCompleted();
            PopupDialog rate = Assert.IsType<PopupDialog>(AdsWorld.Popup(AdsManager.RateUsPopUpName));
            Assert.Equal("Will you Rate Us?", rate.heading!.Text);
            world.Click(rate.positiveButton!);

            Assert.Equal([ServiceSettings.Default.StorePage], world.Opener.Opened);
            Assert.Equal("true", world.Host.Store.GetString(AdsManager.RateUsClickedKey));
            // After a yes, neither a further completion nor a direct request may bring the
            // question back.
            world.Ads.MissionCompleted();
            world.Ads.ShowRateUsPopUp();
            world.Host.Step();
            Assert.Null(AdsWorld.Popup(AdsManager.RateUsPopUpName));
        }
        // A new run on the same file shows that the yes is remembered beyond the session.
        using var later = new AdsWorld(file: file);
        later.Ads.ShowRateUsPopUp();
        later.Host.Step();
        Assert.Null(AdsWorld.Popup(AdsManager.RateUsPopUpName));
    }

    [Fact]
    public void Privacy_buttons_open_their_account_and_do_nothing_left_at_none_or_with_no_ad_manager()
    {
        using var world = new AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"));
        var policy = new GameObject("Policy").AddComponent<PolicyUI>();
        // No account has been chosen yet, so the button must open nothing.
        policy.PrivacyPolicyBtn();
        Assert.Empty(world.Opener.Opened);
        policy.accountName = Accounts.Account5;
        policy.PrivacyPolicyBtn();
        // The account list counts from zero, so Account5 is found at index 4.
        Assert.Equal([ServiceSettings.Default.Accounts[4].PrivacyLink], world.Opener.Opened);
        Assert.Equal(ServiceSettings.Default.Accounts[3].PrivacyLink, ServiceSettings.Default.Accounts[4].PrivacyLink);

        EngineObject.Destroy(world.Ads.GameObject);
        // Destruction takes effect as the frame runs, so the manager is gone only after this step.
        world.Host.Step();
        new GameObject("ConsentDialog").AddComponent<Consent>().PrivacyPolicy();
        // The count is still one, from the policy button above; the consent button added nothing.
        Assert.Single(world.Opener.Opened);
    }

    /// <summary>
    /// Gives the npa digit of every banner network request made since the world started, oldest
    /// requests included. It takes the single character after the equals sign, so "npa=1" gives
    /// "1"; requests without the flag are left out.
    /// </summary>
    private static List<string> NpaOf(AdsWorld world) =>
        [.. world.Stand.Requests.Where(r => r.StartsWith("banner network:", StringComparison.Ordinal) && r.Contains("npa=", StringComparison.Ordinal))
            .Select(r => r[(r.IndexOf("npa=", StringComparison.Ordinal) + 4)..(r.IndexOf("npa=", StringComparison.Ordinal) + 5)])];
}
