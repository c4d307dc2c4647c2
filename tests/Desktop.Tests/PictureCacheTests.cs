using Engine.Art;
using FrostyKitchen.Desktop.Rendering;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop.Tests;

/// <summary>
/// The picture cache without a GPU: a store that records what is written to it and a producer whose
/// rasters are held back until a test lets them go, so that a picture can be caught before it is ready.
/// </summary>
public sealed class PictureCacheTests : IDisposable
{
    private readonly World world = new(new RunOptions { LogToStandardError = false });
    private readonly FakeStore store = new();
    private readonly Dictionary<string, ManualResetEventSlim> gates = new();
    private int produced;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string Name, RasterPixels Pixels)> made = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> begun = new();

    public void Dispose()
    {
        foreach (var g in gates.Values) g.Set();
        world.Dispose();
    }

    private PictureCache Cache(long budget = 1L << 30, int forget = 1000, double uploadMs = 1000, int pieceBytes = 1 << 20, int settle = 10) =>
        new(store, world.Resources, world.Log, null, new PictureCacheOptions
        {
            SettleFrames = settle,
            BudgetBytes = budget,
            ForgetAfterFrames = forget,
            UploadMillisecondsPerFrame = uploadMs,
            UploadPieceBytes = pieceBytes,
            Workers = 2,
            Producer = Produce,
        });

    // Pixels that differ from one another (a flat picture would be kept smaller than asked).
    private RasterPixels Produce(PictureCache.Request r)
    {
        begun.Enqueue(r.Name);
        if (gates.TryGetValue(r.Name, out var gate) && !gate.Wait(TimeSpan.FromSeconds(20))) return null!;
        var pixels = RasterPixels.Allocate(r.Width, r.Height);
        var bytes = pixels.Bytes;
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)i;
        Interlocked.Increment(ref produced);
        made.Enqueue((r.Name, pixels));
        return pixels;
    }

    private RasterPixels[] MadeFor(string name) => made.Where(m => m.Name == name).Select(m => m.Pixels).ToArray();

    private ManualResetEventSlim HoldBack(string name) => gates[name] = new ManualResetEventSlim(false);

    private static Sprite Picture(string name) => new(name, new Vector2(1, 1));

    /// <summary>One frame that draws each sprite at <paramref name="pixelsPerUnit"/>; what Get gave, by sprite.</summary>
    private static PictureTexture?[] Frame(PictureCache cache, float pixelsPerUnit, params Sprite[] sprites)
    {
        cache.BeginFrame();
        var got = sprites.Select(s => cache.Get(s, pixelsPerUnit)).ToArray();
        cache.EndFrame();
        return got;
    }

    /// <summary>Frames until the sprite is drawn at exactly that size (the workers run on their own).</summary>
    private PictureTexture Ready(PictureCache cache, Sprite sprite, float pixelsPerUnit)
    {
        for (int i = 0; i < 2000; i++)
        {
            if (Frame(cache, pixelsPerUnit, sprite)[0] is { } t && store.SizeOf(t) == Side(pixelsPerUnit)) return t;
            Thread.Sleep(1);
        }
        throw new TimeoutException($"{sprite} never became ready");
    }

    private static int Side(float pixelsPerUnit) => PictureCache.SideFor(Vector2.One, pixelsPerUnit);

    [Fact]
    public void A_picture_not_yet_made_is_drawn_from_another_size_or_not_at_all_and_the_frame_never_waits()
    {
        using var cache = Cache();
        var kiwi = Picture("kiwi");
        var first = HoldBack("kiwi");

        // Nothing of it is ready: the frame goes on without it.
        Assert.Null(Frame(cache, 100, kiwi)[0]);
        Assert.Null(Frame(cache, 100, kiwi)[0]);
        Assert.Equal(0, produced);
        first.Set();
        var small = Ready(cache, kiwi, 100);

        // Drawn larger: the size already made stands in while the new one is held back.
        var second = HoldBack("kiwi");
        var stand = Frame(cache, 400, kiwi)[0];
        Assert.Equal(small, stand);
        Assert.Equal(1, produced);
        second.Set();
        var large = Ready(cache, kiwi, 400);
        Assert.Equal(Side(400), store.SizeOf(large));
    }

    [Fact]
    public void A_picture_shrinking_in_a_tween_is_drawn_from_its_larger_size_and_only_a_size_it_keeps_is_made()
    {
        using var cache = Cache(settle: 5);
        var bowl = Picture("bowl");
        var large = Ready(cache, bowl, 400);

        // Every frame a little smaller, down to about half, a few frames at each size: the size made stands in,
        // and nothing new is made.
        for (float ppu = 380; ppu >= 220; ppu -= 20) Assert.Equal(large, Frame(cache, ppu, bowl)[0]);
        Assert.Equal(1, produced);

        // Held at one size, it is made at that size after a few frames.
        for (int i = 0; i < 3; i++) Assert.Equal(large, Frame(cache, 220, bowl)[0]);
        Assert.Equal(Side(220), store.SizeOf(Ready(cache, bowl, 220)));
        Assert.Equal(2, produced);

        // Far smaller than any size made: made at once, as for a picture drawn for the first time.
        var tiny = HoldBack("bowl");
        Assert.Equal(Side(220), store.SizeOf(Frame(cache, 40, bowl)[0]!.Value));
        tiny.Set();
        Assert.Equal(Side(40), store.SizeOf(Ready(cache, bowl, 40)));
    }

    [Fact]
    public void Past_the_budget_the_least_recently_drawn_go_first_and_what_this_frame_draws_stays()
    {
        long one = (long)Side(100) * Side(100) * 4;
        using var cache = Cache(budget: one * 2 + 1);
        var a = Picture("a");
        var b = Picture("b");
        var c = Picture("c");
        Ready(cache, a, 100);
        Ready(cache, b, 100);
        Frame(cache, 100, a);
        Frame(cache, 100, a);
        Ready(cache, c, 100);

        // b was drawn longest ago: it made room for c; a and c are kept.
        Assert.Equal(1, cache.Released);
        Assert.True(cache.GpuBytes <= one * 2);
        Assert.Single(store.Released);
        var kept = Frame(cache, 100, a, c);
        Assert.All(kept, t => Assert.NotNull(t));

        // Three drawn in every frame are all kept, over the budget: a frame never loses what it draws.
        for (int i = 0; i < 2000 && Frame(cache, 100, a, b, c).Any(t => t is null); i++) Thread.Sleep(1);
        Assert.All(Frame(cache, 100, a, b, c), t => Assert.NotNull(t));
        Assert.Equal(one * 3, cache.GpuBytes);
    }

    [Fact]
    public void A_backdrop_made_ahead_for_a_scene_framed_otherwise_is_made_once_at_the_size_that_scene_draws()
    {
        using var cache = Cache();
        var backdrop = new Sprite("menu backdrop", new Vector2(16, 9));
        // Made ahead while a 3:2 scene plays, for a 16:9 scene next.
        cache.ViewPixels = new Vector2(1080, 720);
        cache.BeginFrame();
        cache.Prepare(backdrop, 80, Urgency.Soon, 600, new Vector2(1280, 720));
        cache.EndFrame();
        for (int i = 0; i < 2000 && store.Written(1280) < 720; i++)
        {
            Frame(cache, 80);
            Thread.Sleep(1);
        }

        cache.ViewPixels = new Vector2(1280, 720);
        var drawn = Frame(cache, 80, backdrop)[0];

        Assert.NotNull(drawn);
        Assert.Equal(1280, store.SizeOf(drawn.Value));
        Assert.Equal(1, produced);
    }

    [Fact]
    public void A_picture_not_drawn_for_a_while_gives_its_memory_back_unless_it_is_expected()
    {
        using var cache = Cache(forget: 10);
        var plate = Picture("plate");
        var jug = Picture("jug");
        Ready(cache, plate, 100);
        Ready(cache, jug, 100);
        cache.Prepare(jug, 100, Urgency.Soon, 30);

        for (int i = 0; i < 12; i++) Frame(cache, 100);
        Assert.Equal(1, cache.Released);
        Assert.Equal((long)Side(100) * Side(100) * 4, cache.GpuBytes);

        for (int i = 0; i < 30; i++) Frame(cache, 100);
        Assert.Equal(2, cache.Released);
        Assert.Equal(0, cache.GpuBytes);
        Assert.Equal(0, cache.WaitingBytes);
    }

    [Fact]
    public void A_prepared_picture_is_made_and_moved_to_the_gpu_before_it_is_drawn()
    {
        using var cache = Cache();
        var bowl = Picture("bowl");
        cache.BeginFrame();
        cache.Prepare(bowl, 100, Urgency.Soon, 600);
        cache.EndFrame();
        for (int i = 0; i < 2000 && store.Written(Side(100)) < Side(100); i++)
        {
            Frame(cache, 100);
            Thread.Sleep(1);
        }
        Assert.NotNull(Frame(cache, 100, bowl)[0]);
        Assert.Equal(1, produced);
    }

    [Fact]
    public void Uploads_are_spread_over_frames_a_piece_at_a_time()
    {
        // No time to spare: each frame moves one piece of four rows.
        int side = Side(100);
        using var cache = Cache(uploadMs: 0, pieceBytes: side * 4 * 4);
        var sky = Picture("sky");
        Frame(cache, 100, sky);
        while (store.Written(side) == 0)
        {
            Thread.Sleep(1);
            Frame(cache, 100, sky);
        }
        int frames = 1;
        while (Frame(cache, 100, sky)[0] is null) frames++;
        Assert.Equal((side + 3) / 4, frames + 1);
        Assert.All(store.Pieces, rows => Assert.True(rows <= 4));
    }

    [Fact]
    public void Pixels_are_freed_once_on_the_gpu_when_given_back_waiting_or_still_being_made_and_when_the_cache_goes()
    {
        var cache = Cache(uploadMs: 0, pieceBytes: Side(100) * 4);
        try
        {
            var uploaded = Picture("uploaded");
            var waiting = Picture("waiting");
            var late = Picture("late");
            var left = Picture("left");

            Ready(cache, uploaded, 100);
            Assert.True(MadeFor("uploaded").Single().IsFreed);

            // A row a frame: it is still waiting when it stops being drawn and is given back.
            for (int i = 0; i < 2000 && store.Written(Side(200)) == 0; i++)
            {
                Frame(cache, 200, waiting);
                Thread.Sleep(1);
            }
            Assert.False(MadeFor("waiting").Single().IsFreed);
            Frame(cache, 100);
            cache.Trim(0);
            Assert.True(MadeFor("waiting").Single().IsFreed);

            // Given back while a worker is still making it: freed when the worker is done.
            var gate = HoldBack("late");
            Frame(cache, 100, late);
            for (int i = 0; i < 2000 && !begun.Contains("late"); i++) Thread.Sleep(1);
            Frame(cache, 100);
            cache.Trim(0);
            gate.Set();
            for (int i = 0; i < 2000 && MadeFor("late").Length == 0; i++) Thread.Sleep(1);
            for (int i = 0; i < 2000 && !MadeFor("late").Single().IsFreed; i++) Thread.Sleep(1);
            Assert.True(MadeFor("late").Single().IsFreed);

            for (int i = 0; i < 2000 && MadeFor("left").Length == 0; i++)
            {
                Frame(cache, 100, left);
                Thread.Sleep(1);
            }
            Assert.False(MadeFor("left").Single().IsFreed);
        }
        finally
        {
            cache.Dispose();
        }
        Assert.True(MadeFor("left").Single().IsFreed);
    }

    [Theory]
    [InlineData("a backdrop the size of the view", 1920, 1080, 17.7778f, 10, 108, 1920)]
    [InlineData("a backdrop a pixel over the view's size", 1920, 1080, 17.79f, 10, 108, 1921)]
    [InlineData("a backdrop drawn larger than the view", 1920, 1080, 17.7778f, 10, 110, 2048)]
    [InlineData("a picture smaller than the view", 1920, 1080, 8, 5, 108, 1024)]
    [InlineData("no view known yet", 0, 0, 17.7778f, 10, 108, 2048)]
    [InlineData("a view larger than the largest raster", 2560, 1440, 17.7778f, 10, 144, 2048)]
    public void Only_a_picture_drawn_at_the_view_s_size_is_rasterised_at_exactly_its_size(string picture, float viewW, float viewH,
        float w, float h, float pixelsPerUnit, int side)
    {
        using var cache = Cache();
        cache.ViewPixels = new Vector2(viewW, viewH);
        Assert.True(side == cache.SideOf(new Vector2(w, h), pixelsPerUnit), $"{picture}: {cache.SideOf(new Vector2(w, h), pixelsPerUnit)}");
    }

    [Fact]
    public void The_atlas_reuses_the_places_of_pictures_given_back_and_gives_back_empty_pages()
    {
        using var atlas = new Atlas(() => null!);
        var row = Enumerable.Range(0, 10).Select(_ => atlas.Reserve(90, 60)!).ToList();
        var tall = atlas.Reserve(200, 200)!;
        Assert.Equal(1, atlas.PageCount);

        // A place given back takes the next picture of about its height, and no more room is used.
        atlas.Release(row[3]);
        atlas.Release(row[4]);
        var wide = atlas.Reserve(180, 58)!;
        Assert.Equal(row[3].Origin, wide.Origin);
        var again = atlas.Reserve(90, 60)!;
        Assert.NotEqual(row[3].Origin, again.Origin);
        Assert.True(again.Origin.X > row[9].Origin.X || again.Origin.Y != row[9].Origin.Y);

        foreach (var r in row.Where((_, i) => i is not (3 or 4))) atlas.Release(r);
        atlas.Release(wide);
        atlas.Release(again);
        Assert.Equal(1, atlas.PageCount);
        atlas.Release(tall);
        Assert.Equal(0, atlas.PageCount);
    }

    [Theory]
    [InlineData(true, 64, 32, 4)]    // one colour all over: kept four pixels wide
    [InlineData(false, 64, 32, -1)]  // a picture with anything on it is kept as it is
    [InlineData(true, 4, 4, -1)]     // already as small as a flat picture is kept
    public void A_flat_picture_is_kept_small(bool flat, int w, int h, int side)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 30;
            rgba[i + 3] = 255;
        }
        if (!flat) rgba[rgba.Length / 2] = 200;
        using var whole = RasterPixels.CopyOf(new PixelImage(w, h, rgba));
        using var small = PictureCache.Flatten(whole);
        Assert.Equal(side, small?.Width ?? -1);
        if (small is not null) Assert.All(small.Bytes.ToArray().Chunk(4), px => Assert.Equal(new byte[] { 30, 0, 0, 255 }, px));
    }

    [Fact]
    public void The_disk_cache_gives_back_what_was_written_and_nothing_for_another_size_or_a_short_file()
    {
        var dir = Runs.TempFolder();
        var path = Path.Combine(dir, "p.px");
        var rgba = Enumerable.Range(0, 6 * 5 * 4).Select(i => (byte)(i * 7)).ToArray();
        using (var written = RasterPixels.CopyOf(new PixelImage(6, 5, rgba))) PictureCache.WriteCached(path, written);

        using (var read = PictureCache.ReadCached(path, 6, 5)) Assert.Equal(rgba, read!.Bytes.ToArray());
        Assert.Null(PictureCache.ReadCached(path, 5, 6));
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        Assert.Null(PictureCache.ReadCached(path, 6, 5));
        Assert.Null(PictureCache.ReadCached(Path.Combine(dir, "none.px"), 6, 5));
    }

    [Fact]
    public void Pictures_kept_in_an_older_format_are_removed_and_the_rest_of_the_cache_folder_is_left_alone()
    {
        var folder = Runs.TempFolder();
        var older = Directory.CreateDirectory(Path.Combine(folder, "art-v1")).FullName;
        File.WriteAllBytes(Path.Combine(older, "0123456789abcdef0123456789abcdef-64x64.px"), new byte[64]);
        var other = Path.Combine(folder, "startup-window.jit");
        File.WriteAllBytes(other, new byte[8]);

        using var cache = new PictureCache(store, world.Resources, world.Log, folder, new PictureCacheOptions { Producer = Produce });

        for (int i = 0; i < 500 && Directory.Exists(older); i++) Thread.Sleep(10);
        Assert.False(Directory.Exists(older));
        Assert.True(File.Exists(other));
        Assert.Single(Directory.GetDirectories(folder));
    }

    // Made ahead at another size, a picture is made twice, and the game's first frame waits for the second.
    [Fact]
    public void The_pictures_made_ahead_as_the_first_scene_loads_are_the_sizes_its_first_frame_draws()
    {
        const string scene = FrostyKitchen.FrostyKitchenGame.FirstScene;
        using var host = new HeadlessHost(FrostyKitchen.FrostyKitchenGame.Setup,
            new RunOptions { ScreenWidth = 1280, ScreenHeight = 720, LogToStandardError = false });
        using var cache = Cache();
        string[]? atLoad = null;
        host.World.Scenes.SceneLoaded += loaded => atLoad ??= Sizes(cache, loaded);
        FrostyKitchen.FrostyKitchenGame.Start(host.World, scene);
        host.Frames(1);

        Assert.Equal(Sizes(cache, host.World.Scenes.ActiveScene!), atLoad);
    }

    private static string[] Sizes(PictureCache cache, Scene scene)
    {
        var cam = scene.World.MainCamera;
        if (cam is null) return [];
        cache.ViewPixels = new Vector2(cam.Viewport.Width, cam.Viewport.Height);
        return Forecasts.PicturesOf(scene.AllObjects().Where(o => o.ActiveInHierarchy), cam)
            .Select(p => $"{p.Sprite.Name} {cache.SideOf(p.Sprite.Size, p.PixelsPerUnit)}").Distinct().Order().ToArray();
    }

    /// <summary>Records reservations, written rows and releases; each slot's texture coordinates name its size.</summary>
    private sealed class FakeStore : IRasterStore
    {
        private readonly Dictionary<RasterSlot, int> rows = new();

        public List<int> Pieces { get; } = new();
        public List<RasterSlot> Released { get; } = new();

        public RasterSlot Reserve(int width, int height)
        {
            var slot = new RasterSlot(new PictureTexture(null!, new XVector2(width, height), new XVector2(rows.Count, 0)), width, height, null);
            rows[slot] = 0;
            return slot;
        }

        public void Write(RasterSlot slot, ReadOnlySpan<byte> rgba, int firstRow, int count)
        {
            Assert.Equal(rows[slot], firstRow);
            Assert.Equal(count * slot.Width * 4, rgba.Length);
            // The test's pixels count up byte by byte from the picture's first: the rows are the ones asked for.
            Assert.Equal((byte)(firstRow * slot.Width * 4), rgba[0]);
            rows[slot] += count;
            Pieces.Add(count);
        }

        public void Release(RasterSlot slot)
        {
            Assert.True(rows.Remove(slot));
            Released.Add(slot);
        }

        public int SizeOf(PictureTexture t) => (int)Math.Max(t.Uv0.X, t.Uv0.Y);

        /// <summary>Rows written so far to the slot of a picture whose longest side is <paramref name="side"/>.</summary>
        public int Written(int side) => rows.Where(kv => Math.Max(kv.Key.Width, kv.Key.Height) == side).Sum(kv => kv.Value);

        public void Dispose() { }
    }
}
