/*
 * Checks the scenes around the kitchen: splash and loading, main menu, line selection and parents'
 * corner, then the size of tap targets and the kitchens' sounds and sparkles. Tests start a scene
 * in a headless host, often write settings before the first frame, then tap and step time.
 * ProbeSdk takes the place of the advertising SDK and notes when it is started and with which
 * consent, while FakeAdvert counts showing and hiding. Settings are what carries over from one run
 * to the next, so tests of a restart open several hosts one after another on the same folder. The
 * services, the fader and the adverts are reached through static members.
 */
using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;

namespace FrostyKitchen.Tests;

/// <summary>An advertising SDK that records each start; it completes at once unless told to hang.</summary>
internal sealed class ProbeSdk : IAdvertSdk, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the SDK in use before
    /// the probe replaces it, and Dispose can put it back. Tests create the probe before the host,
    /// so the host is disposed first.
    /// </summary>
    private readonly IAdvertSdk? saved = MobAdsNetwork.Sdk;
    /// <summary>
    /// When false, Initialize never calls back and the advert service stays in its starting state.
    /// </summary>
    private readonly bool completes;

    public ProbeSdk(bool completes = true)
    {
        this.completes = completes;
        MobAdsNetwork.Sdk = this;
    }

    /// <summary>
    /// Counts calls of Initialize, including those that never complete.
    /// </summary>
    public int Starts;

    /// <summary>"ConsentSet" as stored when the SDK was started (null: no key).</summary>
    public int? ConsentAtStart;

    /// <summary>Called at the start, to look at the world at that moment.</summary>
    public Action? OnStart;

    public void Initialize(Action completed)
    {
        Starts++;
        var settings = World.Current!.Settings;
        // A missing key is kept apart from a stored 0, so a test can tell "never asked" from
        // "refused".
        ConsentAtStart = settings.HasKey(FrontEndKeys.ConsentSet) ? settings.GetInt(FrontEndKeys.ConsentSet) : null;
        OnStart?.Invoke();
        // Calls back from inside Initialize, so the service is ready as soon as the call returns.
        // OnStart has run by then.
        if (completes) completed();
    }

    public void SetConsent(bool consent) { }
    public void SetPauseAppInBackground(bool pause) { }
    /// <summary>
    /// Only the start is observed. Adverts themselves come from the offline SDK, so the game gets
    /// working objects.
    /// </summary>
    private readonly OfflineAdvertSdk offline = new();
    public IBannerView CreateBanner(string unit, AdSize size, AdPosition position) => offline.CreateBanner(unit, size, position);
    public IInterstitialAd CreateInterstitial(string unit) => offline.CreateInterstitial(unit);
    public IRewardedAd CreateRewarded(string unit) => offline.CreateRewarded(unit);

    public void Dispose() => MobAdsNetwork.Sdk = saved;
}

/// <summary>
/// Stands for a banner or an interstitial, depending on which static member a test puts it in.
/// </summary>
internal sealed class FakeAdvert : IBannerView, IInterstitialAd
{
    /// <summary>
    /// Loaded from the start, so the game can show it without asking for a load first.
    /// </summary>
    public bool IsLoaded { get; set; } = true;
    public int Shown, Hidden;
    public void Show() => Shown++;
    public void Hide() => Hidden++;
    /// <summary>
    /// The empty accessors drop each subscriber, so none of these events is ever raised.
    /// </summary>
    public event Action? Loaded { add { } remove { } }
    public event Action<string>? FailedToLoad { add { } remove { } }
    public event Action? Opening { add { } remove { } }
    public event Action? Closed { add { } remove { } }
    public event Action? LeavingApplication { add { } remove { } }
    public void Load(AdRequest request) { }
    public void Destroy() { }
}

public class StartUpTests
{
    [Fact]
    public void The_splash_opens_covered_fades_and_is_gone_two_seconds_after_start()
    {
        using var host = GameHost.Start("Splash");
        host.Frames();
        // After one frame the cover is still more than 0.8 opaque, so the picture does not flash
        // up before the fade.
        Assert.True(host.World.OverlayDraws.Single().Tint.A > 0.8f);
        host.Seconds(0.2);
        Assert.Equal(0f, host.World.OverlayDraws.Single().Tint.A);
        Assert.Equal(ScreenFader.DefaultFadingSpeed, ScreenFader.instance!.FadingSpeed); // back to its own speed for the change
        // One frame, 0.2 seconds and 1.7 seconds less one frame come to 1.9 seconds since the
        // start. The picture is then almost clear but still there, and 0.1 seconds later it is
        // gone.
        host.Seconds(1.7 - 1 / 60.0);
        var sprite = host.Get("Splash").GetComponent<SpriteRenderer>()!;
        Assert.InRange(sprite.Color.A, 0.0001f, 0.1f);
        host.Seconds(0.1);
        host.Frames();
        Assert.Empty(host.World.FindAll("Splash"));
    }

