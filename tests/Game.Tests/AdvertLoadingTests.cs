/*
 * Tests the advert service against a fake SDK that records the adverts it is asked for and lets
 * the test raise their events by hand. The SDK sits in a static property, so a fake is installed
 * before the service starts and the previous one is put back on disposal. Started then runs the
 * usual path: a frame to bring up the service, InitializeAds, the SDK's report back, and the
 * loading of the first adverts. From there the tests close, fail or reward an advert and check
 * which unit is loaded next, which callbacks ran and whether the old advert was let go. The last
 * tests cover the offline SDK, the rating page and a small test panel.
 */
using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Tests;

/// <summary>An advertising SDK that keeps every advert it makes, whose events the test raises itself.</summary>
internal sealed class FakeAdvertSdk : IAdvertSdk, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the SDK that was in place
    /// before the constructor puts the fake there.
    /// </summary>
    private readonly IAdvertSdk? saved = MobAdsNetwork.Sdk;
    private readonly bool completes;
    /// <summary>
    /// The SDK's completion callback, held back when the fake was told not to complete by itself;
    /// null until Initialize has been called in that mode.
    /// </summary>
    private Action? pending;

    public FakeAdvertSdk(bool completes = true)
    {
        this.completes = completes;
        MobAdsNetwork.Sdk = this;
    }

    public bool? Consent;
    public bool? PauseInBackground;
    /// <summary>
    /// In order of creation, which the tests rely on: Last() of a kind is the newest advert, and
    /// the whole list shows the loading order.
    /// </summary>
    public readonly List<FakeAd> Made = new();

    public IEnumerable<FakeAd> Of(string kind) => Made.Where(a => a.Kind == kind);

    /// <summary>
    /// Reports back either inside this call or only when the test calls Complete, which lets a test
    /// look at the service while start-up is still under way.
    /// </summary>
    public void Initialize(Action completed)
    {
        if (completes) completed();
        else pending = completed;
    }

    /// <summary>
    /// Does nothing if Initialize has not been called. The callback is kept, so a second call would
    /// report completion again.
    /// </summary>
    public void Complete() => pending?.Invoke();

    public void SetConsent(bool consent) => Consent = consent;

    public void SetPauseAppInBackground(bool pause) => PauseInBackground = pause;

    public IBannerView CreateBanner(string unit, AdSize size, AdPosition position) => Add(new FakeAd("banner", unit) { Size = size, Position = position });

    public IInterstitialAd CreateInterstitial(string unit) => Add(new FakeAd("interstitial", unit));

    public IRewardedAd CreateRewarded(string unit) => Add(new FakeAd("rewarded", unit));

    private FakeAd Add(FakeAd ad)
    {
        Made.Add(ad);
        return ad;
    }

    /// <summary>
    /// Restores the earlier SDK, so the static property does not carry this fake into the next
    /// test.
    /// </summary>
    public void Dispose() => MobAdsNetwork.Sdk = saved;
}

/// <summary>Puts an SDK behind the services made until it is disposed.</summary>
internal sealed class SdkInUse : IDisposable
{
    /// <summary>
    /// Read before the constructor replaces it, for the same reason as in the fake SDK.
    /// </summary>
    private readonly IAdvertSdk? saved = MobAdsNetwork.Sdk;

    public SdkInUse(IAdvertSdk sdk) => MobAdsNetwork.Sdk = sdk;

    public void Dispose() => MobAdsNetwork.Sdk = saved;
}

/// <summary>
/// One class plays all three advert kinds, so a test can raise events and count calls the same way
/// for each; only Kind tells them apart.
/// </summary>
internal sealed class FakeAd(string kind, string unit) : IBannerView, IInterstitialAd, IRewardedAd
{
    public string Kind { get; } = kind;
    public string Unit { get; } = unit;
    public AdSize Size;
    public AdPosition Position;
    public readonly List<AdRequest> Requests = new();
    /// <summary>
    /// Call counts only: showing, hiding or destroying changes nothing else, so a destroyed advert
    /// can still raise events.
    /// </summary>
    public int Shown, Hidden, Destroyed;

