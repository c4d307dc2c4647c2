/*
 * Runs the game headless and checks its advert service through three things: the advert events in
 * the trace, the objects on screen, and the panel's counters and settings. Most tests open the
 * advert test scene with Panel, attach a TraceRecorder, start the service, then tap the panel's
 * buttons and let simulated time pass. The recorder has to be attached before the steps a test
 * wants to read back, and settings go in before the service starts. The service is reached through
 * a static instance, so these tests count on running one at a time.
 */
using System.Text.Json;
using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Minigames;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>One advert step as the trace tells it.</summary>
internal sealed record AdvertEvent(double T, long Frame, string Kind, string Unit, string Action, bool Npa);

/// <summary>The trace of a run, kept to read its advert events back.</summary>
internal sealed class TraceRecorder
{
    /// <summary>
    /// Holds the text of the run from the moment of attaching; it is only added to, so each reading
    /// starts again from the first event.
    /// </summary>
    private readonly StringWriter writer = new();

    /// <summary>
    /// Takes over the world's trace output. Whatever was traced before this is not in the recorder,
    /// which is why the tests build it before they start the service.
    /// </summary>
    public TraceRecorder(World world) => world.Trace.Writer = writer;

    /// <summary>
    /// The trace has one JSON object per line. Lines of other events are dropped before the advert
    /// fields are read, because GetProperty throws when a field is absent. Order is that of the
    /// trace.
    /// </summary>
    public List<AdvertEvent> Adverts() => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.GetProperty("event").GetString() == "advert")
        .Select(e => new AdvertEvent(e.GetProperty("t").GetDouble(), e.GetProperty("frame").GetInt64(), e.GetProperty("kind").GetString()!,
            e.GetProperty("unit").GetString()!, e.GetProperty("action").GetString()!, e.GetProperty("npa").GetBoolean()))
        .ToList();

    /// <summary>
    /// The actions of one kind in the order they happened, so a test can compare a whole life of an
    /// advert, from request to close, with a plain list.
    /// </summary>
    public List<string> Steps(string kind) => Adverts().Where(e => e.Kind == kind).Select(e => e.Action).ToList();
}

/// <summary>What the game itself sees of the pointer and the back key, frame by frame.</summary>
internal sealed class InputProbe : Component
{
    /// <summary>
    /// Frames in which a press or the back key was seen, counted since the probe was added.
    /// </summary>
    public int Presses, Backs;

    /// <summary>
    /// Asks the same input state as the game's own components, so an event that an advert swallows
    /// leaves these counts unchanged.
    /// </summary>
    protected override void Update()
    {
        if (World.Input.PointerDown) Presses++;
        if (World.Input.BackDown) Backs++;
    }
}

/// <summary>The game's own advert network, driven through the advert service and the test panel as the game does.</summary>
public class HouseAdvertTests
{
    /// <summary>
    /// Opens the advert test scene without starting the service. A null consent and a fail rate of
    /// zero leave their settings untouched, so the default behaviour is tested too. The values are
    /// stored before the first frames run here, and before the caller starts the service.
    /// </summary>
    private static HeadlessHost Panel(int? consent = null, float failRate = 0, string? settings = null, ulong seed = 1)
    {
        var host = GameHost.Start(AdsTestScene.Name, seed, settings);
        if (consent is { } c) host.World.Settings.SetInt(FrontEndKeys.ConsentSet, c);
        if (failRate > 0) host.World.Settings.SetFloat(AdvertKeys.FailRate, failRate);
        host.Frames();
        return host;
    }

    /// <summary>
    /// Looked up at each use rather than kept, since a test may run more than one host in turn. It
    /// needs a started game: before that there may be no instance.
    /// </summary>
    private static MobAdsNetwork Service => MobAdsNetwork.instance!;

    /// <summary>
    /// The cast holds only while the service runs on the house network; with another one it throws.
    /// </summary>
    private static HouseAdvertStage Stage => ((HouseAdvertNetwork)Service.Network).Stage;

    /// <summary>Starts the service and waits past the longest load.</summary>
    private static void StartAndLoad(HeadlessHost host)
    {
        host.Tap("Initialize Button");
        // The longest load plus a tenth of a second, so with no failures all three kinds are ready
        // when this returns.
        host.Seconds(HouseAdvertNetwork.MaxLoadSeconds + 0.1);
    }

