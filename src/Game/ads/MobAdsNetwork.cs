using Engine;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Ads;

/// <summary>
/// The one object through which the game asks for adverts, kept for the whole run. Every call returns at
/// once; the game never waits for an advert and never depends on whether one was shown. Once started it
/// keeps one banner, one interstitial (the units taken in turn) and one rewarded advert loaded, each asked
/// for with the player's consent. Its adverts come from the game's own network unless a test gives another
/// SDK; a parent can switch them off, and then none is loaded or shown.
/// </summary>
public sealed class MobAdsNetwork : Component
{
    public const string Keyword = "game";
    public const string NonPersonalisedKey = "npa";

    /// <summary>The one live service.</summary>
    public static MobAdsNetwork? instance;

    /// <summary>The SDK a test puts behind the next service; empty gives each service the game's own network.</summary>
    public static IAdvertSdk? Sdk { get; set; }

    private IAdvertSdk? network;

    /// <summary>The SDK this service talks to: the one given, else the house network of its world.</summary>
    public IAdvertSdk Network => network ??= Sdk ?? new HouseAdvertNetwork(World);

    /// <summary>The banner, interstitial and rewarded advert objects of the SDK, once made; each new one replaces the old.</summary>
    public static IBannerView? bannerView;
    public static IInterstitialAd? interstitial;
    public static IRewardedAd? rewardedAd;

    /// <summary>True once the SDK has reported that its start-up is complete; never goes back.</summary>
    public bool initialized;

    public string BannerID = HouseAdvertNetwork.BannerUnit;
    public string RewardedVideoId = HouseAdvertNetwork.RewardedUnit;

    /// <summary>The game's package name in the store, for the store page.</summary>
    public string PackageName = "";

    /// <summary>Interstitial units, used in turn; never empty.</summary>
    public List<string> InterstitialIds = new(HouseAdvertNetwork.InterstitialUnits);

    /// <summary>Index of the interstitial unit in use: −1 until start-up.</summary>
    public int interstitialCounter = -1;

    public bool bannerUsed = true, intersitialUsed = true, rewardedAdUsed = true;

    /// <summary>The callbacks of the latest rewarded-advert request.</summary>
    public Action? successAction, failAction;

    private bool starting;

