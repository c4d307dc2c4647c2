using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FrostyKitchen.Desktop;

/// <summary>
/// The frame-time report: one CSV line per drawn frame (frame, update ms, draw ms, present ms, wall ms from
/// the previous frame's start, bytes allocated on the game thread), and at the end p50, p99 and the worst
/// frame in the log. Lines are written without allocating, so the report does not count itself.
/// </summary>
internal sealed class FrameTimes : IDisposable
{
    public const string Header = "frame,update_ms,draw_ms,present_ms,wall_ms,allocated_bytes";

    private readonly StreamWriter file;
    private readonly List<float> walls = new(1 << 16), works = new(1 << 16);
    private readonly char[] line = new char[128];
    private long frameStart, phaseStart, allocatedAtStart, worstFrame;
    private double update, draw, present, worst;
    private long frames;

    /// <summary>Why the file stopped taking lines (a full disk, say); the figures in the log are still whole.</summary>
    public Exception? WriteFailure { get; private set; }

    public FrameTimes(string path)
    {
        file = new StreamWriter(path, append: false, System.Text.Encoding.ASCII, bufferSize: 1 << 16);
        file.WriteLine(Header);
    }

    /// <summary>The frame begins (its update, or its drawing when nothing was updated).</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (frameStart != 0) Finish(now);
        frameStart = phaseStart = now;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        update = draw = present = 0;
    }

    public void UpdateDone() => update += Lap();

    public void DrawDone() => draw += Lap();

    public void PresentStarts() => phaseStart = Stopwatch.GetTimestamp();

    public void PresentDone() => present += Lap();

    private double Lap()
    {
        long now = Stopwatch.GetTimestamp();
        double ms = (now - phaseStart) * 1000.0 / Stopwatch.Frequency;
        phaseStart = now;
        return ms;
    }

    private void Finish(long now)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        double wall = (now - frameStart) * 1000.0 / Stopwatch.Frequency;
        frames++;
        walls.Add((float)wall);
        works.Add((float)(update + draw + present));
        if (wall > worst)
        {
            worst = wall;
            worstFrame = frames;
        }
        var span = line.AsSpan();
        int n = 0;
        Put(span, ref n, frames);
        Put(span, ref n, update);
        Put(span, ref n, draw);
        Put(span, ref n, present);
        Put(span, ref n, wall);
        allocated.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        if (WriteFailure is not null) return;
        try
        {
            file.WriteLine(span[..n]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailure = e;
        }
    }

    private void Write(Action write)
    {
        if (WriteFailure is not null) return;
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailure = e;
        }
    }

    private static void Put(Span<char> span, ref int n, double ms)
    {
        ms.TryFormat(span[n..], out int w, "0.000", CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    private static void Put(Span<char> span, ref int n, long value)
    {
        value.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
        span[n++] = ',';
    }

    /// <summary>Ends the last frame and writes the summary to the log.</summary>
    public void Report(Log log)
    {
        if (frameStart != 0) Finish(Stopwatch.GetTimestamp());
        frameStart = 0;
        Write(file.Flush);
        if (walls.Count == 0) return;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame times over {walls.Count} frames: wall p50 {Percentile(walls, 0.5):0.00} ms, p99 {Percentile(walls, 0.99):0.00} ms, worst {worst:0.00} ms (frame {worstFrame}); " +
            $"update+draw+present p50 {Percentile(works, 0.5):0.00} ms, p99 {Percentile(works, 0.99):0.00} ms, worst {works.Max():0.00} ms"));
    }

    /// <summary>The value below which the given share of the values lie (nearest rank).</summary>
    internal static double Percentile(IReadOnlyList<float> values, double share)
    {
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public void Dispose() => Write(file.Dispose);
}
