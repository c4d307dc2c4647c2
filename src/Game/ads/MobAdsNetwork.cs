using Engine;

namespace FrostyKitchen.Ads;

/// <summary>
/// The one object through which the game asks for adverts, kept for the whole run. Every call returns at
/// once; the game never waits for an advert and never depends on whether one was shown.
/// </summary>
public sealed class MobAdsNetwork : Component
{
    /// <summary>The one live service.</summary>
    public static MobAdsNetwork? instance;

    /// <summary>The advertising SDK behind the service. The desktop build has no advert network.</summary>
    public static IAdvertSdk Sdk { get; set; } = new OfflineAdvertSdk();

    /// <summary>True once the SDK has reported that its start-up is complete; never goes back.</summary>
    public bool initialized;

    private bool starting;

    /// <summary>The banner, interstitial and rewarded advert objects of the SDK, once made.</summary>
    public static IAdvert? bannerView, interstitial, rewardedAd;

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

    /// <summary>Starts the SDK once per run; <see cref="initialized"/> becomes true when it reports completion.</summary>
    public void InitializeAds()
    {
        if (initialized || starting) return;
        starting = true;
        Sdk.Initialize(() =>
        {
            initialized = true;
            World.Log.Info("adverts: the advert service has started");
        });
    }

    /// <summary>Shows the banner if one has been made.</summary>
    public void showBanner() => bannerView?.Show();

    /// <summary>Hides the banner if one has been made.</summary>
    public void HideBanner() => bannerView?.Hide();

    /// <summary>Shows an interstitial only if one is made and loaded; nothing is queued for later.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } ad) ad.Show();
    }
}

/// <summary>An advert object of the SDK.</summary>
public interface IAdvert
{
    bool IsLoaded { get; }
    void Show();
    void Hide();
}

/// <summary>The advertising SDK the service talks to.</summary>
public interface IAdvertSdk
{
    /// <summary>Starts the SDK; <paramref name="completed"/> is called on the main thread when it is ready.</summary>
    void Initialize(Action completed);
}

/// <summary>
/// The SDK of a computer with no advert network: it starts at once (on the main thread, in the caller's
/// frame) and never has an advert to show.
/// </summary>
public sealed class OfflineAdvertSdk : IAdvertSdk
{
    public void Initialize(Action completed) => completed();
}
