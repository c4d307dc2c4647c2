using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using FrostyKitchen;
using FrostyKitchen.Ads;
using FrostyKitchen.Scenes;
using FrostyKitchen.Tests;

// Long headless runs of the game that report resident and managed memory, to show whether anything grows
// with play. "loads N": N scene loads, every scene in turn, alternately by a load request at the end of a
// frame and by a direct load between frames. "lines H": both lines played whole in turn, through the menu
// (full-screen adverts closed with the back key, as a child would), for H hours of game time. Managed
// memory is what is live after a full collection; it rises with the log's lines kept in memory until
// their cap (2,000). "jitted" counts the methods the runtime has compiled: it levels off once the warm
// ones are optimised.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

string mode = args.Length > 0 ? args[0] : "loads";
var soak = mode switch
{
    "loads" => new Soak(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000, 0),
    "lines" => new Soak(0, args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 6),
    _ => null,
};
if (soak is null)
{
    Console.Error.WriteLine("usage: Soak loads [COUNT] | lines [GAME_HOURS]");
    return 2;
}
return soak.Run();

internal sealed class Soak(int loads, double hours)
{
    private static readonly string[] Flavours = { "BlueBerry", "Chocolate", "Kiwi", "Orange", "Strawberry", "Watermelon" };

    private readonly List<Sample> samples = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    private readonly record struct Sample(int Count, double GameHours, double RssMb, double ManagedMb, double CommittedMb,
        int Objects, int Tweens, int Routines, int DelayedCalls, long Jitted, int LogLines);

    public int Run()
    {
        using var host = new HeadlessHost(FrostyKitchenGame.Setup);
        host.World.Log.ToStandardError = false;
        FrostyKitchenGame.Start(host.World, loads > 0 ? FrostyKitchenGame.FirstScene : "Main Menu");
        Console.WriteLine(loads > 0 ? $"{loads} scene loads" : $"both lines played whole for {hours} game hours");
        Console.WriteLine("   count  game h   RSS MB  managed MB  committed MB  objects  tweens  routines  delayed  jitted  log lines");
        if (loads > 0) RunLoads(host);
        else RunLines(host);
        return Report(host);
    }

    private void RunLoads(HeadlessHost host)
    {
        var names = SceneCatalog.Names.ToArray();
        int every = Math.Max(1, loads / 40);
        for (int i = 1; i <= loads; i++)
        {
            string name = names[i % names.Length];
            if (i % 2 == 0) host.World.Scenes.Load(name);
            else host.World.Scenes.LoadNow(name, replacing: true);
            host.Seconds(0.5);
            if (i % every == 0) Take(host, i);
        }
    }

    private void RunLines(HeadlessHost host)
    {
        const string ToMenu = "wait-active \"Play Button\" 10\nwait 6\ntap \"Play Button\"\nwait-active \"Level Selection\" 3\nwait 0.6\n";
        host.World.CreateObject("Child", default, host.World.Scenes.PersistentScene).Add<AdvertCloser>();
        // The first run shows the privacy notice once.
        LinePlays.Play(host, "wait-active \"PrivacyPolicy\" 8\nwait 0.6\ntap \"Ok Button\"\nwait 0.6\n", "privacy");
        for (int play = 1; host.World.Time.GameTime < hours * 3600; play++)
        {
            bool fruitIce = play % 2 == 1;
            string flavour = Flavours[play / 2 % Flavours.Length];
            LinePlays.Play(host, ToMenu + (fruitIce ? "tap \"Ice\"\n" : "tap \"IceCream\"\n"), "menu");
            if (fruitIce) LinePlays.FruitIce(host, flavour);
            else LinePlays.IceCream(host, flavour);
            if (host.World.Errors.Count > 0) throw new InvalidOperationException($"play {play} threw: {host.World.Errors[0].Exception}");
            if (play % 4 == 0) Take(host, play);
        }
    }

    private void Take(HeadlessHost host, int count)
    {
        var w = host.World;
        using var self = Process.GetCurrentProcess();
        double rss = self.WorkingSet64 / 1048576.0;
        double managed = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        double committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        var s = new Sample(count, w.Time.GameTime / 3600, rss, managed, committed, w.AllObjects().Count(), w.Tweens.Count,
            w.Routines.Count, w.DelayedCalls.Count, System.Runtime.JitInfo.GetCompiledMethodCount(), w.Log.Lines.Count);
        samples.Add(s);
        Console.WriteLine($"{s.Count,8} {s.GameHours,7:0.00} {s.RssMb,8:0.0} {s.ManagedMb,11:0.0} {s.CommittedMb,13:0.0} {s.Objects,8} {s.Tweens,7} {s.Routines,9} {s.DelayedCalls,8} {s.Jitted,7} {s.LogLines,9}");
    }

    /// <summary>The growth after warm-up (the first tenth of the run): the highest later sample against the one that ends it.</summary>
    private int Report(HeadlessHost host)
    {
        if (samples.Count < 3)
        {
            Console.WriteLine("too short a run to judge");
            return 1;
        }
        var warm = samples[Math.Max(0, samples.Count / 10 - 1)];
        var after = samples.Where(s => s.Count > warm.Count).ToList();
        double rssGrowth = (after.Max(s => s.RssMb) / warm.RssMb - 1) * 100;
        double managedGrowth = (after.Max(s => s.ManagedMb) / warm.ManagedMb - 1) * 100;
        var last = samples[^1];
        Console.WriteLine();
        Console.WriteLine($"after warm-up (at {warm.Count}): RSS {warm.RssMb:0.0} MB, highest later {after.Max(s => s.RssMb):0.0} MB ({rssGrowth:+0.0;-0.0}%), last {last.RssMb:0.0} MB");
        Console.WriteLine($"managed {warm.ManagedMb:0.0} MB, highest later {after.Max(s => s.ManagedMb):0.0} MB ({managedGrowth:+0.0;-0.0}%), last {last.ManagedMb:0.0} MB");
        var adverts = host.World.FindComponent<AdvertCloser>("Child");
        Console.WriteLine($"{host.World.Time.GameTime / 3600:0.00} game hours in {clock.Elapsed.TotalSeconds:0} s; {host.World.Errors.Count} component failures" +
            (adverts is null ? "" : $"; {adverts.Closed} full-screen adverts closed"));
        return host.World.Errors.Count == 0 ? 0 : 1;
    }
}

/// <summary>Closes a full-screen advert as a child would, with the back key, half a second after it shows.</summary>
internal sealed class AdvertCloser : Component
{
    private int shownFor;

    public int Closed { get; private set; }

    protected override void Update()
    {
        if (World.Find(HouseAdvertStage.ScreenName) is null)
        {
            shownFor = 0;
            return;
        }
        if (++shownFor != 30) return;
        World.Input.ReportBack();
        Closed++;
    }
}
