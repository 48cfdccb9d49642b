namespace ConcreteCrown.Game.Services;

/// <summary>Heard by the listeners of a rewarded video: how it ended and what it was to pay.</summary>
public delegate void OnRewardedVideo(RewardVideoResults _result, RewardType _rewardType, int _valueOfReward);

/// <summary>
/// Stands between the game and the three ad networks. At the game's fixed moments (placements)
/// it decides from the networks' readiness what to show; it keeps the player's consent and sends
/// the non-personalised flag with every banner-network request, asks for consent, offers the
/// rate-us question, opens the privacy policy, and reports rewarded videos to its listeners.
/// One instance per run of the game survives scene loads; later copies remove themselves.
/// The player can switch ads off: placements and the banner then show nothing, while rewarded
/// videos, which the player asks for, stay available.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string AgePopUpName = "AgePopUp";
    public const string ConsentName = "Consent";
    public const string RateUsPopUpName = "RateUsPopUp";

    /// <summary>Completed missions before the rate-us question is offered (once).</summary>
    public const int RateUsAfterMissions = 3;

    // Stored keys of this manager alone (besides the ones the profile names).
    public const string UserConsentKey = "UserConsent";
    public const string ConsentReceivedKey = "ConsentReceived";
    public const string RateUsClickedKey = "RateUsClicked";
    public const string RateUsOfferedKey = "RateUsOffered";
    public const string RateUsMissionsKey = "RateUsMissions";
    public const string AdsEnabledKey = "AdsEnabled";

    public RewardVideoResults _rewardVideoResults = RewardVideoResults.Completed;
    public RewardType _rewardType = RewardType.Cash;
    public int _rewardValue;
    public GameObject? CanvasObj;
    public int npa = 1;
    public string privacyPolicyLink = string.Empty;
    public bool TestMode;
    public Template? DialogBox;
    public Template? consentDialog;
    public Template? Loading;
    public string bannerNetworkAppId = string.Empty;
    public string bannerUnitId = string.Empty;
    public string interstitialUnitId = string.Empty;
    public string rewardedUnitId = string.Empty;
    public IInterstitialAd? interstitial;
    public AdRequest? request;
    public string videoNetworkGameId = string.Empty;
    public string secondNetworkAppId = string.Empty;
    public string secondNetworkAppSignature = string.Empty;
    public Template? customAdDialog;
    public Picture[] allCustomAds = [];
    public string[] allCustomAdsLinks = [];

    private AdServices? services;
    private string consent = "true";
    private bool isInitialized;
    private bool secondHooked;
    private bool adsEnabled = true;
    private bool reloading;
    private bool recaching;

    public event OnRewardedVideo? OnRewardedVideoCallBack;

    /// <summary>The manager of the running game, or null before one is made.</summary>
    public static AdsManager? Instance
    {
        get
        {
            AdsManager? m = Engine.HasCurrent ? Engine.Current.GetSystem<AdServices>()?.Manager : null;
            return m != null && !m.IsDestroyed ? m : null;
        }
    }

    /// <summary>The consent read from the store when the manager was made ("true" or "false").</summary>
    public static string consentValue => Instance?.consent ?? "true";

    /// <summary>The banner network has been initialized.</summary>
    public static bool initialized => Instance?.isInitialized ?? false;

    /// <summary>The check that acted at the last placement, or null when none held (or ads are off).</summary>
    public PlacementCheck? LastActed { get; private set; }

    /// <summary>Whether placements and the banner show anything (the player's setting).</summary>
    public bool AdsEnabled => adsEnabled;

    public IBannerAdNetwork? BannerNetwork => services?.Banner;

    public ISecondAdNetwork? SecondNetwork => services?.Second;

    public IVideoAdNetwork? VideoNetwork => services?.Video;

    // --- Placements ---

    public void OnLoading() => Place(PlacementCheck.V, PlacementCheck.A, PlacementCheck.C);

    public void OnHomeButton() => Place(PlacementCheck.V, PlacementCheck.A, PlacementCheck.C);

    public void OnNextButton() => Place(PlacementCheck.V, PlacementCheck.A, PlacementCheck.C);

    public void OnReplayButton() => Place(PlacementCheck.A, PlacementCheck.V, PlacementCheck.C);

    public void OnGamePause() => Place(PlacementCheck.V, PlacementCheck.C, PlacementCheck.A);

    public void OnGameFail() => Place(PlacementCheck.C, PlacementCheck.V, PlacementCheck.A);

    public void OnGameComplete() => Place(PlacementCheck.V, PlacementCheck.C, PlacementCheck.A);

    public void OnMoreGames() => Place(PlacementCheck.C, PlacementCheck.V);

    public void OnExitScreen() => Place(PlacementCheck.C, PlacementCheck.V);

    public void OnSettingsScreen() => Place(PlacementCheck.C, PlacementCheck.V);

    // --- Banner and interstitial ---

    public void ShowBanner()
    {
        if (adsEnabled && services?.Banner.HasBanner == true) services.Banner.ShowBanner();
    }

    public void HideBanner()
    {
        if (services?.Banner.HasBanner == true) services.Banner.HideBanner();
    }

    public bool HasInterstitial() => interstitial is { IsLoaded: true };

    public void ShowInterstitial()
    {
        if (interstitial is null) return;
        if (interstitial.IsLoaded) interstitial.Show();
        else if (request is not null) interstitial.Load(request);
    }

    public void ShowSkippableVideo()
    {
        if (services?.Video.IsInitialized == true) ShowInterstitial();
    }

    public void ShowSecondNetworkInterstitial() => ShowInterstitial();

    // --- Rewarded videos ---

    public void ShowRewardedVideo(RewardType rewardType, int rewardAmount)
    {
        if (services is null || !services.Banner.IsRewardedVideoLoaded) return;
        Keep(rewardType, rewardAmount);
        services.Banner.ShowRewardedVideo();
    }

    public void ShowSecondNetworkRewardedVideo(RewardType rewardType, int valueOfReward)
    {
        if (services is null || !services.Second.IsStarted) return;
        Keep(rewardType, valueOfReward);
        services.Second.ShowRewardedVideo();
    }

    public void ShowVideoRewardedVideo(RewardType rewardType, int valueOfReward)
    {
        if (!HasVideoRewardedVideo()) return;
        Keep(rewardType, valueOfReward);
        services!.Video.Show(LocalVideoNetwork.RewardedPlacement, HandleShowResult);
    }

    public bool HasSecondNetworkRewardedVideo() => services is not null && services.Second.IsStarted && services.Second.HasRewardedVideo;

    public bool HasVideoRewardedVideo() => services is not null && services.Video.IsInitialized && services.Video.IsReady(LocalVideoNetwork.RewardedPlacement);

    /// <summary>
    /// A rewarded video from whichever network has one ready (video network, then banner network,
    /// then the second network); false, with nothing reported, when none has.
    /// </summary>
    public bool RequestRewardedVideo(RewardType rewardType, int value)
    {
        if (services is null) return false;
        if (HasVideoRewardedVideo()) ShowVideoRewardedVideo(rewardType, value);
        else if (services.Banner.IsRewardedVideoLoaded) ShowRewardedVideo(rewardType, value);
        else if (HasSecondNetworkRewardedVideo()) ShowSecondNetworkRewardedVideo(rewardType, value);
        else return false;
        return true;
    }

    /// <summary>
    /// As <see cref="RequestRewardedVideo(RewardType, int)"/>, and <paramref name="ended"/> hears once
    /// how that video ended; nothing is heard when no network had one ready.
    /// </summary>
    public bool RequestRewardedVideo(RewardType rewardType, int value, Action<RewardVideoResults> ended)
    {
        OnRewardedVideo? once = null;
        once = (result, _, _) =>
        {
            OnRewardedVideoCallBack -= once;
            ended(result);
        };
        OnRewardedVideoCallBack += once;
        if (RequestRewardedVideo(rewardType, value)) return true;
        OnRewardedVideoCallBack -= once;
        return false;
    }

    // --- Consent, rate-us, privacy ---

    public void AskConsent() => ShowAgePopUp();

    public void ShowAgePopUp() => Popup(AgePopUpName, "Age Verification", "Are you under 16?", "Yes", "No");

    public void ShowConsentPopup()
    {
        if (consentDialog is null) return;
        GameObject copy = consentDialog.Spawn(PopupParent(), keepLocalPlacement: true);
        copy.Name = ConsentName;
        PopupDialog? dialog = copy.GetComponent<PopupDialog>();
        if (dialog != null) dialog.Answered += OnPopupAnswered;
    }

    public void SetConsent(bool _consent)
    {
        Prefs.SetString(UserConsentKey, _consent ? "true" : "false");
        Prefs.SetString(ConsentReceivedKey, "true");
        if (!isInitialized) InitializeAds();
        // The networks that wait for the player's answer start now; the answer itself governs from the next start.
        StartSecondNetwork();
        InitializeVideoNetwork();
    }

    public void ShowRateUsPopUp()
    {
        if (Prefs.GetString(RateUsClickedKey, string.Empty) == "true") return;
        Popup(RateUsPopUpName, "Will you Rate Us?", "You might have liked our game, tap on YES and give us a review.", "Yes", "No");
    }

    /// <summary>Counts a completed mission; after the third the rate-us question is offered, once in the profile's life.</summary>
    public void MissionCompleted()
    {
        if (Prefs.GetString(RateUsOfferedKey, string.Empty) == "true" || Prefs.GetString(RateUsClickedKey, string.Empty) == "true") return;
        int done = Math.Clamp(Prefs.GetInt(RateUsMissionsKey, 0), 0, RateUsAfterMissions) + 1;
        Prefs.SetInt(RateUsMissionsKey, done);
        if (done < RateUsAfterMissions) return;
        Prefs.SetString(RateUsOfferedKey, "true");
        ShowRateUsPopUp();
    }

    public void ShowPrivacyPolicy() => services?.Browser.Open(privacyPolicyLink.Trim());

    // --- Analytics, house ads, canvas, loading ---

    public void SetEvent(string EventName) => services?.Analytics.SetEvent(EventName);

    public void SetEventWithParam(string EventName, IReadOnlyDictionary<string, object?> EventData) => services?.Analytics.SetEventWithParam(EventName, EventData);

    public void LoadCustomAds(Picture[] adSprites, string[] adsLinks)
    {
        allCustomAds = adSprites ?? [];
        allCustomAdsLinks = adsLinks ?? [];
    }

    public bool HasCustomAd() => allCustomAds.Length > 0;

    /// <summary>Opens the house-ad dialog on one of the kept house ads (the first one when none is chosen).</summary>
    public void ShowCustomAd(int index = 0)
    {
        if (!HasCustomAd()) return;
        int i = Math.Clamp(index, 0, allCustomAds.Length - 1);
        ShowCustomAd(allCustomAds[i], i < allCustomAdsLinks.Length ? allCustomAdsLinks[i] : string.Empty);
    }

    /// <summary>Opens the house-ad dialog on a game's picture and page.</summary>
    public CustomAd? ShowCustomAd(Picture picture, string link)
    {
        if (customAdDialog is null) return null;
        CustomAd? ad = customAdDialog.Spawn(PopupParent(), keepLocalPlacement: true).GetComponent<CustomAd>();
        ad?.SetCustomAd(link, picture);
        return ad;
    }

    public void SetCanvas(GameObject? _parent) => CanvasObj = _parent;

    public GameObject? GetCanvas() => CanvasObj != null && !CanvasObj.IsDestroyed ? CanvasObj : null;

    public void LoadScene(string sceneName) => SpawnLoading()?.LoadScene(sceneName);

    public void LoadScene(int sceneIndex) => SpawnLoading()?.LoadScene(sceneIndex);

    /// <summary>The player's ads setting: off, placements and the banner show nothing.</summary>
    public void SetAdsEnabled(bool enabled)
    {
        adsEnabled = enabled;
        Prefs.SetInt(AdsEnabledKey, enabled ? 1 : 0);
        if (!enabled) HideBanner();
    }

    // --- Networks ---

    public void StartSecondNetwork()
    {
        if (services is null || services.Second.IsStarted) return;
        ISecondAdNetwork second = services.Second;
        second.Start(secondNetworkAppId, secondNetworkAppSignature);
        second.AutoCache = true;
        if (!secondHooked)
        {
            secondHooked = true;
            second.InterstitialFailedToLoad += RecacheSecondInterstitial;
            second.InterstitialClosed += RecacheSecondInterstitial;
            second.InterstitialDismissed += RecacheSecondInterstitial;
            second.RewardedVideoCompleted += () =>
            {
                second.CacheRewardedVideo();
                Report(RewardVideoResults.Completed);
            };
            second.RewardedVideoDismissed += () => Report(RewardVideoResults.Skipped);
        }
        second.CacheInterstitial();
        second.CacheRewardedVideo();
        second.RestrictDataCollection(consent != "true");
    }

    public void InitializeVideoNetwork()
    {
        if (services is null) return;
        services.Video.SetMetadata("gdpr", "consent", consent);
        if (string.IsNullOrEmpty(videoNetworkGameId) || !services.Video.IsSupported || services.Video.IsInitialized) return;
        services.Video.Initialize(videoNetworkGameId, TestMode);
    }

    public void InitializeAds()
    {
        if (services is null || isInitialized) return;
        isInitialized = true;
        npa = consent == "false" ? 1 : 0;
        IBannerAdNetwork banner = services.Banner;
        banner.Initialize(bannerNetworkAppId);
        RequestBanner();
        RequestInterstitial();
        RequestRewardedVideo();
    }

    protected override void Awake()
    {
        services = AdServices.Of(Engine.Current);
        AdsManager? existing = services.Manager;
        if (existing != null && !existing.IsDestroyed && existing != this)
        {
            services = null;
            Destroy(GameObject);
            return;
        }
        services.Manager = this;
        GameObject.DontDestroyOnLoad(GameObject);
        consent = ReadConsent();
        adsEnabled = ReadAdsEnabled();
        services.Analytics.Consented = consent == "true";
        services.Banner.RewardGranted += () => Report(RewardVideoResults.Completed);
    }

    protected override void Start()
    {
        if (services is null) return;
        InitializeAds();
        if (!adsEnabled) HideBanner();
        if (Prefs.GetString(ConsentReceivedKey, string.Empty) == "true")
        {
            StartSecondNetwork();
            InitializeVideoNetwork();
        }
        else if (services.AskConsentAtFirstStart)
        {
            AskConsent();
        }
    }

    protected override void OnDestroy()
    {
        if (services?.Manager == this) services.Manager = null;
    }

    private void Place(params PlacementCheck[] checks)
    {
        LastActed = null;
        if (!adsEnabled || services is null) return;
        foreach (PlacementCheck check in checks)
        {
            LastActed = check;
            switch (check)
            {
                case PlacementCheck.V when services.Video.IsInitialized && services.Video.IsReady():
                    ShowSkippableVideo();
                    return;
                case PlacementCheck.A when HasInterstitial():
                    ShowInterstitial();
                    return;
                case PlacementCheck.C when services.Second.IsStarted && services.Second.HasInterstitial:
                    ShowSecondNetworkInterstitial();
                    return;
            }
        }
        LastActed = null;
    }

    private AdRequest NewRequest() => new AdRequest().AddExtra("npa", npa.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void RequestBanner() => services!.Banner.RequestBanner(TestMode ? services!.Settings.TestBannerUnitId : bannerUnitId, NewRequest());

    private void RequestInterstitial()
    {
        interstitial = services!.Banner.CreateInterstitial(TestMode ? services!.Settings.TestInterstitialUnitId : interstitialUnitId);
        interstitial.Closed += ReloadInterstitial;
        interstitial.FailedToLoad += ReloadInterstitial;
        request = NewRequest();
        interstitial.Load(request);
    }

    // A closed or failed interstitial is asked for again at once; a failure of that second ask waits
    // for the next placement, so a network that always fails cannot spin.
    private void ReloadInterstitial()
    {
        if (interstitial is null || request is null || reloading) return;
        reloading = true;
        try
        {
            interstitial.Load(request);
        }
        finally
        {
            reloading = false;
        }
    }

    // As with the interstitial: asked again at once, but a failure of that ask waits for the next placement.
    private void RecacheSecondInterstitial()
    {
        if (services is null || recaching) return;
        recaching = true;
        try
        {
            services.Second.CacheInterstitial();
        }
        finally
        {
            recaching = false;
        }
    }

    private void RequestRewardedVideo() => services!.Banner.LoadRewardedVideo(TestMode ? services!.Settings.TestRewardedUnitId : rewardedUnitId, NewRequest());

    private void HandleShowResult(VideoShowResult result) => Report(result switch
    {
        VideoShowResult.Finished => RewardVideoResults.Completed,
        VideoShowResult.Skipped => RewardVideoResults.Skipped,
        _ => RewardVideoResults.Failed,
    });

    private void Keep(RewardType type, int value)
    {
        _rewardType = type;
        _rewardValue = value;
    }

    private void Report(RewardVideoResults result)
    {
        _rewardVideoResults = result;
        OnRewardedVideoCallBack?.Invoke(result, _rewardType, _rewardValue);
    }

    private void Popup(string name, string heading, string message, string yes, string no)
    {
        if (DialogBox is null) return;
        GameObject copy = DialogBox.Spawn(PopupParent(), keepLocalPlacement: true);
        copy.Name = name;
        PopupDialog? dialog = copy.GetComponent<PopupDialog>();
        if (dialog == null) return;
        dialog.Setup(heading, message, yes, no);
        dialog.Answered += OnPopupAnswered;
    }

    private void OnPopupAnswered(PopupDialog dialog, bool positive)
    {
        switch (dialog.Name)
        {
            case AgePopUpName when positive:
                SetConsent(false);
                break;
            case AgePopUpName:
                ShowConsentPopup();
                break;
            case ConsentName:
                SetConsent(positive);
                break;
            case RateUsPopUpName when positive:
                services?.Browser.Open(services.Settings.StorePage);
                Prefs.SetString(RateUsClickedKey, "true");
                break;
        }
    }

    private Transform? PopupParent() => GetCanvas()?.Transform;

    private Loading? SpawnLoading()
    {
        if (Loading is null) return null;
        GameObject panel = Loading.Spawn(PopupParent(), keepLocalPlacement: true);
        Loading? loading = panel.GetComponentInChildren<Loading>(includeInactive: true);
        if (loading == null) Destroy(panel);
        return loading;
    }

    private static string ReadConsent()
    {
        string stored = Prefs.GetString(UserConsentKey, "true");
        if (stored is "true" or "false") return stored;
        Log.Warning($"The stored ad consent '{stored}' is neither \"true\" nor \"false\"; it is read as \"true\" until the player answers again.");
        return "true";
    }

    private static bool ReadAdsEnabled()
    {
        int stored = Prefs.GetInt(AdsEnabledKey, 1);
        if (stored is 0 or 1) return stored == 1;
        Log.Warning($"The stored ads setting {stored} is neither 0 nor 1; ads stay on.");
        return true;
    }
}
