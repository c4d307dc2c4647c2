namespace FrostyKitchen.Ads;

/// <summary>The advertising SDK the service talks to: start-up, the consent flag, and the three advert kinds.</summary>
public interface IAdvertSdk
{
    /// <summary>Starts the SDK; <paramref name="completed"/> is called on the main thread when it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>The mediated network's data-consent setting: may it use what it knows of the player?</summary>
    void SetConsent(bool consent);

    /// <summary>Whether the game is paused while an advert is in front (a phone's option; no effect on a computer).</summary>
    void SetPauseAppInBackground(bool pause);

    IBannerView CreateBanner(string unit, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unit);

    IRewardedAd CreateRewarded(string unit);
}

public enum AdSize { Banner, SmartBanner }

public enum AdPosition { Top, Bottom }

/// <summary>What an advert is asked for with: keywords, and extra key/value pairs for the network.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>An advert object of the SDK that can be shown.</summary>
public interface IAdvert
{
    bool IsLoaded { get; }
    void Show();
}

/// <summary>A banner across the screen: shown and hidden in place while it lives.</summary>
public interface IBannerView : IAdvert
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;
    void Load(AdRequest request);
    void Hide();
    void Destroy();
}

/// <summary>A full-screen advert shown between scenes.</summary>
public interface IInterstitialAd : IAdvert
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;
    void Load(AdRequest request);
    void Destroy();
}

/// <summary>An advert watched for a reward.</summary>
public interface IRewardedAd : IAdvert
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Opening;
    event Action<string>? FailedToShow;
    event Action? UserEarnedReward;
    event Action? Closed;
    void Load(AdRequest request);
}

/// <summary>
/// An SDK with no adverts at all, for runs where nothing may show: it starts at once (on the main thread,
/// in the caller's frame), reaches no network, and its adverts never finish loading, so none is ever shown
/// and none of their events ever comes.
/// </summary>
public sealed class OfflineAdvertSdk : IAdvertSdk
{
    /// <summary>Ad units for services set up to use the offline SDK.</summary>
    public const string TestBanner = "offline-test-banner";
    public const string TestInterstitial = "offline-test-interstitial";
    public const string TestRewarded = "offline-test-rewarded";

    public void Initialize(Action completed) => completed();

    public void SetConsent(bool consent) { }

    public void SetPauseAppInBackground(bool pause) { }

    public IBannerView CreateBanner(string unit, AdSize size, AdPosition position) => new OfflineAdvert();

    public IInterstitialAd CreateInterstitial(string unit) => new OfflineAdvert();

    public IRewardedAd CreateRewarded(string unit) => new OfflineAdvert();

    /// <summary>An advert whose load never completes: nothing to show, no event to raise.</summary>
    private sealed class OfflineAdvert : IBannerView, IInterstitialAd, IRewardedAd
    {
        public bool IsLoaded => false;

        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }
        public event Action<string>? FailedToShow { add { } remove { } }
        public event Action? UserEarnedReward { add { } remove { } }

        public void Load(AdRequest request) { }

        public void Show() { }

        public void Hide() { }

        public void Destroy() { }
    }
}
