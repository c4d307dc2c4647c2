namespace Engine;

/// <summary>
/// Frame clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not. Both are kept in
/// double precision so that long runs and waits measured in frames stay exact.
/// </summary>
public sealed class Time
{
    /// <summary>The fixed frame length of the game: both hosts step 60 times a second.</summary>
    public const double FixedFrame = 1.0 / 60.0;

    /// <summary>Scaled length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled length of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start of the run.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the start of the run.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Game time stands still while something covers the whole game (see <see cref="World.Modal"/>); real time goes on.</summary>
    public bool Paused { get; internal set; }

    internal void Advance(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)realSeconds;
        RealTime += realSeconds;
        double scaled = Paused ? 0 : realSeconds * TimeScale;
        DeltaTime = (float)scaled;
        GameTime += scaled;
    }
}
