using FrostyKitchen.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The beat frames start on, with a clock of a million and thirty ticks a second (a beat of 16,667.17 ticks) that
/// moves 50 ticks at each look and 1,100 in each sleep.
/// </summary>
public class FramePacerTests
{
    private const long Frequency = 1_000_030, Look = 50;

    private sealed class FakeClock
    {
        public long Ticks = 5 * Frequency;
        public int Sleeps;

        public long Now() => Ticks += Look;

        public void Sleep()
        {
            Sleeps++;
            Ticks += 1_100;
        }
    }

    private static (FramePacer Pacer, FakeClock Clock) Make()
    {
        var clock = new FakeClock();
        return (new FramePacer(60, clock.Now, Frequency, clock.Sleep), clock);
    }

    /// <summary>The moment each frame begins: a wait, then that frame's work.</summary>
    private static List<long> Starts(FramePacer pacer, FakeClock clock, IEnumerable<long> workTicks)
    {
        var starts = new List<long>();
        foreach (long work in workTicks)
        {
            pacer.Wait();
            starts.Add(clock.Ticks);
            clock.Ticks += work;
        }
        return starts;
    }

    [Fact]
    public void Frames_start_on_the_beat_for_hours_without_drifting_and_sleep_while_they_wait()
    {
        var (pacer, clock) = Make();
        // A beat rounded once to whole ticks would be 1,000 ticks off after these 6,000 frames.
        var starts = Starts(pacer, clock, Enumerable.Repeat(5_000L, 6_001));
        for (int n = 1; n < starts.Count; n += 97)
            Assert.InRange(starts[n] - starts[0] - n * Frequency / 60, 0, 2 * Look);
        Assert.InRange(starts[^1] - starts[0] - 6_000 * Frequency / 60, 0, 2 * Look);
        // Most of each frame's 11,667 ticks of waiting is spent asleep, not spinning.
        Assert.InRange(clock.Sleeps / 6_000.0, 8, 11);
    }

    [Fact]
    public void A_frame_a_little_late_keeps_the_beat_and_one_a_whole_beat_late_moves_it_without_a_burst()
    {
        const long period = Frequency / 60;
        var (pacer, clock) = Make();
        var work = new List<long> { 5_000, 17_000, 5_000, 5_000, 40_000, 5_000, 5_000, 5_000 };
        var starts = Starts(pacer, clock, work);

        // After 17,000 ticks of work the next frame starts at once (a few looks at the clock), and the one after it is back on the first beat.
        Assert.InRange(starts[2] - starts[1], 17_000, 17_000 + 4 * Look);
        Assert.InRange(starts[3] - starts[0] - 3 * Frequency / 60, 0, 2 * Look);
        // After 40,000 the next frame starts at once, and the frames after it keep a whole beat apart.
        Assert.InRange(starts[5] - starts[4], 40_000, 40_000 + 4 * Look);
        for (int n = 6; n < starts.Count; n++) Assert.InRange(starts[n] - starts[n - 1], period - Look, period + 2 * Look);
    }
}
