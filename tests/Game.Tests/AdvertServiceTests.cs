/*
 * Runs the advert service, MobAdsNetwork, in a headless host and checks which copy survives a
 * scene change, how often its SDK starts and when an interstitial shows. The service is reached
 * through static members (instance, Sdk, interstitial), so a test that swaps the SDK has to put
 * the saved one back. The nested doubles leave the timing to the test: one holds the start
 * callback, the other has a settable loaded flag.
 */
using FrostyKitchen.Ads;

namespace FrostyKitchen.Tests;

public class AdvertServiceTests
{
    private sealed class CountingSdk : IAdvertSdk
    {
        public int Starts;
        /// <summary>
        /// Holds the callback instead of running it, so the start stays unfinished until a test
        /// invokes it.
        /// </summary>
        public Action? Pending;
        public void Initialize(Action completed) { Starts++; Pending = completed; }
        public void SetConsent(bool consent) { }
        public void SetPauseAppInBackground(bool pause) { }
        private readonly OfflineAdvertSdk offline = new();
        public IBannerView CreateBanner(string unit, AdSize size, AdPosition position) => offline.CreateBanner(unit, size, position);
        public IInterstitialAd CreateInterstitial(string unit) => offline.CreateInterstitial(unit);
        public IRewardedAd CreateRewarded(string unit) => offline.CreateRewarded(unit);
    }

    private sealed class FakeAdvert : IInterstitialAd
    {
        public bool IsLoaded { get; set; }
        public int Shown;
        public void Show() => Shown++;
        public event Action? Loaded { add { } remove { } }
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }
        public event Action? LeavingApplication { add { } remove { } }
        public void Load(AdRequest request) { }
        public void Destroy() { }
    }

    private static HeadlessHost Host() => GameHost.WithScenes(
        ("With Service", s => s.Root("Ads").Add<MobAdsNetwork>()),
        ("Other", s => s.Root("Other")));

    [Fact]
    public void The_first_service_serves_the_whole_run_and_a_later_copy_removes_itself()
    {
        using var host = Host();
        host.Frames();
        var first = MobAdsNetwork.instance!;
        first.initialized = true;
        host.World.Scenes.Load("Other");
        host.Frames();
        host.World.Scenes.Load("With Service");
        host.Frames();
        Assert.Same(first, MobAdsNetwork.instance);
        Assert.True(MobAdsNetwork.instance!.initialized);
        Assert.Single(host.World.FindAll("Ads"));
    }

    [Fact]
    public void Starting_twice_starts_the_sdk_once_and_the_flag_follows_its_report()
    {
        var sdk = new CountingSdk();
        var saved = MobAdsNetwork.Sdk;
        // Swapped before the host exists, so that the service has the counting SDK from its first
        // frame on.
        MobAdsNetwork.Sdk = sdk;
        try
        {
            using var host = Host();
            host.Frames();
            var ads = MobAdsNetwork.instance!;
            ads.InitializeAds();
            ads.InitializeAds();
            Assert.False(ads.initialized);
            sdk.Pending!();
            // A third call after the report must not start the SDK either, so Starts is still 1.
            ads.InitializeAds();
            Assert.True(ads.initialized);
            Assert.Equal(1, sdk.Starts);
        }
        finally
        {
            MobAdsNetwork.Sdk = saved;
        }
    }

    [Fact]
    public void An_interstitial_shows_only_when_loaded_and_nothing_is_queued()
    {
        using var host = Host();
        host.Frames();
        var ads = MobAdsNetwork.instance!;
        ads.ShowInterstitial(); // nothing made yet: nothing happens
        var ad = new FakeAdvert();
        MobAdsNetwork.interstitial = ad;
        ads.ShowInterstitial();
        ad.IsLoaded = true;
        // The refused request must not be remembered: ten frames with the advert loaded leave
        // Shown at 0, and only the new call raises it to 1.
        host.Frames(10);
        Assert.Equal(0, ad.Shown);
        ads.ShowInterstitial();
        Assert.Equal(1, ad.Shown);
    }
}