    [Fact]
    public void Start_up_loads_all_three_kinds_in_a_random_time_and_every_event_comes_after_the_call()
    {
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        // Called directly and checked before any frame runs: on return nothing may be initialised
        // or requested yet, so callers can rely on events coming later.
        Service.InitializeAds();
        Assert.False(Service.initialized);
        Assert.Empty(trace.Adverts());

        host.Frames();
        Assert.True(Service.initialized);
        var requested = trace.Adverts();
        Assert.Equal(new[] { ("interstitial", "house-lines"), ("banner", "house-banner"), ("rewarded", "house-rewarded") },
            requested.Select(e => (e.Kind, e.Unit)));
        Assert.All(requested, e => Assert.Equal("requested", e.Action));
        Assert.False(MobAdsNetwork.interstitial!.IsLoaded);

        host.Seconds(HouseAdvertNetwork.MaxLoadSeconds + 0.05);
        var loaded = trace.Adverts().Where(e => e.Action == "loaded").ToList();
        Assert.Equal(3, loaded.Count);
        // All three kinds are measured from the first request, not from the call that started the
        // service. The 0.02 seconds either side is slack for the bounds below.
        var start = requested[0].T;
        Assert.All(loaded, e => Assert.InRange(e.T - start, HouseAdvertNetwork.MinLoadSeconds - 0.02, HouseAdvertNetwork.MaxLoadSeconds + 0.02));
        // Three different times show that each kind draws its own load time instead of sharing
        // one.
        Assert.Equal(3, loaded.Select(e => e.T).Distinct().Count());
        Assert.All(new IAdvert?[] { MobAdsNetwork.bannerView, MobAdsNetwork.interstitial, MobAdsNetwork.rewardedAd }, a => Assert.True(a!.IsLoaded));
        // Nothing shows until the game asks.
        Assert.Null(host.Find(HouseAdvertStage.BannerName));
        Assert.Null(host.Find(HouseAdvertStage.ScreenName));
        Assert.Equal("Ready: banner yes, full screen yes, with a reward yes", host.Get<Text>("Advert State").Value);
    }

