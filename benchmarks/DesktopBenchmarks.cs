using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;
using FrostyKitchen.Desktop.Fixture;
using FrostyKitchen.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Benchmarks;

/// <summary>
/// Start-up and memory of the desktop host against a bare MonoGame window measured in the same run.
/// Each invocation starts a process that exits right after its first drawn frame (the game with
/// "--seconds 0"); the running-game case plays three seconds. Needs a display (DISPLAY, or Xvfb).
/// </summary>
[InProcess]
[Config(typeof(PeakMemoryConfig))]
[WarmupCount(1)]
[IterationCount(8)]
[InvocationCount(1)]
public class DesktopStartBenchmarks
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "fk-bench-" + Environment.ProcessId);
    private string Cache => Path.Combine(root, "cache");

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(root);
        // One run fills the picture cache for the cached cases.
        Launch("FrostyKitchen", "--seconds", "0");
        Launch("FrostyKitchen.Fixture", "--scene", "Showcase", "--seconds", "0");
    }

    [Benchmark(Baseline = true)]
    public void BareWindow() => Launch("BareWindow");

    [Benchmark]
    public void SplashCached() => Launch("FrostyKitchen", "--seconds", "0");

    [IterationSetup(Targets = new[] { nameof(SplashFirstRun), nameof(ShowcaseFirstRun) })]
    public void ClearCache()
    {
        if (Directory.Exists(Cache)) Directory.Delete(Cache, recursive: true);
    }

    [Benchmark]
    public void SplashFirstRun() => Launch("FrostyKitchen", "--seconds", "0");

    /// <summary>The test showcase: a scene whose pictures must all be rasterised on a first run.</summary>
    [Benchmark]
    public void ShowcaseFirstRun() => Launch("FrostyKitchen.Fixture", "--scene", "Showcase", "--seconds", "0");

    [Benchmark]
    public void ShowcaseCached() => Launch("FrostyKitchen.Fixture", "--scene", "Showcase", "--seconds", "0");

    /// <summary>The game running for three seconds of game time, for its peak memory.</summary>
    [Benchmark]
    public void GameRunning() => Launch("FrostyKitchen", "--seconds", "3");

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private void Launch(string program, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, program))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (program != "BareWindow")
        {
            start.ArgumentList.Add("--settings-dir");
            start.ArgumentList.Add(Path.Combine(root, "settings"));
            start.ArgumentList.Add("--windowed");
            start.ArgumentList.Add("--size");
            start.ArgumentList.Add("1280x720");
        }
        start.Environment["XDG_CACHE_HOME"] = Cache;
        start.Environment["FROSTY_FIXTURE_CACHE"] = Path.Combine(Cache, "fixture");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        long peak = 0;
        // The kernel keeps the high-water mark of the resident set: the last reading before exit is the peak.
        while (!p.WaitForExit(20)) peak = Math.Max(peak, PeakResidentKiB(p.Id));
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} exited with {p.ExitCode}");
        PeakMemoryConfig.Record(new StackTrace().GetFrame(1)!.GetMethod()!.Name, peak);
    }

    private static long PeakResidentKiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }
}

/// <summary>Adds the launched processes' median peak resident memory, and its ratio to the bare window's.</summary>
public sealed class PeakMemoryConfig : ManualConfig
{
    private static readonly ConcurrentDictionary<string, ConcurrentBag<long>> Peaks = new();

    public PeakMemoryConfig()
    {
        AddColumn(new PeakColumn(false), new PeakColumn(true));
    }

    public static void Record(string benchmark, long kib)
    {
        if (kib > 0) Peaks.GetOrAdd(benchmark, _ => new()).Add(kib);
    }

    private static double? MedianMiB(string benchmark)
    {
        if (!Peaks.TryGetValue(benchmark, out var bag) || bag.IsEmpty) return null;
        var sorted = bag.Order().ToArray();
        return sorted[sorted.Length / 2] / 1024.0;
    }

    private sealed class PeakColumn(bool ratio) : IColumn
    {
        public string Id => ratio ? "PeakRatio" : "PeakMiB";
        public string ColumnName => ratio ? "Peak ratio" : "Peak MiB";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => ratio ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => ratio ? "Peak resident memory over the bare window's" : "Median peak resident memory of the process";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mine = MedianMiB(benchmarkCase.Descriptor.WorkloadMethod.Name);
            if (mine is null) return "-";
            if (!ratio) return mine.Value.ToString("0.0");
            var bare = MedianMiB(nameof(DesktopStartBenchmarks.BareWindow));
            return bare is null ? "-" : (mine.Value / bare.Value).ToString("0.00");
        }
    }
}

/// <summary>
/// The CPU cost of drawing a frame of a thousand sprites of four pictures at many sizes, at 1280 × 720:
/// building the drawing order, placing every corner, handing the batches to OpenGL. Time is the wall
/// clock; "CPU median" is the drawing thread's own CPU time, which leaves out waiting for Mesa's
/// rasterising threads (a graphics card's work on a machine that has one). In a real window.
/// </summary>
[InProcess]
[Config(typeof(CpuTimeConfig))]
[MedianColumn]
[WarmupCount(3)]
[IterationCount(15)]
public class DesktopDrawBenchmarks
{
    private HostGame? game;
    private HeadlessHost? host;
    private WorldRenderer? renderer;

    [GlobalSetup]
    public void Setup()
    {
        game = new HostGame();
        game.RunOneFrame();
        host = new HeadlessHost(FixtureGame.Setup, new RunOptions
        {
            ContentRoot = FixtureGame.ContentRoot,
            ScreenWidth = 1280,
            ScreenHeight = 720,
        });
        host.Start("Crowd");
        host.Frames();
        var world = host.World;
        renderer = new WorldRenderer(game.GraphicsDevice, new PictureCache(game.GraphicsDevice, world.Resources, world.Log, null), null);
        // Every picture rasterised before measuring.
        for (int i = 0; i < 3; i++) renderer.DrawScene(world);
    }

    [Benchmark]
    public int DrawFrame()
    {
        long before = CpuTimeConfig.ThreadNanoseconds();
        renderer!.DrawScene(host!.World);
        CpuTimeConfig.Record(nameof(DrawFrame), CpuTimeConfig.ThreadNanoseconds() - before);
        return renderer.DrawCalls;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer?.Dispose();
        host?.Dispose();
        game?.Dispose();
    }

    private sealed class HostGame : Game
    {
        public HostGame()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            };
        }
    }
}

/// <summary>Adds the median of the drawing thread's CPU time per call.</summary>
public sealed class CpuTimeConfig : ManualConfig
{
    private static readonly ConcurrentDictionary<string, ConcurrentBag<long>> Samples = new();

    public CpuTimeConfig() => AddColumn(new CpuColumn());

    public static void Record(string benchmark, long nanoseconds) => Samples.GetOrAdd(benchmark, _ => new()).Add(nanoseconds);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time used by the calling thread (Linux).</summary>
    public static long ThreadNanoseconds()
    {
        const int ThreadCpuTime = 3;
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
    }

    private sealed class CpuColumn : IColumn
    {
        public string Id => "CpuMedian";
        public string ColumnName => "CPU median";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Median CPU time of the drawing thread per call";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            if (!Samples.TryGetValue(benchmarkCase.Descriptor.WorkloadMethod.Name, out var bag) || bag.IsEmpty) return "-";
            var sorted = bag.Order().ToArray();
            return $"{sorted[sorted.Length / 2] / 1e6:0.000} ms";
        }
    }
}
