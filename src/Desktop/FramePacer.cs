using System.Diagnostics;

namespace FrostyKitchen.Desktop;

/// <summary>
/// Starts each frame on a fixed beat of its own. MonoGame's fixed step releases a frame on time and then does
/// its sound upkeep before the game's update, so the update began a little late whenever that took longer.
/// Here the wait comes after MonoGame's upkeep, so the frame's own work starts on the beat. A frame that runs
/// long moves the beat instead of being followed by a burst of frames to catch up: the game slows rather
/// than skips.
/// </summary>
internal sealed class FramePacer
{
    private readonly Func<long> now;
    private readonly Action sleep;
    private readonly long frequency, framesPerSecond, sleepMargin;
    private long anchor, frames = -1;

    /// <param name="framesPerSecond">The beat.</param>
    /// <param name="now">A clock.</param>
    /// <param name="frequency">The clock's ticks in a second.</param>
    /// <param name="sleep">Gives the processor away for about a millisecond.</param>
    public FramePacer(int framesPerSecond, Func<long> now, long frequency, Action sleep)
    {
        this.framesPerSecond = framesPerSecond;
        this.now = now;
        this.frequency = frequency;
        this.sleep = sleep;
        // A sleep can wake a little late; the last two milliseconds are waited for awake, as MonoGame does.
        sleepMargin = frequency * 2 / 1000;
    }

    public static FramePacer ForThisMachine(int framesPerSecond) =>
        new(framesPerSecond, Stopwatch.GetTimestamp, Stopwatch.Frequency, static () => Thread.Sleep(1));

    /// <summary>Waits for the next beat (the first frame does not wait).</summary>
    public void Wait()
    {
        long start = now();
        if (frames < 0)
        {
            Restart(start);
            return;
        }
        long due = Due(frames + 1);
        if (start - due >= frequency / framesPerSecond)
        {
            // A whole beat behind: this frame starts now and the beat starts again from it.
            Restart(start);
            return;
        }
        frames++;
        while (due - now() > sleepMargin) sleep();
        while (now() < due) Thread.SpinWait(16);
    }

    /// <summary>Counted from the anchor, so that the beat never drifts by rounding.</summary>
    private long Due(long frame) => anchor + frame * frequency / framesPerSecond;

    private void Restart(long at)
    {
        anchor = at;
        frames = 0;
    }
}