    [Fact]
    public void A_bar_two_units_short_finishes_after_two_seconds_asks_for_one_interstitial_and_changes_after_the_fader_time()
    {
        using var host = GameHost.Start("Splash");
        var bar = host.Get<LoadingBar>("Loading");
        var fill = bar.fillBar!.GetComponent<SpriteRenderer>()!;
        // The bar fills one unit a second, so two units short of its limit means 120 frames. The
        // range up to 122 allows for rounding.
        fill.Size = fill.Size with { X = bar.fillingLimit - 2 };
        var ad = new FakeAdvert();
        // Set before the bar is full, so the request for an advert reaches this counter.
        MobAdsNetwork.interstitial = ad;

        int frames = 0;
        // The cap of 400 frames ends the loop if the bar never finishes, and the range check then
        // fails instead of the test hanging.
        while (bar.checkLoading && frames < 400) { host.Frames(); frames++; }
        Assert.InRange(frames, 120, 122);
        Assert.Equal(1.5f, host.World.MainCamera!.Aspect);

        int more = 0;
        // Counts the frames from the full bar to the change of scene.
        while (host.World.Scenes.Loaded[0].Name == "Splash" && more < 400) { host.Frames(); more++; }
        Assert.Equal(1, ad.Shown);
        Assert.Equal(48, more); // the fader's 0.8 s of real time
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
    }

