using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// The gate before the parents' corner and every link: a child's taps, at random or in any fixed
/// pattern, through the same pointer reports as the window's; a grown-up's answer; the lock after a
/// wrong one.
/// </summary>
public class GateTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The parents' button with its gate, as the main menu builds them, on a scene of their own (so that
    /// a hundred thousand tries take seconds), with the gate's passes counted instead of leaving.
    /// </summary>
    private sealed class Gate : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly ParentalGate Controller;
        public readonly Vector2 Parents;
        public readonly Vector2[] Places;
        public int Passes;

        public Gate()
        {
            Host = GameHost.WithScenes(("Gate", s =>
            {
                s.Camera();
                GateParts.ParentsButton(Ui.Canvas(s));
            }
            ));
            Host.Frames();
            Controller = Host.Get<ParentalGate>(GateParts.Name);
            Controller.passed = () => Passes++;
            Parents = HeadlessHost.CentreOf(Host.Get("Parents Button"));
            Places = Controller.keys.Select(HeadlessHost.CentreOf).ToArray();
        }

        public ParentalLock Lock => ParentalLock.Of(Host.World);

        /// <summary>
        /// A child's try from the start: a press on the parents' button held through one long frame (the
        /// wait of the lock left by the try before, then the hold), the release, then taps on places of the
        /// pad until the gate closes.
        /// </summary>
        public void Try(Func<int, int> placeOfTap)
        {
            var input = Host.World.Input;
            input.ReportPointerDown(Host.ToScreen(Parents));
            Host.World.Step(Lock.SecondsLeft + HoldToOpen.HoldSeconds + 0.05);
            input.ReportPointerUp(Host.ToScreen(Parents));
            Host.Frames();
            Assert.True(Controller.Asking, "the hold did not open the gate");
            for (int tap = 0; tap < MaxTaps && Controller.Asking; tap++)
            {
                var at = Host.ToScreen(Places[placeOfTap(tap)]);
                input.ReportPointerDown(at);
                Host.Frames();
                input.ReportPointerUp(at);
                Host.Frames();
            }
            // A child who keeps tapping the empty place gets nowhere; the back key ends that try.
            if (Controller.Asking) Host.Back();
            Assert.False(Controller.Asking, "the gate stayed open");
        }

        private const int MaxTaps = 12;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_child_tapping_the_pad_at_random_passes_far_less_than_once_in_a_thousand_tries()
    {
        using var gate = new Gate();
        var child = new GameRandom(2024);
        const int Tries = 100_000;
        for (int i = 0; i < Tries; i++) gate.Try(_ => child.Range(0, ParentalGate.Places));
        output.WriteLine($"{gate.Passes} passes in {Tries} tries of random taps");
        // One in 11 ^ 4 expected: three right digits and then the tick, each one of eleven keys.
        Assert.InRange(gate.Passes, 0, Tries / 1000);
    }

    /// <summary>
    /// Every fixed sweep of the pad's four columns and three rows: one place over and over, and from every
    /// place along the rows (reading order, and back) and down the columns (and back), on to the next.
    /// </summary>
    public static TheoryData<string, int[]> Sweeps()
    {
        var data = new TheoryData<string, int[]>();
        const int places = ParentalGate.Places, columns = GateParts.Columns, rows = places / GateParts.Columns;
        int[] byRows = Enumerable.Range(0, places).ToArray();
        int[] byColumns = Enumerable.Range(0, places).Select(i => i % rows * columns + i / rows).ToArray();
        for (int start = 0; start < places; start++)
        {
            data.Add($"place {start + 1} again and again", new[] { start });
            foreach (var (name, order) in new[] { ("along the rows", byRows), ("down the columns", byColumns) })
            {
                int from = Array.IndexOf(order, start);
                data.Add($"{name} from place {start + 1}", Enumerable.Range(0, places).Select(k => order[(from + k) % places]).ToArray());
                data.Add($"{name} backwards from place {start + 1}", Enumerable.Range(0, places).Select(k => order[(from - k + places) % places]).ToArray());
            }
        }
        return data;
    }

    [Fact]
    public void No_fixed_sweep_of_the_pad_passes_once_in_a_thousand_tries()
    {
        using var gate = new Gate();
        const int Tries = 1000;
        var tooMany = new List<string>();
        int sweeps = 0;
        foreach (var row in Sweeps())
        {
            string name = (string)row[0];
            var sweep = (int[])row[1];
            int before = gate.Passes;
            for (int i = 0; i < Tries; i++) gate.Try(tap => sweep[tap % sweep.Length]);
            int passes = gate.Passes - before;
            sweeps++;
            // With every question's pad shuffled afresh, any sweep over four different places passes one
            // time in 12 x 11 x 10 x 9, and one that comes back to a place never (no answer repeats a
            // digit): more than three passes in a thousand would not be chance.
            if (passes > 3) tooMany.Add($"{name}: {passes}");
        }
        output.WriteLine($"{gate.Passes} passes in {sweeps * Tries} tries of {sweeps} fixed sweeps");
        Assert.Empty(tooMany);
        Assert.InRange(gate.Passes, 0, sweeps * Tries / 1000);
    }

    /// <summary>The main menu of a later run, at rest after its intro.</summary>
    private static HeadlessHost Menu(string? folder = null)
    {
        var host = GameHost.Start("Main Menu", settingsFolder: folder);
        host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
        host.Seconds(6);
        return host;
    }

    private static void Hold(HeadlessHost host) => host.Hold("Parents Button", HoldToOpen.HoldSeconds + 0.05);

    [Fact]
    public void A_grown_up_who_reads_the_question_and_taps_the_answer_at_an_easy_pace_gets_into_the_parents_corner()
    {
        using var host = Menu();
        host.Hold("Parents Button", 0.3);
        Assert.Null(host.Find(GateParts.Name));
        Assert.NotNull(host.Find("Parents Hint")); // too short: a hint for the grown-up
        Hold(host);
        var gate = host.OpenGate();
        Assert.Same(gate.SceneObject, host.World.Modal); // the menu waits behind it

        // The question is the language's words for two numbers, with no digit in it; the pad holds each
        // digit once, the tick once and one empty place.
        var language = Languages.Current(host.World);
        string question = host.Get<Text>("Question").Value;
        Assert.Equal(language.Texts.Question(language.NumberWords(gate.Current.First), language.NumberWords(gate.Current.Second)), question);
        Assert.DoesNotMatch("[0-9]", question);
        Assert.Equal(Enumerable.Range(0, ParentalGate.Places), gate.Layout.Order());
        Assert.Equal(ParentalGate.Places - 1, gate.keys.Count(k => k.ActiveSelf));

        // Three seconds to read and work it out, half a second a tap: well inside ten seconds.
        host.Seconds(3);
        foreach (char digit in gate.Current.Answer.ToString())
        {
            host.TapKey(gate, digit - '0');
            host.Seconds(0.5);
        }
        Assert.Equal(string.Join(" ", gate.Current.Answer.ToString().ToCharArray()), host.Get<Text>("Entry").Value);
        host.TapKey(gate, ParentalGate.Tick);
        Assert.Null(host.Find(GateParts.Name));
        Assert.Null(host.World.Modal);
        host.Seconds(0.9);
        Assert.Equal("Parents", host.World.Scenes.Loaded[0].Name);
        Assert.Empty(host.World.Application.OpenedUrls);
    }

    [Fact]
    public void Every_opening_draws_a_new_question_and_a_new_pad_so_no_place_or_order_gives_the_answer_away()
    {
        using var host = Menu();
        var gate = host.Get<ParentalGate>(GateParts.Name);
        var questions = new HashSet<GateQuestion>();
        var placesOf = Enumerable.Range(0, ParentalGate.Places).Select(_ => new HashSet<int>()).ToArray();
        var firstDigitPlaces = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            gate.Open();
            questions.Add(gate.Current);
            for (int place = 0; place < ParentalGate.Places; place++) placesOf[gate.Layout[place]].Add(place);
            firstDigitPlaces.Add(gate.PlaceOf(gate.Current.Answer / 100));
            gate.Close();
        }
        Assert.True(questions.Count > 200, $"only {questions.Count} questions");
        Assert.All(placesOf, places => Assert.Equal(ParentalGate.Places, places.Count)); // every key, the tick too, goes everywhere
        Assert.Equal(ParentalGate.Places, firstDigitPlaces.Count);

        // Every question has a three-digit answer with three different digits, and is written without digits in every language.
        Assert.All(GateQuestion.All, q =>
        {
            Assert.InRange(q.Answer, 100, 999);
            Assert.Equal(3, q.Answer.ToString().Distinct().Count());
            foreach (var language in Languages.Choices) Assert.DoesNotMatch("[0-9]", q.Text(language));
        });
    }

    [Fact]
    public void A_wrong_answer_locks_the_gate_for_ten_seconds_then_longer_each_time_in_a_row_until_a_right_one()
    {
        using var host = Menu();
        var l = ParentalLock.Of(host.World);
        var countdown = host.GetAny("Parents Button/Lock Countdown");

        // "Not now" and the back key close it without a lock.
        Hold(host);
        host.Tap("Close Button");
        Assert.Null(host.Find(GateParts.Name));
        Hold(host);
        host.Back();
        Assert.Null(host.Find(GateParts.Name));
        Assert.False(l.IsLocked);

        foreach (var (wait, wrongWay) in new[] { (10.0, "answer"), (20.0, "fourth digit"), (40.0, "answer"), (80.0, "tick") })
        {
            Hold(host);
            var gate = host.OpenGate();
            if (wrongWay == "answer") host.AnswerGate(host.WrongAnswer());
            else if (wrongWay == "tick") host.TapKey(gate, ParentalGate.Tick); // nothing typed
            else foreach (int digit in new[] { 1, 2, 3, 4 }) if (gate.Asking) host.TapKey(gate, digit);
            Assert.Null(host.Find(GateParts.Name));
            Assert.Equal((float)wait, l.LockSeconds, 3);

            // The padlock counts down calmly and a hold does nothing until the time is up.
            int Lit() => Enumerable.Range(0, countdown.ChildCount).Count(i => countdown.GetChild(i).ActiveSelf);
            host.Frames();
            Assert.True(countdown.ActiveSelf);
            Assert.Equal(12, Lit());
            host.Seconds(wait / 2);
            Assert.InRange(Lit(), 6, 7);
            Hold(host);
            Assert.Null(host.Find(GateParts.Name));
            host.Seconds(wait / 2 - HoldToOpen.HoldSeconds - 0.2);
            Assert.True(l.IsLocked);
            host.Seconds(0.3);
            Assert.False(countdown.ActiveSelf);
        }
        Assert.Equal(4, l.Failures);

        // The right answer ends the run of failures: the next wrong one locks for ten seconds again.
        Hold(host);
        host.AnswerGate();
        Assert.Equal(0, l.Failures);
        host.World.Scenes.Load("Main Menu");
        host.Seconds(6);
        Hold(host);
        host.AnswerGate(host.WrongAnswer());
        Assert.Equal(10f, l.LockSeconds, 3);
        Assert.Equal(120f, ParentalLock.LockSecondsAfter(9));
    }

    [Fact]
    public void The_run_of_failures_is_kept_so_starting_again_does_not_make_the_wait_short()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fk-gate-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = Menu(folder))
            {
                for (int i = 0; i < 2; i++)
                {
                    Hold(first);
                    first.AnswerGate(first.WrongAnswer());
                    first.Seconds(ParentalLock.Of(first.World).SecondsLeft + 0.1);
                }
            }
            using var second = Menu(folder);
            Hold(second);
            second.AnswerGate(second.WrongAnswer());
            Assert.Equal(40f, ParentalLock.Of(second.World).LockSeconds, 3);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_link_asked_for_while_the_gates_are_locked_shows_the_countdown_first_and_then_its_question()
    {
        using var host = Menu();
        Hold(host);
        host.AnswerGate(host.WrongAnswer());
        var gate = FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, "https://example.org/page");
        host.Frames();
        Assert.False(gate.Asking);
        Assert.NotNull(host.Find(FrostyKitchen.Ads.StoreLink.GateName + "/" + GateParts.Name + "/Locked View"));
        host.Seconds(ParentalLock.FirstLockSeconds);
        Assert.True(gate.Asking);
        host.AnswerGate();
        Assert.Equal(new[] { "https://example.org/page" }, host.World.Application.OpenedUrls);
    }

    [Fact]
    public void A_link_opens_only_when_its_own_gate_is_passed_and_only_once()
    {
        using var host = Menu();
        var opened = host.World.Application.OpenedUrls;
        const string Store = "https://example.org/store", Other = "https://example.org/other";

        // The parents' corner's gate opens no link.
        Hold(host);
        host.AnswerGate();
        Assert.Empty(opened);

        // "Not now", the back key and a wrong answer open nothing; a lock is waited out first.
        FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, Store);
        host.Frames();
        host.Tap("Close Button");
        FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, Store);
        host.Frames();
        host.Back();
        FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, Store);
        host.Frames();
        host.AnswerGate(host.WrongAnswer());
        host.Seconds(ParentalLock.FirstLockSeconds + 0.1);
        Assert.Empty(opened);
        Assert.Null(host.World.Modal);

        FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, Store);
        host.Frames();
        host.AnswerGate();
        Assert.Equal(new[] { Store }, opened);

        // A second link needs its own answer, and passing it opens that one alone.
        FrostyKitchen.Ads.StoreLink.OpenBehindGate(host.World, Other);
        host.Frames();
        Assert.Equal(new[] { Store }, opened);
        host.AnswerGate();
        host.Frames();
        Assert.Equal(new[] { Store, Other }, opened);
        Assert.Null(host.Find(FrostyKitchen.Ads.StoreLink.GateName));
    }
}