    protected override void Awake()
    {
        if (EngineObject.Exists(instance) && instance != this)
        {
            World.DestroyImmediate(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad();
    }

    // ---- What the game calls -------------------------------------------------------------------

    /// <summary>Starts the SDK once per run; <see cref="initialized"/> becomes true when it reports completion.</summary>
    public void InitializeAds()
    {
        if (initialized || starting) return;
        starting = true;
        Network.SetConsent(HasConsent());
        Network.Initialize(() =>
        {
            initialized = true;
            World.Log.Info("adverts: the advert service has started");
            if (AdvertsOn)
            {
                if (intersitialUsed) LoadInterstitial(0);
                if (bannerUsed) loadBanner();
                if (rewardedAdUsed) CreateAndLoadRewardedAd();
            }
            else Log(OffMessage);
            interstitialCounter = 0;
            Network.SetPauseAppInBackground(true);
        });
    }

    /// <summary>Shows the banner if one has been made.</summary>
    public void showBanner()
    {
        if (bannerView is null) return;
        if (AdvertsOn) bannerView.Show();
        else Log(OffMessage + ": no banner shown");
    }

    /// <summary>Hides the banner if one has been made.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Shows an interstitial only if one is made and loaded; nothing is queued for later.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not { IsLoaded: true } ad) return;
        if (AdvertsOn) ad.Show();
        else Log(OffMessage + ": no interstitial shown");
    }

    /// <summary>Shows the rewarded advert: <paramref name="success"/> when the reward is earned, <paramref name="fail"/> when there is none to show.</summary>
    public void ShowRewardedAd(Action? success, Action? fail)
    {
        if (rewardedAd is null)
        {
            fail?.Invoke();
            return;
        }
        if (!AdvertsOn)
        {
            Log(OffMessage + ": no rewarded advert shown");
            fail?.Invoke();
            return;
        }
        successAction = success;
        failAction = fail;
        if (rewardedAd.IsLoaded) rewardedAd.Show();
        else
        {
            failAction?.Invoke();
            Log("Rewarded ad is not ready yet");
        }
    }

    /// <summary>The game's store page, behind the grown-ups' question (a child must not leave the game by it).</summary>
    public void RateUs() => StoreLink.OpenBehindGate(World, StoreLink.PageFor(PackageName));

    // ---- The parents' switch -------------------------------------------------------------------

    private const string OffMessage = "house adverts are off (the parents' choice)";

    /// <summary>Whether adverts may be loaded and shown: on unless a parent switched them off.</summary>
    public bool AdvertsOn => AllowedBy(World.Settings);

    /// <summary>The parents' choice as kept: on unless switched off.</summary>
    public static bool AllowedBy(Settings settings) => settings.GetInt(AdvertKeys.HouseAdverts, 1) != 0;

    /// <summary>
    /// The parents' choice, kept. Off hides the banner and stops all loading and showing; on again loads
    /// every kind that has nothing loaded, once the service has started.
    /// </summary>
    public void SetAdvertsOn(bool on)
    {
        if (on == AdvertsOn) return;
        World.Settings.SetInt(AdvertKeys.HouseAdverts, on ? 1 : 0);
        if (!on)
        {
            bannerView?.Hide();
            Log(OffMessage + ": none will be loaded or shown");
            return;
        }
        Log("house adverts are on again (the parents' choice)");
        if (!initialized) return;
        // An advert still loading is replaced: its late answer is not listened to.
        if (intersitialUsed && interstitial is not { IsLoaded: true })
        {
            DetachInterstitialEvents();
            LoadInterstitial(Math.Max(0, interstitialCounter));
        }
        if (bannerUsed && bannerView is not { IsLoaded: true }) loadBanner();
        if (rewardedAdUsed && rewardedAd is not { IsLoaded: true })
        {
            RemoveRewardedEvents();
            CreateAndLoadRewardedAd();
        }
    }

    // ---- Requests ------------------------------------------------------------------------------

    private bool HasConsent() => World.Settings.HasKey(FrontEndKeys.ConsentSet) && World.Settings.GetInt(FrontEndKeys.ConsentSet) == 1;

    /// <summary>A request with the game's keyword; without consent it asks for adverts that are not personalised.</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest();
        request.Keywords.Add(Keyword);
        if (World.Settings.GetInt(FrontEndKeys.ConsentSet) != 1) request.Extras[NonPersonalisedKey] = "1";
        return request;
    }

    public void loadBanner()
    {
        if (!AdvertsOn) return;
        bannerView?.Destroy();
        var banner = Network.CreateBanner(BannerID, AdSize.SmartBanner, AdPosition.Top);
        bannerView = banner;
        banner.Loaded += () => Log("banner loaded");
        banner.FailedToLoad += e => Log($"banner failed to load: {e}");
        banner.Opening += () => Log("banner opening");
        banner.Closed += () => Log("banner closed");
        banner.LeavingApplication += () => Log("banner leaving the game");
        banner.Load(CreateAdRequest());
    }

    /// <summary>Loads the interstitial of unit <paramref name="id"/>; past the end it moves on from the unit in use.</summary>
    public void LoadInterstitial(int id)
    {
        int count = InterstitialIds.Count;
        if (count == 0)
        {
            Log("no interstitial units are set");
            return;
        }
        if (!AdvertsOn) return;
        while (id >= count)
        {
            interstitialCounter++;
            if (interstitialCounter < count) id = interstitialCounter;
            else id = interstitialCounter = 0;
        }
        interstitial?.Destroy();
        var ad = Network.CreateInterstitial(InterstitialIds[id]);
        interstitial = ad;
        AttachInterstitialEvents(ad);
        ad.Load(CreateAdRequest());
    }