    /// <summary>
    /// Set by the test alone. Neither Load nor RaiseLoaded touches it, so an advert counts as not
    /// ready until a test says otherwise.
    /// </summary>
    public bool IsLoaded { get; set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;
    public event Action<string>? FailedToShow;
    public event Action? UserEarnedReward;

    /// <summary>How many handlers are attached, all events together.</summary>
    public int Handlers => new Delegate?[] { Loaded, FailedToLoad, Opening, Closed, LeavingApplication, FailedToShow, UserEarnedReward }
        .Sum(d => d?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Only records the request; no event follows until the test raises one.
    /// </summary>
    public void Load(AdRequest request) => Requests.Add(request);
    public void Show() => Shown++;
    public void Hide() => Hidden++;
    public void Destroy() => Destroyed++;

    public void RaiseLoaded() => Loaded?.Invoke();
    public void RaiseFailedToLoad() => FailedToLoad?.Invoke("no fill");
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeaving() => LeavingApplication?.Invoke();
    public void RaiseFailedToShow() => FailedToShow?.Invoke("could not show");
    public void RaiseEarned() => UserEarnedReward?.Invoke();
}

public class AdvertLoadingTests
{
    /// <summary>
    /// The action runs on the component while the scene is being built, so units and switches are
    /// in place before InitializeAds reads them.
    /// </summary>
    private static HeadlessHost Host(Action<MobAdsNetwork>? set = null) => GameHost.WithScenes(("With Service", s =>
    {
        s.Camera();
        s.Root("Ads").Add<MobAdsNetwork>(a => set?.Invoke(a));
    }
    ));

    /// <summary>
    /// The consent setting is written before start-up, and with null the key is left unset, as for
    /// a player who was never asked. The frame is needed for the static instance to be there.
    /// Whether adverts exist on return depends on the SDK: one that holds its completion back has
    /// made none yet.
    /// </summary>
    private static MobAdsNetwork Started(HeadlessHost host, int? consent = null)
    {
        if (consent is { } c) host.World.Settings.SetInt(FrontEndKeys.ConsentSet, c);
        host.Frames();
        var ads = MobAdsNetwork.instance!;
        ads.InitializeAds();
        return ads;
    }

    /// <summary>
    /// Shared by several tests, so each hands the service a copy and leaves this list untouched.
    /// </summary>
    private static readonly List<string> ThreeUnits = new() { "unit-0", "unit-1", "unit-2" };

    [Fact]
    public void Start_up_loads_one_of_each_advert_and_sets_the_counter_only_when_the_sdk_reports_back()
    {
        // Declared before the host, so it is disposed after it: the fake stays in place until the
        // host is gone.
        using var sdk = new FakeAdvertSdk(completes: false);
        using var host = Host(a => a.InterstitialIds = new List<string>(ThreeUnits));
        var ads = Started(host);
        Assert.False(ads.initialized);
        // The counter stays at -1 until the SDK reports back; 0 then stands for the first unit,
        // already loading.
        Assert.Equal(-1, ads.interstitialCounter);
        Assert.Empty(sdk.Made);

        sdk.Complete();
        Assert.True(ads.initialized);
        Assert.Equal(0, ads.interstitialCounter);
        Assert.Equal(new[] { ("interstitial", "unit-0"), ("banner", ads.BannerID), ("rewarded", ads.RewardedVideoId) },
            sdk.Made.Select(a => (a.Kind, a.Unit)));
        var banner = sdk.Of("banner").Single();
        Assert.Equal((AdSize.SmartBanner, AdPosition.Top), (banner.Size, banner.Position));
        // Creating an advert is not enough: each must also have been asked to load, exactly once.
        Assert.All(sdk.Made, a => Assert.Single(a.Requests));
        Assert.True(sdk.PauseInBackground);

        ads.showBanner();
        ads.HideBanner();
        Assert.Equal((1, 1), (banner.Shown, banner.Hidden));
    }

    [Fact]
    public void Advert_kinds_switched_off_are_not_loaded()
    {
        using var sdk = new FakeAdvertSdk();
        // Both switches are turned off in one assignment, which leaves the interstitial as the
        // only kind to load.
        using var host = Host(a => a.bannerUsed = a.rewardedAdUsed = false);
        Started(host);
        Assert.Equal(new[] { "interstitial" }, sdk.Made.Select(a => a.Kind));
    }

    [Fact]
    public void Three_interstitial_units_are_used_in_turn_after_each_close_or_failed_load_wrapping_to_the_first()
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host(a => a.InterstitialIds = new List<string>(ThreeUnits));
        var ads = Started(host);
        var first = sdk.Of("interstitial").Single();
        // The service shows only an advert that says it is loaded, and the fake never says so by
        // itself.
        first.IsLoaded = true;
        ads.ShowInterstitial();
        Assert.Equal(1, first.Shown);

        first.RaiseClosed();
        var second = sdk.Of("interstitial").Last();
        // A failed load moves on to the next unit just as a close does, so the two ways are mixed
        // here: close, fail, close takes the counter from 0 to 1, 2 and back to 0.
        second.RaiseFailedToLoad();
        var third = sdk.Of("interstitial").Last();
        third.RaiseClosed();

        Assert.Equal(new[] { "unit-0", "unit-1", "unit-2", "unit-0" }, sdk.Of("interstitial").Select(a => a.Unit));
        Assert.Equal(0, ads.interstitialCounter);
        Assert.Same(sdk.Of("interstitial").Last(), MobAdsNetwork.interstitial);
        // Each replaced advert must be destroyed once and have no handlers left; otherwise a late
        // event from it could start another load.
        Assert.All(new[] { first, second, third }, a => Assert.Equal((1, 0), (a.Destroyed, a.Handlers)));
        Assert.Equal(5, sdk.Of("interstitial").Last().Handlers);

        // A late event from an old advert changes nothing.
        first.RaiseClosed();
        Assert.Equal(4, sdk.Of("interstitial").Count());
        // Loaded, opening and leaving only write to the log.
        var current = sdk.Of("interstitial").Last();
        current.RaiseLoaded();
        current.RaiseOpening();
        current.RaiseLeaving();
        Assert.Equal(4, sdk.Of("interstitial").Count());
        Assert.Contains(host.World.Log.Lines, l => l.Contains("adverts: interstitial loaded"));
    }

    [Theory]
    [InlineData(0, 1, "unit-1")]
    [InlineData(1, 2, "unit-2")]
    [InlineData(2, 0, "unit-0")] // the counter passes the end
    public void A_unit_past_the_end_moves_the_counter_on_by_one_and_uses_that_unit(int counter, int counterAfter, string unit)
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host(a => a.InterstitialIds = new List<string>(ThreeUnits));
        var ads = Started(host);
        // Puts the counter at the case's starting point, over the 0 that start-up left.
        ads.interstitialCounter = counter;
        // Index 5 is past the three units, so the counter decides instead: from 0 it moves to 1,
        // and from 2 it would reach 3, past the end, and goes back to 0.
        ads.LoadInterstitial(5);
        Assert.Equal(counterAfter, ads.interstitialCounter);
        Assert.Equal(unit, sdk.Of("interstitial").Last().Unit);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Without_consent_every_request_asks_for_adverts_that_are_not_personalised(int? consent, bool given)
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host();
        var ads = Started(host, consent);
        // Closing one advert and failing another makes the service load replacements, so later
        // requests are checked as well as those from start-up.
        sdk.Of("interstitial").Single().RaiseClosed();
        sdk.Of("rewarded").Single().RaiseFailedToLoad();

        Assert.Equal(given, sdk.Consent);
        var requests = sdk.Made.SelectMany(a => a.Requests).ToList();
        // Three requests from start-up plus the two replacements.
        Assert.Equal(5, requests.Count);
        Assert.All(requests, r =>
        {
            Assert.Equal(new[] { "game" }, r.Keywords);
            // With consent the request carries no extras at all; without it, or with the setting
            // never written, it carries exactly the one entry npa = 1.
            if (given) Assert.Empty(r.Extras);
            else Assert.Equal(new Dictionary<string, string> { ["npa"] = "1" }, r.Extras);
        });
    }

