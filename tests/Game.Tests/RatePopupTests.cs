/*
 * Checks when the rate popup comes, what its buttons save, and whether the bomb game behind it
 * goes on. BombGame starts the scene, registers a settings record and writes saved values, all
 * before the first frames, because the game asks for the popup in those frames. Afterwards a test
 * reads the result from three places: Popup for what is on screen, Resumed for the waiting game,
 * and the SaveValues keys for what the next start will find. Tests that press a popup button first
 * let the opening animation end with Opened, and store pages are only reached through the parental
 * gate.
 */
using FrostyKitchen.Ads;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Minigames;

namespace FrostyKitchen.Tests;

public class RatePopupTests
{
    /// <summary>
    /// Relies on a new DisplayConditions having its tests switched off, so a record built from it
    /// lets the popup through at the first request.
    /// </summary>
    private static DisplayConditions AllOff() => new();

    /// <summary>The shipped record with its conditions replaced: all tests off unless given.</summary>
    private static RateGameSettings Record(World world, DisplayConditions? first = null, DisplayConditions? later = null, int minStars = 3,
        Action<RateGameSettings>? change = null)
    {
        var r = RatePopupData.Create(world);
        r.firstShowSettings = first ?? AllOff();
        r.postponeSettings = later ?? AllOff();
        r.minStarsToSend = minStars;
        // Runs last, so a test can override anything set above, including the conditions and the
        // star limit.
        change?.Invoke(r);
        return r;
    }

    /// <summary>The bomb game, started on its own with <paramref name="record"/> as the settings record (none: no record).</summary>
    private static HeadlessHost BombGame(Func<World, RateGameSettings>? record, Action<Settings>? saved = null)
    {
        var host = GameHost.Start(BomberMan.SceneName);
        // With no record, a plain object is registered under the same name, so the lookup finds
        // something that is not a RateGameSettings and the service takes its "not set up" path.
        if (record is not null) host.World.Resources.Register(RateGame.SettingsName, () => record(host.World));
        else host.World.Resources.Register<object>(RateGame.SettingsName, () => new object());
        // Saved values have to be in place before the frames below, where the service is first
        // used, counts its session and decides about the popup.
        saved?.Invoke(host.World.Settings);
        host.Frames();
        return host;
    }

    /// <summary>Lets a popup that has just come finish its pop-up.</summary>
    private static void Opened(HeadlessHost host) => host.Seconds(RatePopupData.StateSeconds + 0.05);

    /// <summary>
    /// The bomb game's component sits on the main camera's object, so this holds only while that
    /// scene is loaded.
    /// </summary>
    private static BomberMan Game(HeadlessHost host) => host.World.MainCamera!.GetComponent<BomberMan>()!;

    /// <summary>The bomb game's intro is running (the instructions are on the move) or has run.</summary>
    private static bool Resumed(HeadlessHost host)
    {
        var game = Game(host);
        // Both halves are needed: the tween counts only while the instructions move, and the up
        // button becomes usable only when the intro is done.
        return host.World.Tweens.RunningOn(game.tut!.Transform) > 0 || game.btnUp!.Interactable;
    }

    /// <summary>
    /// Gives null before a showing and again once the popup is destroyed. The question popup has
    /// another name and is not found here.
    /// </summary>
    private static SceneObject? Popup(HeadlessHost host) => host.Find("Rate Popup");