    /// <summary>Loads the next interstitial unit, wrapping to the first.</summary>
    public void LoadInterstitial()
    {
        interstitialCounter++;
        if (interstitialCounter < InterstitialIds.Count) LoadInterstitial(interstitialCounter);
        else
        {
            interstitialCounter = 0;
            LoadInterstitial(0);
        }
    }

    public void CreateAndLoadRewardedAd()
    {
        if (!AdvertsOn) return;
        var ad = Network.CreateRewarded(RewardedVideoId);
        rewardedAd = ad;
        ad.Loaded += OnRewardedLoaded;
        ad.FailedToLoad += OnRewardedFailedToLoad;
        ad.Opening += OnRewardedOpening;
        ad.FailedToShow += OnRewardedFailedToShow;
        ad.UserEarnedReward += OnUserEarnedReward;
        ad.Closed += OnRewardedClosed;
        ad.Load(CreateAdRequest());
    }

    public void RemoveRewardedEvents()
    {
        if (rewardedAd is not { } ad) return;
        ad.Loaded -= OnRewardedLoaded;
        ad.FailedToLoad -= OnRewardedFailedToLoad;
        ad.Opening -= OnRewardedOpening;
        ad.FailedToShow -= OnRewardedFailedToShow;
        ad.UserEarnedReward -= OnUserEarnedReward;
        ad.Closed -= OnRewardedClosed;
    }

    // ---- Interstitial events -------------------------------------------------------------------

    private void AttachInterstitialEvents(IInterstitialAd ad)
    {
        ad.Loaded += OnInterstitialLoaded;
        ad.FailedToLoad += OnInterstitialFailedToLoad;
        ad.Opening += OnInterstitialOpening;
        ad.Closed += OnInterstitialClosed;
        ad.LeavingApplication += OnInterstitialLeaving;
    }

    private void DetachInterstitialEvents()
    {
        if (interstitial is not { } ad) return;
        ad.Loaded -= OnInterstitialLoaded;
        ad.FailedToLoad -= OnInterstitialFailedToLoad;
        ad.Opening -= OnInterstitialOpening;
        ad.Closed -= OnInterstitialClosed;
        ad.LeavingApplication -= OnInterstitialLeaving;
    }

    private void OnInterstitialLoaded() => Log("interstitial loaded");

    private void OnInterstitialOpening() => Log("interstitial opening");

    private void OnInterstitialLeaving() => Log("interstitial leaving the game");

    // Each interstitial shown, and each failed load, moves on to the next unit.
    private void OnInterstitialClosed()
    {
        Log("interstitial closed");
        DetachInterstitialEvents();
        LoadInterstitial();
    }

    private void OnInterstitialFailedToLoad(string error)
    {
        Log($"interstitial failed to load: {error}");
        DetachInterstitialEvents();
        LoadInterstitial();
    }

    // ---- Rewarded events -----------------------------------------------------------------------

    private void OnRewardedLoaded() => Log("rewarded advert loaded");

    private void OnRewardedOpening() => Log("rewarded advert opening");

    private void OnUserEarnedReward()
    {
        Log("rewarded advert: reward earned");
        successAction?.Invoke();
    }

    private void OnRewardedFailedToShow(string error)
    {
        Log($"rewarded advert failed to show: {error}");
        RemoveRewardedEvents();
        failAction?.Invoke();
        CreateAndLoadRewardedAd();
    }

    private void OnRewardedClosed()
    {
        Log("rewarded advert closed");
        RemoveRewardedEvents();
        CreateAndLoadRewardedAd();
    }

    private void OnRewardedFailedToLoad(string error)
    {
        Log($"rewarded advert failed to load: {error}");
        RemoveRewardedEvents();
        CreateAndLoadRewardedAd();
    }

    private void Log(string message) => World.Log.Info("adverts: " + message);
}