    [Fact]
    public void A_rewarded_advert_asked_for_before_start_up_fails_at_once()
    {
        using var sdk = new FakeAdvertSdk(completes: false);
        using var host = Host();
        host.Frames();
        int success = 0, fail = 0;
        // InitializeAds has not been called, so there is no rewarded advert yet. The failure
        // callback must come within this call, so the caller is not left waiting.
        MobAdsNetwork.instance!.ShowRewardedAd(() => success++, () => fail++);
        Assert.Equal((0, 1), (success, fail));
    }

    [Fact]
    public void A_rewarded_advert_not_yet_loaded_fails_and_says_so()
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host();
        var ads = Started(host);
        int success = 0, fail = 0;
        ads.ShowRewardedAd(() => success++, () => fail++);
        Assert.Equal((0, 1), (success, fail));
        // The advert exists but is not loaded, so it must not be shown at all.
        Assert.Equal(0, sdk.Of("rewarded").Single().Shown);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("Rewarded ad is not ready yet"));
    }

    [Theory]
    [InlineData(true, 1, 0)] // watched to the reward, then closed: success once
    [InlineData(false, 0, 0)] // closed early: neither
    public void Closing_a_rewarded_advert_rewards_only_if_earned_and_loads_the_next(bool earned, int successes, int fails)
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host();
        var ads = Started(host);
        var ad = sdk.Of("rewarded").Single();
        ad.IsLoaded = true;
        int success = 0, fail = 0;
        ads.ShowRewardedAd(() => success++, () => fail++);
        Assert.Equal(1, ad.Shown);
        ad.RaiseOpening();
        // The reward comes before the close, and the outcome is read only after both. An early
        // close calls neither callback, so a caller can't count on always hearing back.
        if (earned) ad.RaiseEarned();
        ad.RaiseClosed();

        Assert.Equal((successes, fails), (success, fail));
        // The close alone loads the next advert, earned or not, and the old one must have lost its
        // handlers by then.
        Assert.Equal(2, sdk.Of("rewarded").Count());
        Assert.Equal(0, ad.Handlers);
        Assert.Same(sdk.Of("rewarded").Last(), MobAdsNetwork.rewardedAd);
        Assert.Equal(6, sdk.Of("rewarded").Last().Handlers);
    }

    [Fact]
    public void A_rewarded_advert_that_fails_to_show_fails_and_loads_again()
    {
        using var sdk = new FakeAdvertSdk();
        using var host = Host();
        var ads = Started(host);
        var ad = sdk.Of("rewarded").Single();
        ad.IsLoaded = true;
        int success = 0, fail = 0;
        ads.ShowRewardedAd(() => success++, () => fail++);
        // Show was called but the advert could not appear: this counts as a failure for the caller
        // and also brings in a fresh advert.
        ad.RaiseFailedToShow();
        Assert.Equal((0, 1), (success, fail));
        Assert.Equal(2, sdk.Of("rewarded").Count());
        Assert.Equal(0, ad.Handlers);
    }

    [Fact]
    public void The_offline_sdk_starts_at_once_and_never_has_an_advert_to_show()
    {
        using var offline = new SdkInUse(new OfflineAdvertSdk());
        using var host = Host();
        var ads = Started(host);
        Assert.True(ads.initialized);
        // Time for any delayed load to finish, so the check that nothing is loaded means more than
        // that it is too early.
        host.Seconds(5);
        Assert.All(new IAdvert?[] { MobAdsNetwork.bannerView, MobAdsNetwork.interstitial, MobAdsNetwork.rewardedAd },
            a => Assert.False(a!.IsLoaded));
        ads.showBanner();
        ads.ShowInterstitial();
        int fail = 0;
        // The success callback fails the test by itself, so a reward given by mistake can't go
        // unseen.
        ads.ShowRewardedAd(() => Assert.Fail("no reward without an advert"), () => fail++);
        Assert.Equal(1, fail);
        Assert.Equal(0, ads.interstitialCounter); // no load ever completes or fails, so nothing moves on
    }

    [Fact]
    public void Rate_us_asks_a_grown_up_before_the_store_page_opens()
    {
        using var host = Host(a => a.PackageName = "kitchen.frosty.popsicles");
        var ads = Started(host);
        ads.RateUs();
        host.Frames();
        // Asking to rate must open nothing yet; only the answered gate lets the page open, with
        // the package name as its id.
        Assert.Empty(host.World.Application.OpenedUrls);
        host.AnswerGate();
        Assert.Equal(new[] { "https://frosty-kitchen.example/rate?id=kitchen.frosty.popsicles" }, host.World.Application.OpenedUrls);
    }

    [Fact]
    public void The_test_panel_counts_the_rewarded_advert_s_outcomes_in_its_labels()
    {
        // Completion is held back so the panel can ask for an advert both before and after
        // start-up within one test.
        using var sdk = new FakeAdvertSdk(completes: false);
        using var host = GameHost.WithScenes(("Panel", s =>
        {
            s.Camera();
            s.Root("Ads").Add<MobAdsNetwork>();
            var canvas = s.Root("Canvas").With<Canvas>();
            // The labels begin as "?", so the zeros seen after InitializeAds must have been
            // written by the panel.
            var wins = canvas.Child("Wins").Add<Text>(t => t.Value = "?");
            var losses = canvas.Child("Losses").Add<Text>(t => t.Value = "?");
            s.Root("Panel").Add<AdsCallingScript>(p =>
            {
                p.successCount = wins;
                p.failCOunt = losses;
            });
        }
        ));
        host.Frames();
        var panel = host.Get<AdsCallingScript>("Panel");
        panel.InitializeAds();
        Assert.Equal(("0", "0"), (host.Get<Text>("Wins").Value, host.Get<Text>("Losses").Value));
        panel.ShowRewardedAd(); // before start-up: a failure
        Assert.Equal("1", host.Get<Text>("Losses").Value);

        sdk.Complete();
        var ad = sdk.Of("rewarded").Single();
        ad.IsLoaded = true;
        panel.ShowRewardedAd();
        ad.RaiseEarned();
        ad.RaiseClosed();
        // The win leaves the earlier failure standing: the two counts are kept apart, and the
        // labels must agree with the panel's own fields.
        Assert.Equal(("1", "1"), (host.Get<Text>("Wins").Value, host.Get<Text>("Losses").Value));
        Assert.Equal((1, 1), (panel.success, panel.fails));
    }
}