    [Fact]
    public void Without_any_fader_the_full_bar_still_changes_scene_after_the_usual_wait()
    {
        using var host = GameHost.Start("Splash");
        // Both the object and the static reference go, so nothing is left through which the bar
        // could reach a fader.
        host.World.DestroyImmediate(host.Get("Fader"));
        ScreenFader.instance = null;
        var bar = host.Get<LoadingBar>("Loading");
        Assert.True(host.RunUntil(() => !bar.checkLoading, 10));
        // The change must come in the 48th frame after the bar is full, the same 0.8 seconds as
        // with a fader, and not in the 47th.
        host.Frames(47);
        Assert.Equal("Splash", host.World.Scenes.Loaded[0].Name);
        host.Frames(1);
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_marker_slides_with_the_fill_only_when_it_rides_on_the_bar(bool onBar)
    {
        using var host = GameHost.Start("Splash");
        var bar = host.Get<LoadingBar>("Loading");
        var marker = bar.movingObjectOnBar!;
        // Takes the marker off the bar and hangs it on the object around it, so the condition for
        // sliding no longer holds.
        if (!onBar) marker.Transform.SetParent(host.Get("Loading").Transform);
        // Read after the change of parent, since a local position depends on the parent.
        float x0 = marker.Transform.LocalPosition.X;
        host.Seconds(3);
        float moved = marker.Transform.LocalPosition.X - x0;
        if (onBar)
        {
            // One unit a second: it stays on the fill's front edge.
            Assert.Equal(3f, moved, 1);
            // The marker's local x equals the width of the fill, because the fill grows to the
            // right from x = 0.
            Assert.Equal(bar.fillBar!.GetComponent<SpriteRenderer>()!.Size.X, marker.Transform.LocalPosition.X, 1);
        }
        else Assert.Equal(0f, moved);
    }

    [Fact]
    public void The_loading_overlay_hides_the_content_until_its_bar_is_full_then_swaps_for_good()
    {
        LoadingScene? overlay = null;
        using var host = GameHost.WithScenes(("Overlay", s =>
        {
            var cam = s.Camera();
            var loading = s.Root("Loading Overlay");
            var progress = loading.Child("Progress");
            // The bar grows by its size, which needs the sliced mode, and it starts with no width.
            progress.Add<SpriteRenderer>(r => { r.DrawMode = SpriteDrawMode.Sliced; r.Size = new Vector2(0, 0.5f); });
            var game = s.Root("Game Content");
            overlay = s.Root("Controller").Add<LoadingScene>(l =>
            {
                // The scene starts the wrong way round, overlay hidden and game shown, so the
                // first checks prove that the controller itself swaps them.
                l.loadingScene = loading.Inactive();
                l.game = game;
                l.progressBar = progress;
                // At one unit a second the bar is full after one second: not yet at 0.95, but by
                // 1.05.
                l.fillingLimit = 1;
                l.camera = cam.GetComponent<Camera>();
            });
        }
        ));
        host.Frames();
        Assert.NotNull(host.Find("Loading Overlay"));
        Assert.Null(host.Find("Game Content"));
        Assert.Equal(1.5f, host.World.MainCamera!.Aspect);
        host.Seconds(0.95);
        Assert.Null(host.Find("Game Content"));
        host.Seconds(0.1);
        Assert.Null(host.Find("Loading Overlay"));
        Assert.NotNull(host.Find("Game Content"));
        // Another second shows that the swap is not undone or repeated.
        host.Seconds(1);
        Assert.NotNull(host.Find("Game Content"));
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Main Menu")]
    [InlineData("Level Selection")]
    [InlineData("Parents")]
    [InlineData("IceCream Popsicle")]
    public void A_start_at_any_scene_has_one_advert_service_and_one_music_keeper_for_the_whole_run(string scene)
    {
        using var host = GameHost.Start(scene);
        host.Frames(2);
        var ads = MobAdsNetwork.instance!;
        var keeper = BgSoundController.Instance!;
        var music = keeper.SceneObject.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.True(music is { IsMusic: true, Loop: true, Clip: "music.ogg" });
        Assert.InRange(music.Volume, 0.2f, 0.7f); // effects play at full volume
        // The start time identifies this one playing of the music. If it is unchanged after the
        // reloads, the music went on without a break.
        double started = music.StartedAt;

        // The first scene, which holds both, loaded again and again.
        foreach (var next in new[] { "Splash", "Main Menu", "Splash" })
        {
            host.World.Scenes.Load(next);
            host.Frames(3);
        }
        // The references prove that the first objects survived, and the counts below that no
        // second one lives beside them.
        Assert.Same(ads, MobAdsNetwork.instance);
        Assert.Same(keeper, BgSoundController.Instance);
        Assert.Single(host.World.FindComponents<MobAdsNetwork>());
        Assert.Single(host.World.FindComponents<BgSoundController>());
        Assert.Equal(started, music.StartedAt);
        Assert.Single(host.World.Audio.PlayLog, p => p.Name == keeper.Name);
    }
}

public class MainMenuTests
{
    /// <summary>The menu of a later run: the notice was confirmed before.</summary>
    private static HeadlessHost LaterRun(string? settingsFolder = null)
    {
        var host = GameHost.Start("Main Menu", settingsFolder: settingsFolder);
        // No frame has run yet, so the menu finds the flag when it starts. Stepping a frame before
        // this line would bring up the notice instead.
        host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        return host;
    }

    private static bool Usable(HeadlessHost host, string button) => host.Get<Button>(button).IsUsable;

    [Fact]
    public void On_the_first_run_the_advert_service_starts_only_after_the_notice_is_confirmed_with_consent_stored_by_then()
    {
        using var sdk = new ProbeSdk();
        using var host = GameHost.Start("Main Menu");
        var purple = host.Get("Purple IceCream");
        // The resting height stands for "the intro has not begun": the intro moves this picture,
        // so any change shows that it runs.
        float restY = purple.Transform.LocalPosition.Y;
        host.Seconds(3);
        Assert.NotNull(host.Find("PrivacyPolicy"));
        Assert.Equal(0, sdk.Starts);
        Assert.Equal(restY, purple.Transform.LocalPosition.Y); // the intro waits
        Assert.False(Usable(host, "Play Button"));

        host.Tap("Ok Button");
        // The notice needs half a second to slide out, and only after that do the service and the
        // intro start.
        host.Seconds(0.6);
        Assert.Null(host.Find("PrivacyPolicy"));
        Assert.Equal(1, sdk.Starts);
        // Read inside the SDK's start, so this proves that consent was stored before the service
        // started and not just afterwards.
        Assert.Equal(1, sdk.ConsentAtStart);
        Assert.True(MobAdsNetwork.instance!.initialized);
        Assert.Equal(1, host.World.Settings.GetInt(FrontEndKeys.FirstTimeGamePlay));
        Assert.NotEqual(restY, purple.Transform.LocalPosition.Y); // the intro runs
    }

    [Fact]
    public void On_later_runs_the_advert_service_starts_before_the_intro_and_the_intro_ends_ready()
    {
        using var sdk = new ProbeSdk();
        using var host = LaterRun();
        var purple = host.Get("Purple IceCream");
        // Begins at -1, so a start that never happened cannot pass for one with no tweens running.
        int introTweensAtStart = -1;
        // Can still be set here, because LaterRun steps no frame and the service starts in the
        // first one.
        sdk.OnStart = () => introTweensAtStart = host.World.Tweens.RunningOn(purple.Transform);
        host.Frames();
        Assert.Equal(1, sdk.Starts);
        // None at the moment of the SDK's start but one after the frame: the service comes first
        // and the intro second, both within the same frame.
        Assert.Equal(0, introTweensAtStart);
        Assert.Equal(1, host.World.Tweens.RunningOn(purple.Transform));
        Assert.Null(host.Find("PrivacyPolicy"));
        Assert.False(host.World.Input.MultiTouchEnabled);

        // 2 + 1 + 1.5 + 1.2 s of intro.
        host.Seconds(5.6);
        Assert.False(Usable(host, "Play Button"));
        host.Seconds(0.2);
        Assert.True(Usable(host, "Play Button"));
        Assert.True(host.Get<Animator>("Play Button").Enabled);
        Assert.Equal(Vector3.One, host.Get("Play Button").Transform.LocalScale);
        Assert.Equal(0.21f, purple.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector3(0.29f, -0.38f, 0), host.Get("Yellow Red IceCream").Transform.LocalPosition);
    }

    [Fact]
    public void On_the_first_run_the_back_key_does_nothing_until_the_intro_after_the_notice_has_ended()
    {
        using var host = GameHost.Start("Main Menu");
        host.Seconds(1);
        host.Back(); // the notice is up
        Assert.Null(host.Find("Exit Popup"));
        host.Tap("Ok Button");
        // All through the intro (the notice slides out for 0.5 s, the intro takes 5.7 s), the key does nothing.
        for (int i = 0; i < 11; i++)
        {
            host.Seconds(0.5);
            host.Back();
            host.Frames();
            Assert.Null(host.Find("Exit Popup"));
        }
        host.Seconds(1);
        Assert.True(Usable(host, "Play Button"));
        host.Back();
        Assert.NotNull(host.Find("Exit Popup"));
    }

    [Fact]
    public void The_back_key_opens_the_exit_confirmation_only_when_the_menu_is_ready()
    {
        using var host = LaterRun();
        host.Seconds(1);
        host.Back(); // during the intro
        Assert.Null(host.Find("Exit Popup"));

        // Together with the first second this makes six, just past the intro's 5.7.
        host.Seconds(5);
        host.Back();
        Assert.NotNull(host.Find("Exit Popup"));
        // The menu behind the popup is locked, so a tap cannot start the game while the question
        // is open.
        Assert.False(Usable(host, "Play Button"));
        host.Seconds(0.6);
        host.Back(); // shown already: it stays
        Assert.NotNull(host.Find("Exit Popup"));
        Assert.Equal(0f, host.Get("Exit Popup").Transform.Position.X, 3);

        host.Tap("No Button");
        host.Seconds(0.6);
        Assert.Null(host.Find("Exit Popup"));
        Assert.True(Usable(host, "Play Button"));
        Assert.True(Usable(host, "Privacy Button"));

        // The notice reopened from its button disarms the key until it is confirmed again and the intro,
        // which plays again, has ended.
        host.Tap("Privacy Button");
        host.Seconds(0.6);
        host.Back();
        Assert.Null(host.Find("Exit Popup"));
        host.Tap("Ok Button");
        host.Seconds(0.6);
        host.Back();
        Assert.Null(host.Find("Exit Popup"));
        // The slide of the notice and the full intro take 6.2 seconds, and 0.6 have passed
        // already.
        host.Seconds(6);
        host.Back();
        Assert.NotNull(host.Find("Exit Popup"));
        // Neither opening the popup nor answering no may ask the program to quit; only yes does.
        Assert.False(host.World.Application.QuitRequested);
        host.Seconds(0.6);
        host.Tap("Yes Button");
        Assert.True(host.World.Application.QuitRequested);
    }

    [Fact]
    public void Confirming_the_notice_again_in_the_same_run_does_not_start_the_advert_service_again()
    {
        // An SDK that never reports back, so that only the first-run flag keeps a second start away.
        using var sdk = new ProbeSdk(completes: false);
        using var host = GameHost.Start("Main Menu");
        host.Seconds(0.6);
        host.Tap("Ok Button");
        host.Seconds(0.6);
        Assert.Equal(1, sdk.Starts);
        Assert.Equal(1, host.World.Settings.GetInt(FrontEndKeys.ConsentSet));

        // Starting the service writes consent when the key is missing. With the key deleted, its
        // absence after the second confirmation proves that no second start took place.
        host.World.Settings.DeleteKey(FrontEndKeys.ConsentSet);
        host.Tap("Privacy Button");
        host.Seconds(0.6);
        host.Tap("Ok Button");
        host.Seconds(0.6);
        Assert.Null(host.Find("PrivacyPolicy"));
        Assert.False(host.World.Settings.HasKey(FrontEndKeys.ConsentSet));
        Assert.Equal(1, sdk.Starts);
    }

    /// <summary>
    /// No stored value becomes 1, while a stored 0 stays 0, so a refusal is never overwritten by
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Starting_the_advert_service_sets_consent_only_when_none_is_stored(int? stored, int expected)
    {
        using var sdk = new ProbeSdk();
        using var host = LaterRun();
        // Stored before the first frame, in which the service starts. For null nothing is written
        // and the key stays missing.
        if (stored is { } v) host.World.Settings.SetInt(FrontEndKeys.ConsentSet, v);
        host.Frames();
        Assert.Equal(1, sdk.Starts);
        Assert.Equal(expected, sdk.ConsentAtStart);
        Assert.Equal(expected, host.World.Settings.GetInt(FrontEndKeys.ConsentSet));
    }

    [Fact]
    public void The_play_button_leads_to_the_line_selection_behind_the_fader()
    {
        using var host = LaterRun();
        host.Seconds(6);
        host.Tap("Play Button");
        // The tap only begins the fade. The menu stays loaded until the fader's 0.8 seconds are
        // over.
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
        host.Seconds(0.8);
        Assert.Equal("Level Selection", host.World.Scenes.Loaded[0].Name);
        Assert.Contains(host.World.Audio.PlayLog, p => p.Name == "Play Button");
    }
}

public class LevelSelectionTests
{
    [Theory]
    [InlineData("Ice", "Ice Popsicle", "Ice Making")]
    [InlineData("IceCream", "IceCream Popsicle", "Ice Cream Making")]
    public void A_tap_on_a_line_picture_loads_its_line_at_once_after_the_pictures_have_hopped_in(string picture, string scene, string lineRoot)
    {
        using var host = GameHost.Start("Level Selection");
        var banner = new FakeAdvert();
        // Put in place before the first frame, since the selection hides the banner when it
        // starts.
        MobAdsNetwork.bannerView = banner;
        host.Frames(5);
        Assert.Equal(1, banner.Hidden);
        // Read in the middle of the hop, so the tap does hit the picture where it is at that
        // moment. It is refused because the picture is still moving, not because the tap missed.
        var target = HeadlessHost.CentreOf(host.Get(picture));
        host.TapAt(target); // still hopping in: not yet
        Assert.Equal("Level Selection", host.World.Scenes.Loaded[0].Name);

        host.Seconds(0.5);
        Assert.Equal(new Vector3(-2f, -1.58f, 0), host.Get("Ice").Transform.Position);
        Assert.Equal(new Vector3(2f, -1.58f, 0), host.Get("IceCream").Transform.Position);
        // x = 0 lies halfway between the pictures at -2 and 2, so it belongs to neither.
        host.TapAt(0, -1.58f); // between the two
        Assert.Equal("Level Selection", host.World.Scenes.Loaded[0].Name);

        // No sound, no fade, no wait.
        int sounds = host.World.Audio.PlayLog.Count;
        var fader = ScreenFader.instance!;
        // Only pressed, never released: the line has to load on the touch itself and within a
        // single frame.
        host.PressAt(HeadlessHost.CentreOf(host.Get(picture)));
        host.Frames();
        Assert.Equal(new[] { scene }, host.World.Scenes.Loaded.Select(s => s.Name));
        // The camera hangs below the root of the chosen line, so its parent's name tells which
        // line was loaded.
        Assert.Equal(lineRoot, host.World.MainCamera!.Transform.Parent!.SceneObject.Name);
        Assert.Equal(-1, fader.FadingDirection);
        Assert.Equal(sounds, host.World.Audio.PlayLog.Count);
    }
}

public class ParentsCornerTests
{
    /// <summary>
    /// Expected texts come from the table of the language in use, so these checks hold in whatever
    /// language the host starts.
    /// </summary>
    private static FrontEndTexts Texts(HeadlessHost host) => Languages.Texts(host.World);

    [Fact]
    public void The_corner_asks_for_the_advert_choice_until_one_is_stored_and_shows_it_again_on_request()
    {
        using var sdk = new ProbeSdk();
        using var host = GameHost.Start("Parents");
        host.Frames();
        Assert.NotNull(host.Find("Consent Panel"));
        // Without a stored choice the corner asks first and leaves the advert service alone.
        // Accepting is what starts it.
        Assert.Equal(0, sdk.Starts);
        Assert.Equal(Texts(host).ConsentNotChosen, host.Get<Text>("Consent State").Value);
        host.Tap("Accept Button");
        Assert.Null(host.Find("Consent Panel"));
        Assert.Equal(1, host.World.Settings.GetInt(FrontEndKeys.ConsentSet));
        Assert.Equal(1, sdk.Starts);
        Assert.Equal(Texts(host).ConsentAllowed, host.Get<Text>("Consent State").Value);

        host.Tap("Advert Choice Button");
        Assert.NotNull(host.Find("Consent Panel"));
        // Declining stores 0 instead of removing the key, so the corner will not ask again.
        host.Tap("Decline Button");
        Assert.Equal(0, host.World.Settings.GetInt(FrontEndKeys.ConsentSet));
        host.Frames();
        Assert.Equal(Texts(host).ConsentRefused, host.Get<Text>("Consent State").Value);

        host.Tap("Privacy Button");
        Assert.NotNull(host.Find("Privacy Panel"));
        // The path names the panel as well, so that this is the button inside the privacy panel.
        host.Tap("Privacy Panel/Ok Button");
        Assert.Null(host.Find("Privacy Panel"));

        host.Tap("Back Button");
        host.Seconds(0.9);
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
    }

    [Fact]
    public void A_refused_consent_survives_a_restart()
    {
        // A new folder for each run keeps other tests and earlier runs from leaving settings in
        // it.
        var folder = Path.Combine(Path.GetTempPath(), "fk-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = GameHost.Start("Parents", settingsFolder: folder))
            {
                first.Frames();
                first.Tap("Decline Button");
                // Marks the first run as done, so the menu of the second host starts the service
                // at once and does not wait behind the notice.
                first.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
                first.Frames();
            }
            // A new host on the same folder acts as a restart. The one before it is already
            // disposed, so its settings have been written.
            using (var sdk = new ProbeSdk())
            using (var second = GameHost.Start("Main Menu", settingsFolder: folder))
            {
                second.Frames();
                Assert.Equal(1, sdk.Starts);
                Assert.Equal(0, sdk.ConsentAtStart);
                second.Frames();
            }
            // Declared inside the try, so it is disposed before the finally block deletes its
            // folder.
            using var third = GameHost.Start("Parents", settingsFolder: folder);
            third.Frames();
            Assert.Equal(0, third.World.Settings.GetInt(FrontEndKeys.ConsentSet));
            Assert.Null(third.Find("Consent Panel"));
            Assert.Equal(Texts(third).ConsentRefused, third.Get<Text>("Consent State").Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The corner with the advert choice made, so that its panel is out of the way.</summary>
    private static HeadlessHost Corner(string? folder = null)
    {
        var host = GameHost.Start("Parents", settingsFolder: folder);
        // Stored before the first frame, so the corner starts with the choice already made.
        host.World.Settings.SetInt(FrontEndKeys.ConsentSet, 1);
        host.Frames();
        // Switched off directly as well, so no panel lies over the buttons that the tests tap.
        host.Get<ConcentAndPolicy>("Parents Corner").consentPanel!.SetActive(false);
        host.Frames();
        return host;
    }

    [Fact]
    public void Sound_and_the_two_volumes_change_by_their_buttons_stop_at_their_ends_and_are_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fk-volume-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Corner(folder))
            {
                host.Tap("Sound Button");
                Assert.True(host.World.Audio.Muted);
                Assert.Equal(Texts(host).SoundOff, host.Get<Text>("Sound Label").Value);
                host.Tap("Sound Button");
                Assert.False(host.World.Audio.Muted);
                Assert.Equal(Texts(host).SoundOn, host.Get<Text>("Sound Label").Value);

                Assert.Equal(1f, host.World.Audio.MusicVolume);
                host.Tap("Music Volume/Louder Button"); // already at the top
                // Each tap is a step of 0.1, so three of them take the music from 1 to 0.7. The
                // tap on louder before them changed nothing, or the result would be 0.8.
                for (int i = 0; i < 3; i++) host.Tap("Music Volume/Softer Button");
                // Twelve taps are more than the ten steps down to silence. One tap up then gives
                // 0.1 only if the volume stopped at 0 and did not sink to -0.2.
                for (int i = 0; i < 12; i++) host.Tap("Effects Volume/Softer Button");
                host.Tap("Effects Volume/Louder Button");
                // Compared to four decimals, because repeated steps of 0.1 are not exact in
                // floating point.
                Assert.Equal(0.7f, host.World.Audio.MusicVolume, 4);
                Assert.Equal(0.1f, host.World.Audio.EffectsVolume, 4);
                // The wedge shows the level: seven segments lit for the music, one for the effects.
                var music = host.Get<VolumeControl>("Music Volume");
                Assert.Equal(7, music.segments.Count(i => i.Color == music.lit));
                var effects = host.Get<VolumeControl>("Effects Volume");
                Assert.Equal(1, effects.segments.Count(i => i.Color == effects.lit));
            }
            // Read without tapping anything, so the volumes can only come from the settings the
            // first host left in the folder.
            using var again = GameHost.Start("Parents", settingsFolder: folder);
            Assert.Equal(0.7f, again.World.Audio.MusicVolume, 4);
            Assert.Equal(0.1f, again.World.Audio.EffectsVolume, 4);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_language_chosen_in_the_corner_changes_every_grown_ups_text_at_once_and_is_kept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fk-language-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Corner(folder))
            {
                host.Tap("Language Button");
                Assert.NotNull(host.Find("Language Panel"));
                host.Tap("Italiano Button");
                host.Frames();
                Assert.Null(host.Find("Language Panel"));
                // The labels are compared with the Italian table itself, which shows that they
                // changed while the corner was open and without reloading the scene.
                var it = FrontEndTexts.Italian;
                Assert.Equal(it.ParentsTitle, host.Get<Text>("Title").Value);
                Assert.Equal(it.ConsentAllowed, host.Get<Text>("Consent State").Value);
                Assert.Equal(it.SoundOn, host.Get<Text>("Sound Label").Value);
                Assert.Equal("Italiano", host.Get<Text>("Language Button/Label").Value);
                host.Tap("Privacy Button");
                Assert.Equal(it.PrivacyBody, host.Get<Text>("Privacy Panel/Text").Value);
                Assert.Equal("it", host.World.Settings.GetString(Languages.Key));
            }
            // The notice was never confirmed in this folder, so the menu opens with it, and its
            // title shows that the language also reaches a later run and another scene.
            using var menu = GameHost.Start("Main Menu", settingsFolder: folder);
            menu.Frames();
            Assert.Equal(FrontEndTexts.Italian.NoticeTitle, menu.Get<Text>("PrivacyPolicy/Title").Value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Start_afresh_asks_first_then_brings_back_a_first_run_and_keeps_what_is_the_computer_s()
    {
        using var host = Corner();
        var s = host.World.Settings;
        // Everything the corner or the game could have stored is moved away from its first-run
        // value, so a setting that is not reset will show up below.
        host.World.Audio.Muted = true;
        host.World.Audio.MusicVolume = 0.3f;
        s.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        s.SetString(Languages.Key, "de");
        s.SetInt(FrostyKitchen.Ads.AdvertKeys.HouseAdverts, 0);
        s.SetInt(FrostyKitchen.Ads.SaveValues.NrOfSessions, 4);
        // The font file is the one value here that belongs to the computer and has to survive.
        s.SetString(GameSession.FontFileKey, "/fonts/big.ttf");
        host.Frames();

        host.Tap("Start Afresh Button");
        Assert.NotNull(host.Find("Afresh Panel"));
        // Answering no must leave the settings as they are; the language stands for them all.
        host.Tap("Afresh No Button");
        Assert.Null(host.Find("Afresh Panel"));
        Assert.Equal("de", s.GetString(Languages.Key));

        host.Tap("Start Afresh Button");
        host.Tap("Afresh Yes Button");
        host.Frames();
        // What is left is the computer's, and the sound switch the host keeps, on as on a first run.
        Assert.Equal(new[] { GameSession.FontFileKey }, s.Keys.Where(k => k != GameSession.MutedKey));
        // The sound was muted before, so a stored 0 means that the switch was really reset.
        Assert.Equal(0, s.GetInt(GameSession.MutedKey));
        Assert.False(host.World.Audio.Muted);
        Assert.Equal(1f, host.World.Audio.MusicVolume);
        // A first run: the menu waits behind the privacy notice.
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
        // One more frame lets the newly loaded menu start and bring up its notice.
        host.Frames();
        Assert.NotNull(host.Find("PrivacyPolicy"));
    }

    [Fact]
    public void The_version_is_the_host_s_and_the_back_key_closes_an_open_panel_before_it_leaves()
    {
        // The host names its version before the first scene.
        using var host = GameHost.Start("Splash");
        host.World.Application.Version = "1.2.3";
        host.World.Scenes.Load("Parents");
        host.Frames(2);
        Assert.Equal(Texts(host).Version("1.2.3"), host.Get<Text>("Version").Value);
        Assert.Contains("1.2.3", host.Get<Text>("Version").Value);

        Assert.NotNull(host.Find("Consent Panel")); // no choice stored yet: it asks
        host.Back();
        Assert.Null(host.Find("Consent Panel"));
        // The same key now has another panel to close. Only the third press, with nothing open,
        // leaves the corner, and it does so behind the fader.
        host.Tap("Start Afresh Button");
        host.Back();
        Assert.Null(host.Find("Afresh Panel"));
        Assert.Equal("Parents", host.World.Scenes.Loaded[0].Name);
        host.Back();
        host.Seconds(0.9);
        Assert.Equal("Main Menu", host.World.Scenes.Loaded[0].Name);
    }
}

public class TapTargetTests
{
    /// <summary>
    /// Scenes to measure. A scene missing from this list is not checked at all.
    /// </summary>
    public static TheoryData<string> FrontEndScenes => new()
    {
        "Main Menu", "Level Selection", "Parents", "Ice Popsicle", "IceCream Popsicle", "Snow Balls", "Tool Bench",
    };

    [Theory]
    [MemberData(nameof(FrontEndScenes))]
    public void Every_button_and_tap_area_is_at_least_80_canvas_pixels_each_way(string scene)
    {
        using var host = GameHost.Start(scene);
        // Set before the first frame, so the main menu plays its intro and comes to rest instead
        // of waiting behind the privacy notice.
        host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        host.Seconds(6); // after the intros, at rest
        var cam = host.World.MainCamera!;
        // Turns world units into pixels of a canvas 1080 high. With a view 10 units high, one unit
        // is 108 pixels, so a target would need about 0.74 units each way.
        float pixelsPerUnit = 1080f / cam.ViewSize.Y;
        int checkedTargets = 0;
        foreach (var o in host.World.Scenes.Get(scene)!.AllObjects())
        {
            if (o.Name == "Blocker") continue;
            // Buttons without a hit area are passed over. An object with both a button and a
            // collider is measured once for each.
            if (o.GetComponent<Button>()?.HitArea is { } area)
            {
                // Dividing by the canvas's scale factor gives canvas pixels, so the result does
                // not depend on the size of the window.
                var size = area.WorldRect.Size / area.Canvas!.ScaleFactor;
                checkedTargets++;
                Assert.True(size.X >= 80 && size.Y >= 80, $"{o.Path} is {size.X} x {size.Y}");
            }
            // The blade follows the finger and is never tapped.
            if (o.GetComponent<Collider>() is { } c && o.Tag != "Blade")
            {
                // Colliders are measured whether they are switched on or not, so targets whose
                // turn has not come yet are held to the same size.
                var size = c.Bounds.Size * pixelsPerUnit;
                checkedTargets++;
                Assert.True(size.X >= 80 && size.Y >= 80, $"{o.Path} is {size.X} x {size.Y}");
            }
        }
        // Without this, a scene in which nothing was found would pass with no check made.
        Assert.NotEqual(0, checkedTargets);
    }
}

public class CueSetTests
{
    [Theory]
    [InlineData("Ice Popsicle")]
    [InlineData("IceCream Popsicle")]
    public void In_each_kitchen_every_cheer_and_chime_has_its_sound_file_and_every_sparkle_burst_shows(string scene)
    {
        using var host = GameHost.Start(scene);
        host.Frames();
        var gf = new GeneralFunctions();
        // Enough calls for each of the four bursts to come up more than 20 times.
        for (int i = 0; i < 200; i++) gf.yahoo();
        // Lets the particle systems advance, so that the bursts have live particles to count.
        host.Frames();
        // Fifteen sound sources by name: A1 to A13, then task and Click.
        foreach (var name in Enumerable.Range(1, 13).Select(n => "A" + n).Append("task").Append("Click"))
        {
            var clip = host.Get<AudioSource>(name).Clip!;
            Assert.True(File.Exists(host.World.Resources.ClipPath(clip)), $"{name}: {clip} is missing");
            // The limits, in seconds, catch a clip that is practically empty as well as one too
            // long for a short cue.
            Assert.InRange(host.World.Resources.ClipLength(clip), 0.05, 1.5);
        }
        for (int i = 1; i <= 4; i++)
        {
            var burst = host.Get<ParticleSystem>("hit" + i);
            Assert.True(burst.PlayCount > 20, $"hit{i} played {burst.PlayCount} times");
            // A burst can be played and still emit nothing, so its live particles are checked
            // apart from the play count, and the picture's file after that.
            Assert.True(burst.ParticleCount > 0, $"hit{i} shows nothing");
            Assert.True(File.Exists(host.World.Resources.ArtPath(burst.Settings.Sprite!.ArtName)));
        }
    }
}
