using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Art;
using FrostyKitchen.Desktop.Rendering;

namespace Benchmarks;

/// <summary>
/// The picture cache's own paths, without a GPU or files (a store that keeps nothing, a producer that hands
/// out ready pixels): a frame's look-up of pictures already there (target 0 B), a picture asked for and
/// moved to the store, and a frame that gives pictures back past the budget.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PictureCacheBenchmarks
{
    private const int Pictures = 200;
    private World world = null!;
    private PictureCache cache = null!, tight = null!;
    private Sprite[] sprites = null!;
    private PixelImage pixels = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new RunOptions { LogToStandardError = false });
        var rgba = new byte[128 * 128 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)i;
        pixels = new PixelImage(128, 128, rgba);
        sprites = Enumerable.Range(0, Pictures).Select(i => new Sprite("bench/p" + i, new Vector2(1, 1))).ToArray();
        cache = New(long.MaxValue);
        // Room for a quarter of them: every frame that draws the next few gives the oldest back.
        tight = New(Pictures / 4 * 128L * 128 * 4);
        foreach (var c in new[] { cache, tight })
            for (int f = 0; f < 50; f++) Frame(c, 0, Pictures);
    }

    private PictureCache New(long budget) => new(new NullStore(), world.Resources, world.Log, null, new PictureCacheOptions
    {
        BudgetBytes = budget,
        UploadMillisecondsPerFrame = 1000,
        Producer = r => RasterPixels.CopyOf(new PixelImage(r.Width, r.Height, pixels.Rgba)),
    });

    private void Frame(PictureCache c, int first, int count)
    {
        c.BeginFrame();
        for (int i = 0; i < count; i++) c.Get(sprites[(first + i) % Pictures], 120);
        c.EndFrame();
    }

    [Benchmark(Description = "get: a frame of 200 pictures already on the GPU")]
    public void Get() => Frame(cache, 0, Pictures);

    [Benchmark(Description = "prepare: a new size asked for, made and moved to the GPU")]
    public void Prepare()
    {
        var s = sprites[next++ % Pictures];
        // A size not asked for before, so each call makes a raster.
        float ppu = 8 + next % 100;
        cache.BeginFrame();
        cache.Prepare(s, ppu, Urgency.Now, 1);
        while (cache.Pending > 0)
        {
            cache.EndFrame();
            cache.BeginFrame();
        }
        cache.EndFrame();
        cache.Trim(0);
    }

    [Benchmark(Description = "evict: a frame that draws 10 new pictures past the budget")]
    public void Evict() => Frame(tight, (next += 10) % Pictures, 10);

    [GlobalCleanup]
    public void Cleanup()
    {
        cache.Dispose();
        tight.Dispose();
        world.Dispose();
    }

    private sealed class NullStore : IRasterStore
    {
        public RasterSlot Reserve(int width, int height) => new(default, width, height, null);
        public void Write(RasterSlot slot, ReadOnlySpan<byte> rgba, int firstRow, int rows) { }
        public void Release(RasterSlot slot) { }
        public void Dispose() { }
    }
}