    [Fact]
    public void The_same_seed_gives_the_same_load_times()
    {
        // Plays a whole run for one seed and disposes it before the next begins. The times are
        // simulated ones, so they can be compared exactly, with no tolerance.
        List<double> Times(ulong seed)
        {
            using var host = Panel(seed: seed);
            var trace = new TraceRecorder(host.World);
            StartAndLoad(host);
            return trace.Adverts().Where(e => e.Action == "loaded").Select(e => e.T).ToList();
        }

        Assert.Equal(Times(4), Times(4));
        // Without this, load times that ignored the seed altogether would pass the check above.
        Assert.NotEqual(Times(4), Times(5));
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("escape")]
    [InlineData("a tap anywhere")]
    public void An_interstitial_covers_the_game_holds_its_time_and_sound_closes_and_the_next_load_takes_the_next_unit(string how)
    {
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        // Added before the advert shows, so it also tells whether the game sees the tap or key
        // that closes it.
        var probe = host.World.CreateObject("Probe").Add<InputProbe>();
        StartAndLoad(host);

        host.Tap("Interstitial Button");
        Assert.NotNull(host.Find(HouseAdvertStage.ScreenName));
        // The way out is there from the first moment, and big.
        var close = host.Get<Image>(HouseAdvertStage.CloseName);
        Assert.True(close.Size.X >= HouseAdvertStage.CloseSide && close.Size.Y >= HouseAdvertStage.CloseSide);
        Assert.Same(host.Find(HouseAdvertStage.ScreenName), host.World.Modal);
        Assert.True(host.World.Audio.GamePaused);

        double held = host.World.Time.GameTime;
        // Read after the tap that opened the advert, so that tap does not count as one that got
        // through.
        int presses = probe.Presses;
        host.Seconds(2);
        Assert.Equal(held, host.World.Time.GameTime);

        switch (how)
        {
            case "close button": host.Tap(HouseAdvertStage.CloseName); break;
            case "escape": host.Back(); break;
            default: host.Tap("Rewarded Button"); break; // under the advert: only the advert gets it
        }
        host.Frames();
        Assert.Equal(presses, probe.Presses);
        // The rewarded advert is loaded by now, so a tap that reached its button would have shown
        // it. That makes its absence proof that the tap was stopped.
        Assert.DoesNotContain("rewarded", trace.Adverts().Where(e => e.Action == "shown").Select(e => e.Kind));
        Assert.Null(host.Find(HouseAdvertStage.ScreenName));
        Assert.Null(host.World.Modal);
        Assert.False(host.World.Audio.GamePaused);
        // Compared with zero, not with an earlier count: the back key must not reach the game at
        // any time in the test.
        Assert.Equal(0, probe.Backs);
        host.Frames(10);
        Assert.True(host.World.Time.GameTime > held);

        var steps = trace.Adverts().Where(e => e.Kind == "interstitial").Select(e => (e.Unit, e.Action)).ToList();
        // Closing asks for the next unit at once. The list ends on that request because only a few
        // frames have passed since; a longer wait above would add a second "loaded".
        Assert.Equal(new[]
        {
            ("house-lines", "requested"), ("house-lines", "loaded"), ("house-lines", "shown"), ("house-lines", "closed"),
            ("house-games", "requested"),
        }, steps);
        Assert.Equal(1, Service.interstitialCounter);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("adverts: interstitial closed"));
    }

    [Fact]
    public void An_interstitial_not_yet_loaded_shows_nothing_then_or_later()
    {
        // An early ask for an interstitial is dropped, unlike one for a banner, which is
        // remembered until the load is done. Three seconds are given for a late one to turn up.
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        host.Tap("Initialize Button");
        host.Tap("Interstitial Button");
        host.Seconds(3);
        Assert.Null(host.Find(HouseAdvertStage.ScreenName));
        Assert.DoesNotContain("shown", trace.Steps("interstitial"));
    }

    [Theory]
    [InlineData(true, 1, new[] { "requested", "loaded", "shown", "reward", "closed", "requested" })]
    [InlineData(false, 0, new[] { "requested", "loaded", "shown", "closed", "requested" })]
    public void A_rewarded_advert_watched_to_its_end_rewards_once_and_closed_early_does_not(bool watch, int rewards, string[] steps)
    {
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        StartAndLoad(host);

        host.Tap("Rewarded Button");
        Assert.Same(host.Find(HouseAdvertStage.ScreenName), host.World.Modal);
        var number = host.Get<Text>("Countdown Number");
        Assert.NotNull(host.Find(HouseAdvertStage.CountdownName));
        Assert.Equal("5", number.Value);
        host.Seconds(2);
        // The countdown starts at 5, so two seconds later it reads 5 - 2 = 3.
        Assert.Equal("3", number.Value);
        // Two seconds are already watched, so only the rest is waited for, plus a tenth to get
        // past the end. No close is tapped: the advert must go by itself.
        if (watch) host.Seconds(HouseRewarded.WatchSeconds - 2 + 0.1);
        else host.Tap(HouseAdvertStage.CloseName);
        // Time for the closing and the next request. It has to stay shorter than a load, or the
        // steps would gain a second "loaded".
        host.Seconds(1);

        Assert.Null(host.Find(HouseAdvertStage.ScreenName));
        Assert.Equal(steps, trace.Steps("rewarded"));
        Assert.Equal(rewards.ToString(), host.Get<Text>("Success Count").Value);
        // Closing early is neither a success nor a failure: both counters stay at zero in that
        // case.
        Assert.Equal("0", host.Get<Text>("Fail Count").Value);
        var panel = host.Get<AdsCallingScript>("Advert Test Panel");
        Assert.Equal((rewards, 0), (panel.success, panel.fails));
    }

    [Fact]
    public void The_banner_shows_and_hides_as_asked_and_the_game_s_controls_move_clear_of_it()
    {
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        // Where the button's top edge is with no banner, kept to check that it moves down and
        // later comes back.
        var top = host.Get<UIElement>("Back Button").WorldRect.Max.Y;
        // Asked for before it has loaded, it comes once loaded.
        host.Tap("Initialize Button");
        host.Frames();
        host.Tap("Banner Button");
        Assert.Null(host.Find(HouseAdvertStage.BannerName));
        host.Seconds(HouseAdvertNetwork.MaxLoadSeconds);

        var strip = host.Get<UIElement>("Banner Strip").WorldRect;
        var view = host.World.MainCamera!.ViewBounds;
        Assert.Equal(view.Max.Y, strip.Max.Y, 2);
        Assert.True(strip.Min.X <= view.Min.X && strip.Max.X >= view.Max.X, "the banner fills the width");
        Assert.Equal(HouseAdvertStage.BannerShare * view.Size.Y, strip.Size.Y, 2);
        // Only the test scene's own buttons are checked, each by its hit area, as that is what a
        // finger meets. The 1e-3 allows for rounding where an edge just touches the strip.
        foreach (var button in host.World.FindComponents<Button>().Where(b => b.SceneObject.Scene?.Name == AdsTestScene.Name))
            Assert.True(button.HitArea!.WorldRect.Max.Y <= strip.Min.Y + 1e-3, $"{button} lies under the banner");
        Assert.True(host.Get<UIElement>("Back Button").WorldRect.Max.Y < top);

        // A tap on the banner does nothing.
        host.TapAt(strip.Center);
        host.Frames();
        Assert.Equal(AdsTestScene.Name, host.World.Scenes.Loaded[0].Name);
        Assert.NotNull(host.Find(HouseAdvertStage.BannerName));

        host.Tap("Hide Banner Button");
        Assert.Null(host.Find(HouseAdvertStage.BannerName));
        host.Frames();
        Assert.Equal(top, host.Get<UIElement>("Back Button").WorldRect.Max.Y, 3);
        // One request in all: hiding the banner does not ask for another.
        Assert.Equal(new[] { "requested", "loaded", "shown", "hidden" }, trace.Steps("banner"));
    }

    [Fact]
    public void With_every_load_failing_the_units_turn_and_the_loads_come_at_a_steady_pace()
    {
        using var host = Panel(failRate: 1);
        var trace = new TraceRecorder(host.World);
        const double Seconds = 20;
        Service.InitializeAds();
        host.Seconds(Seconds);

        var events = trace.Adverts();
        Assert.DoesNotContain(events, e => e.Action == "loaded");
        foreach (var kind in new[] { "interstitial", "banner", "rewarded" })
        {
            int loads = events.Count(e => e.Kind == kind && e.Action == "requested");
            double perSecond = loads / Seconds;
            // Each failure leads to a new request, so the pace follows the load time: at most one
            // per shortest load, at least one per longest. The 0.1 taken off the lower bound is
            // two loads in the 20 seconds.
            if (kind == "banner") Assert.Equal(1, loads); // a failed banner is only logged
            else Assert.InRange(perSecond, 1 / HouseAdvertNetwork.MaxLoadSeconds - 0.1, 1 / HouseAdvertNetwork.MinLoadSeconds);
        }
        var units = events.Where(e => e.Kind == "interstitial" && e.Action == "requested").Select(e => e.Unit).ToList();
        // The units go round in order, 0, 1, 2, then 0 again, and a failed load moves on just as a
        // closed advert does.
        Assert.Equal(Enumerable.Range(0, units.Count).Select(i => HouseAdvertNetwork.InterstitialUnits[i % 3]), units);
        // At most one waiting load for each of the three kinds, so repeated failures do not pile
        // up.
        Assert.InRange(Stage.PendingCount, 0, 3);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("interstitial failed to load: " + HouseAdvertNetwork.FailMessage));

        // Nothing to show: the panel's rewarded advert fails at once.
        host.Tap("Rewarded Button");
        Assert.Equal("1", host.Get<Text>("Fail Count").Value);
    }

    [Fact]
    public void With_half_the_loads_failing_each_kind_is_loaded_in_the_end()
    {
        using var host = Panel(failRate: 0.5f);
        var trace = new TraceRecorder(host.World);
        Service.InitializeAds();
        Assert.True(host.RunUntil(() => MobAdsNetwork.interstitial?.IsLoaded == true && MobAdsNetwork.rewardedAd?.IsLoaded == true, 30));
        // The banner is left out because it is not asked for again after a failure, and so may
        // never load.
        var steps = trace.Adverts().Where(e => e.Kind != "banner").Select(e => e.Action).ToList();
        Assert.Contains("failed", steps);
        // With both kinds loaded no request is still open, so each one must have ended in exactly
        // one "failed" or "loaded".
        Assert.Equal(steps.Count(a => a == "requested"), steps.Count(a => a is "failed" or "loaded"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Every_request_carries_the_keyword_and_without_consent_asks_for_adverts_that_are_not_personalised(int? consent, bool npa)
    {
        using var host = Panel(consent);
        var trace = new TraceRecorder(host.World);
        StartAndLoad(host);
        host.Tap("Interstitial Button");
        host.Tap(HouseAdvertStage.CloseName);
        host.Seconds(0.1);

        var events = trace.Adverts();
        // Three requests, three loads, one shown and one closed make eight; the request after
        // closing may add a ninth. The check keeps the next one from passing on an empty list.
        Assert.True(events.Count >= 8);
        Assert.All(events, e => Assert.Equal(npa, e.Npa));
        // The cast gives the array its common type, as the three adverts are of different classes.
        Assert.All(new[] { MobAdsNetwork.bannerView, MobAdsNetwork.interstitial, (IAdvert?)MobAdsNetwork.rewardedAd },
            a => Assert.Equal(new[] { "game" }, ((HouseAdvert)a!).Keywords));
        Assert.Contains(host.World.Log.Lines, l => l.Contains("house adverts: consent") && l.Contains("it changes nothing"));
    }

    [Fact]
    public void Switched_off_in_the_parents_corner_nothing_is_loaded_or_shown_the_log_says_so_and_the_choice_is_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "adverts-off-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the second starts on the same folder, so the choice can
            // only reach the second through the saved settings.
            using (var corner = GameHost.Start(ParentsScene.Name, settingsFolder: folder))
            {
                corner.Frames();
                corner.Tap("Decline Button");
                Assert.Equal(Languages.Texts(corner.World).AdvertsOn, corner.Get<Text>("Adverts Button/Label").Value);
                corner.Tap("Adverts Button");
                corner.Frames();
                Assert.Equal(Languages.Texts(corner.World).AdvertsOff, corner.Get<Text>("Adverts Button/Label").Value);
                // The default passed is 1, so a 0 can only come from a stored value, not from a
                // missing one.
                Assert.Equal(0, corner.World.Settings.GetInt(AdvertKeys.HouseAdverts, 1));
            }

            using var host = Panel(settings: folder);
            var trace = new TraceRecorder(host.World);
            StartAndLoad(host);
            Assert.True(Service.initialized);
            foreach (var button in new[] { "Interstitial Button", "Banner Button", "Rewarded Button" }) host.Tap(button);
            host.Seconds(2);

            Assert.Empty(trace.Adverts());
            Assert.Null(host.Find(HouseAdvertStage.ScreenName));
            Assert.Null(host.Find(HouseAdvertStage.BannerName));
            // Three buttons were tapped but only the rewarded one counts a failure; the
            // interstitial and the banner just show nothing.
            Assert.Equal("1", host.Get<Text>("Fail Count").Value);
            Assert.Equal(FrontEndTexts.AdsTestOff, host.Get<Text>("Advert State").Value);
            Assert.Contains(host.World.Log.Lines, l => l.Contains("house adverts are off (the parents' choice)"));
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs, so no
            // host is still using the folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Switched_off_while_a_banner_shows_it_goes_at_once_and_on_again_the_adverts_load()
    {
        using var host = Panel();
        var trace = new TraceRecorder(host.World);
        StartAndLoad(host);
        host.Tap("Banner Button");
        Assert.NotNull(host.Find(HouseAdvertStage.BannerName));

        Service.SetAdvertsOn(false);
        // No frame is run in between: the banner has to go within the call itself.
        Assert.Null(host.Find(HouseAdvertStage.BannerName));
        // The room kept at the top for the banner is given back too, or the game's controls would
        // stay moved down.
        Assert.Equal(0f, host.World.Screen.ReservedTop);
        host.Tap("Interstitial Button");
        Assert.Null(host.Find(HouseAdvertStage.ScreenName));

        Service.SetAdvertsOn(true);
        // No load time is waited out after switching on, so an interstitial must be ready straight
        // away.
        host.Tap("Interstitial Button");
        Assert.NotNull(host.Find(HouseAdvertStage.ScreenName));
        Assert.Equal(new[] { "requested", "loaded", "shown", "hidden" }, trace.Steps("banner"));
    }

    [Fact]
    public void The_snow_ball_game_starts_behind_a_loaded_interstitial_and_drops_its_balls_only_once_it_is_closed()
    {
        using var host = GameHost.Start(MainMenuScene.Name);
        host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        // Nothing is tapped to start the service here: the main menu does it, and this waits past
        // the longest load.
        host.Seconds(HouseAdvertNetwork.MaxLoadSeconds + 0.2);
        Assert.True(MobAdsNetwork.interstitial!.IsLoaded);

        host.World.Scenes.Load(IceBalls.SceneName);
        host.Frames(2);
        Assert.NotNull(host.Find(HouseAdvertStage.ScreenName));
        host.Seconds(3);
        // Three seconds without a ball while the advert is up. The same three seconds are the
        // limit for the first ball after closing, so the wait is known to be long enough to mean
        // something.
        Assert.Null(host.Find("Ice Ball"));

        host.Tap(HouseAdvertStage.CloseName);
        host.WaitFor("Ice Ball", 3);
        Assert.Null(host.Find(HouseAdvertStage.ScreenName));
    }
}