    [Fact]
    public void With_every_test_off_the_first_request_shows_the_popup_at_once_above_every_canvas()
    {
        using var host = BombGame(w => Record(w));
        var popup = Popup(host);
        Assert.NotNull(popup);
        var canvas = popup!.Transform.Parent!.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(host.Get<Canvas>("Canvas").SortingOrder + 1, canvas.SortingOrder);
        Assert.Equal(new Vector2(1920, 1080), canvas.ReferenceResolution);
        var s = host.World.Settings;
        // Showing the popup already saves Postponed and sets the counters back to zero, before any
        // button is pressed, so the next request is judged by the second set of conditions from a
        // fresh count.
        Assert.Equal(SaveValues.Postponed, s.GetInt(SaveValues.FirstShow));
        Assert.Equal(0, s.GetInt(SaveValues.NrOfEvents));
        Assert.Equal(0, s.GetInt(SaveValues.NrOfSessions));
        Assert.Equal(0f, s.GetFloat(SaveValues.TimeSinceStart));

        // The bomb game waits for the popup.
        host.Seconds(6);
        // Six seconds would be enough for the whole intro, which is over within 4.6 seconds when
        // the game is let go at once, so a false here means it never began.
        Assert.False(Resumed(host));
        Assert.Equal(RateGame.Instance(host.World).rateGameSettings!.mainText, popup.FindChild("Main Text")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// A limit is passed when it is reached, and one failed test is enough to refuse. With 3
    /// sessions, 6 events, 21 minutes and 47 hours, only the 48 hours are missed and nothing shows;
    /// 49 hours lets it through.
    /// </summary>
    [Theory]
    // first showing: sessions, events, minutes played, hours since the first start
    [InlineData(0, 3, 6, 0, 0, true)]
    [InlineData(0, 2, 6, 0, 0, false)]
    [InlineData(0, 3, 5, 0, 0, false)]
    [InlineData(0, 3, 6, 19, 47, false)]
    [InlineData(0, 3, 6, 21, 47, false)]
    [InlineData(0, 3, 6, 21, 49, true)]
    // after a "later": the second set of conditions
    [InlineData(1, 3, 6, 21, 49, false)]
    [InlineData(1, 5, 10, 41, 170, true)]
    [InlineData(2, 99, 99, 999, 9999, false)]
    public void The_popup_shows_only_when_every_test_of_its_set_passes(int shown, int sessions, int events, int minutes, int hours,
        bool shows)
    {
        var now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Local);
        // A row with 0 minutes or 0 hours switches that test off instead of testing against zero,
        // which is how the first row passes on sessions and events alone.
        var first = new DisplayConditions
        {
            useSessionsCount = true,
            minSessiosnCount = 3,
            useCustomEvents = true,
            minCustomEvents = 6,
            useInGameTime = minutes > 0,
            gamePlayTime = 20,
            useRealTime = hours > 0,
            realTime = 48,
        };
        // All four tests are on here whatever the row says. The row 3, 6, 21, 49 would pass the
        // first set but falls short of 5 sessions, while 5, 10, 41, 170 clears 5, 10, 40 and 168.
        var later = new DisplayConditions
        {
            useSessionsCount = true,
            minSessiosnCount = 5,
            useCustomEvents = true,
            minCustomEvents = 10,
            useInGameTime = true,
            gamePlayTime = 40,
            useRealTime = true,
            realTime = 168,
        };
        // The start of the bomb game counts one session (the service's first use) and one custom event.
        using var host = BombGame(w => Record(w, first, later), s =>
        {
            SaveValues.Now = () => now;
            s.SetInt(SaveValues.FirstShow, shown);
            // Saved one lower than the row says, so that the start brings it to the row's number:
            // 3 sessions are saved as 2.
            s.SetInt(SaveValues.NrOfSessions, sessions - 1);
            s.SetInt(SaveValues.NrOfEvents, events - 1);
            // Play time is saved in seconds but the limit is in minutes: 21 minutes are saved as
            // 1260 against a limit of 20.
            s.SetFloat(SaveValues.TimeSinceStart, minutes * 60f);
            // The first start is saved as the text of DateTime.ToBinary, counted back from the
            // fixed clock, so the hours come out exact and do not depend on when the test runs.
            s.SetString(SaveValues.TimeSinceOpen, now.AddHours(-hours).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.Equal(shows, Popup(host) is not null);
        // A refused request must let the game go on at once; the popup and the running game
        // exclude each other.
        Assert.Equal(!shows, Resumed(host));
    }

    [Fact]
    public void Never_again_resumes_the_bomb_game_at_once_and_shows_nothing()
    {
        using var host = BombGame(w => Record(w), s => s.SetInt(SaveValues.FirstShow, SaveValues.NeverAgain));
        Assert.Null(Popup(host));
        Assert.True(Resumed(host));
        // Long enough for the instructions to finish their move, after which the up button itself
        // has to be usable and not just the tween running.
        host.Seconds(4.6);
        Assert.True(Game(host).btnUp!.Interactable);
        Assert.Equal(SaveValues.NeverAgain, host.World.Settings.GetInt(SaveValues.FirstShow));
    }

    [Fact]
    public void A_missing_settings_record_only_logs_and_leaves_the_bomb_game_waiting()
    {
        using var host = BombGame(null);
        Assert.Null(Popup(host));
        Assert.Contains(host.World.Log.Lines, l => l.Contains("the rate popup is not set up"));
        host.Seconds(6);
        // Unlike conditions that are not met, a missing record does not let the game go: there is
        // no popup and no resume either.
        Assert.False(Resumed(host));
        Assert.False(Game(host).btnUp!.Interactable);
    }

    [Fact]
    public void The_first_use_counts_one_session_and_keeps_the_moment_it_was_first_asked()
    {
        var then = new DateTime(2026, 11, 30, 8, 15, 30, 123, DateTimeKind.Local);
        using var host = BombGame(w => Record(w), s =>
        {
            SaveValues.Now = () => then;
            // Keeps the popup away, since a showing would set the session count back to 0 before
            // it can be read.
            s.SetInt(SaveValues.FirstShow, SaveValues.NeverAgain);
        });
        // A second use must find the same service: the count stays at 1, the saved moment stays
        // the first one, and only one service object exists.
        _ = RateGame.Instance(host.World);
        Assert.Equal(1, host.World.Settings.GetInt(SaveValues.NrOfSessions));
        Assert.Equal(then, SaveValues.Moment(host.World.Settings));
        SaveValues.Now = () => then.AddHours(30);
        Assert.Equal(30, SaveValues.HoursSinceMoment(host.World.Settings), 6);
        Assert.Single(host.World.FindAll(RateGame.ObjectName));
    }

    [Fact]
    public void Play_time_is_added_up_when_the_game_quits()
    {
        using var host = BombGame(w => Record(w), s =>
        {
            s.SetInt(SaveValues.FirstShow, SaveValues.NeverAgain);
            s.SetFloat(SaveValues.TimeSinceStart, 100);
        });
        host.Seconds(2);
        host.World.Application.Quit();
        // The session's time is added to what was saved, not put in its place: 100 seconds and a
        // run of about two give about 102.
        Assert.Equal(100 + host.World.Time.RealTime, host.World.Settings.GetFloat(SaveValues.TimeSinceStart), 2);
    }

    /// <summary>
    /// Star names count from 0, so Star_2 is the third star and meets the limit of 3, while Star_1
    /// gives only two.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Send_after_the_third_star_opens_the_store_page_behind_the_gate_and_after_the_second_does_not(int star, bool opens)
    {
        using var host = BombGame(w => Record(w, minStars: 3));
        Opened(host);
        host.Tap("Star_" + star);
        host.Tap("Send Button");
        // Sending ends the asking for good and lets the game go on whatever the number of stars;
        // only the gate depends on it.
        Assert.Equal(SaveValues.NeverAgain, host.World.Settings.GetInt(SaveValues.FirstShow));
        Assert.True(Resumed(host));
        var gate = host.World.FindComponent<ParentalGate>("Parental Gate");
        Assert.Equal(opens, gate is not null);
        Assert.Empty(host.World.Application.OpenedUrls); // never without the grown-ups' answer
        if (!opens) return;

        host.Seconds(0.6);
        Assert.NotNull(Popup(host)); // the game, the closing popup with it, waits behind the gate
        host.AnswerGate();
        host.Seconds(0.6);
        Assert.Null(Popup(host));
        Assert.Equal(new[] { StoreLink.PageFor(RatePopupData.StoreId) }, host.World.Application.OpenedUrls);
        host.Frames();
        Assert.Null(host.Find(StoreLink.GateName));
    }

    [Fact]
    public void A_wrong_answer_at_the_gate_closes_it_and_opens_nothing()
    {
        using var host = BombGame(w => Record(w));
        Opened(host);
        // The fifth and last star, well over the limit of 3, so the gate is sure to come and only
        // the answer decides.
        host.Tap("Star_4");
        host.Tap("Send Button");
        host.AnswerGate(host.WrongAnswer());
        host.Frames();
        Assert.Null(host.Find(StoreLink.GateName));
        Assert.Empty(host.World.Application.OpenedUrls);
    }

    [Fact]
    public void Send_stays_asleep_until_a_star_is_pressed_and_a_star_lights_itself_and_those_before_it()
    {
        using var host = BombGame(w => Record(w));
        var stars = host.Get("Rate Popup/Stars");
        var send = host.Get<Button>("Send Button");
        Opened(host);
        Assert.False(send.Interactable);
        Assert.All(Enumerable.Range(0, stars.ChildCount), i => Assert.False(stars.GetChild(i).GetChild(0).ActiveSelf));
        // A press on the sleeping button must change nothing: the popup stays and the game keeps
        // waiting.
        host.Tap("Send Button");
        Assert.NotNull(Popup(host));
        Assert.False(Resumed(host));

        host.Tap("Star_3");
        Assert.True(send.Interactable);
        Assert.Equal(new[] { true, true, true, true, false }, Enumerable.Range(0, stars.ChildCount).Select(i => stars.GetChild(i).GetChild(0).ActiveSelf));
        host.Tap("Star_1");
        // Pressing a lower star also puts out the ones above it: from Star_3 to Star_1, the lit
        // stars go from four to two.
        Assert.Equal(new[] { true, true, false, false, false }, Enumerable.Range(0, stars.ChildCount).Select(i => stars.GetChild(i).GetChild(0).ActiveSelf));
        Assert.False(host.Get<StarsPopup>("Rate Popup").openUrl);
    }

    [Theory]
    [InlineData("never", "Never Button")]
    [InlineData("later", "Later Button")]
    [InlineData("send", "Send Button")]
    public void An_empty_button_text_hides_that_button(string which, string button)
    {
        using var host = BombGame(w => Record(w, change: r =>
        {
            if (which == "never") r.neverButton = "";
            if (which == "later") r.notNowButton = "";
            if (which == "send") r.sendButton = "";
        }));
        host.Frames();
        var texts = new Dictionary<string, string> { ["Never Button"] = "Never", ["Later Button"] = "Later", ["Send Button"] = "Send" };
        foreach (var (name, text) in texts)
        {
            // GetAny is used because the hidden button is inactive and still has to be found; the
            // other two keep the shipped labels.
            Assert.Equal(name != button, host.GetAny(name).ActiveSelf);
            if (name != button) Assert.Equal(text, host.GetAny(name + "/Label").GetComponent<Text>()!.Value);
        }
    }

    [Theory]
    [InlineData("Later Button", SaveValues.Postponed)]
    [InlineData("Never Button", SaveValues.NeverAgain)]
    public void Each_closing_button_closes_after_the_animation_and_then_resumes_the_bomb_game(string button, int shownAfter)
    {
        using var host = BombGame(w => Record(w));
        int closed = 0;
        RateGame.Instance(host.World).PopupClosed = () => closed++;
        var canvas = Popup(host)!.Transform.Parent!.SceneObject;
        Opened(host);
        host.Tap(button);
        Assert.Equal("Close", host.Get<Animator>("Rate Popup").CurrentState);
        // The game goes on at the press itself, while the popup is only starting its Close state;
        // PopupClosed is a separate, later signal.
        Assert.True(Resumed(host));
        Assert.Equal(shownAfter, host.World.Settings.GetInt(SaveValues.FirstShow));
        // Stops 0.02 seconds short of the closing state's length, and the next wait goes 0.03 past
        // it, which pins the callback to the end of the animation. The canvas outlives the
        // callback briefly and is then destroyed without a second call.
        host.Seconds(RatePopupData.StateSeconds - 0.02);
        Assert.Equal(0, closed);
        host.Seconds(0.05);
        Assert.Equal(1, closed);
        Assert.False(canvas.IsDestroyed);
        host.Seconds(0.1);
        Assert.True(canvas.IsDestroyed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Two_showings_put_the_second_canvas_above_the_first()
    {
        // With NeverAgain saved, the game's own request adds no canvas, so the two counted below
        // come from the forced calls, which ignore the saved answer.
        using var host = BombGame(w => Record(w), s => s.SetInt(SaveValues.FirstShow, SaveValues.NeverAgain));
        RateGame.Instance(host.World).ForceShowRatePopup(null);
        RateGame.Instance(host.World).ForceShowRatePopup(null);
        host.Frames();
        var orders = host.World.FindAll("Rate Popup Canvas").Select(c => c.GetComponent<Canvas>()!.SortingOrder).ToList();
        Assert.Equal(2, orders.Count);
        Assert.Equal(orders[0] + 1, orders[1]);
        Assert.True(orders[0] > host.Get<Canvas>("Canvas").SortingOrder);
    }

    [Fact]
    public void With_no_canvas_anywhere_the_popup_canvas_sorts_at_two()
    {
        // A scene with only a camera leaves no sorting order to go above, so the popup's canvas
        // gets its fixed order.
        using var host = GameHost.WithScenes(("Empty", s => s.Camera()));
        RateGame.Instance(host.World).ForceShowRatePopup(null);
        host.Frames();
        Assert.Equal(2, host.Get<Canvas>("Rate Popup Canvas").SortingOrder);
    }

    [Theory]
    [InlineData("Yes Button", true)]
    [InlineData("No Button", false)]
    [InlineData("Later Button", false)]
    public void The_question_popup_never_resumes_the_bomb_game_and_only_yes_goes_to_the_store(string button, bool store)
    {
        using var host = BombGame(w => Record(w, change: r =>
        {
            // The type and the template are replaced together, so that the popup shown is the one
            // the type stands for.
            r.ratePopupType = RatePopupTypes.YesNoPopup;
            r.popupGameObject = RatePopupData.YesNoTemplate(w);
        }));
        Opened(host);
        Assert.Equal("It`s Great", host.Get("Yes Button/Label").GetComponent<Text>()!.Value);
        host.Tap(button);
        host.Seconds(0.6);
        Assert.Equal(store, host.Find(StoreLink.GateName) is not null);
        // The game waits behind the gate, the closing popup with it, until the grown-up answers or says not now.
        if (store) host.Tap("Close Button");
        host.Seconds(0.6);
        Assert.Null(host.Find("Rate Question Popup"));
        // This popup closes without letting the game go on, whichever button is pressed, unlike
        // the one with stars.
        Assert.False(Resumed(host));
        // Yes and No both end the asking for good; only Later leaves room for another showing.
        Assert.Equal(button == "Later Button" ? SaveValues.Postponed : SaveValues.NeverAgain, host.World.Settings.GetInt(SaveValues.FirstShow));
    }
}
