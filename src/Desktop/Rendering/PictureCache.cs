using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Hashing;
using System.Text;
using Engine;
using Engine.Art;
using Microsoft.Xna.Framework.Graphics;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>How much the picture cache keeps and how much it does per frame.</summary>
internal sealed record PictureCacheOptions
{
    /// <summary>Pixels kept, on the GPU and waiting to go there; past it the least recently drawn are given back.</summary>
    public long BudgetBytes { get; init; } = 72L << 20;

    /// <summary>Frames after which a raster neither drawn nor expected is given back, within the budget or not.</summary>
    public int ForgetAfterFrames { get; init; } = 300;

    /// <summary>Drawing-thread time per frame for moving pixels to the GPU.</summary>
    public double UploadMillisecondsPerFrame { get; init; } = 2;

    /// <summary>Rows written to the GPU in one piece are at most about this many bytes.</summary>
    public int UploadPieceBytes { get; init; } = 256 << 10;

    /// <summary>
    /// Frames in a row a new size must be drawn at before it is made, while a larger size already made stands
    /// in: a picture that grows or shrinks in a tween passes through many sizes it never keeps.
    /// </summary>
    public int SettleFrames { get; init; } = 20;

    public int Workers { get; init; } = PictureWorkers.DefaultCount;

    /// <summary>Makes a raster's pixels on a worker thread (tests stand in for the disk cache and the SVG renderer).</summary>
    public Func<PictureCache.Request, RasterPixels?>? Producer { get; init; }
}

/// <summary>
/// Textures of the game's pictures, rasterised from their SVG files at the size they are drawn at.
/// Sizes are rounded up to steps of a quarter octave, so a picture growing in a tween or a window being
/// resized asks for a new raster only now and then. Rasters are made on worker threads and moved to the
/// GPU a few rows at a time within a time budget per frame; the drawing thread never waits for either:
/// until a raster is there, the picture is drawn from another size already made, or not at all for those
/// few frames. What is about to be shown can be asked for ahead (<see cref="Prepare"/>). The pixels kept
/// stay within a budget: rasters not drawn for a while are given back, the least recently drawn first when
/// the budget is full. Rasters are kept on disk keyed by the SVG's content (after recolouring) and the size,
/// so a second start reads pixels instead of starting the SVG renderer.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>The longest side a picture is rasterised at; larger draws are stretched from it.</summary>
    public const int MaxSide = 2048;

    private const int MinSide = 4;

    /// <summary>A picture of one colour all over is kept this small, whatever size it is drawn at.</summary>
    private const int FlatSide = 4;
    // 2: files are named by a 128-bit xxHash of the picture's text (a name, not a seal: nothing trusts it).
    private const int FormatVersion = 2;
    private const int HeaderBytes = 16;
    private static readonly uint Magic = BinaryPrimitives.ReadUInt32LittleEndian("FKPX"u8);

    private readonly IRasterStore store;
    private readonly Resources resources;
    private readonly Log log;
    private readonly PictureCacheOptions options;
    private readonly string? diskFolder;
    private readonly PictureWorkers workers;
    private readonly Func<Request, RasterPixels?> produce;
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> warnings = new();

    // Rasters holding memory or a job, and those whose pixels wait for the GPU; scanned without allocating.
    private readonly List<Raster> holding = new();
    private readonly List<Raster> waiting = new();
    private readonly List<Raster> neededThisFrame = new();
    private long frame;
    private long uploadDeadline;
    private bool uploadedThisFrame;
    private long gpuBytes, pixelBytes;
    private int rasterised, fromDisk, released;

    public PictureCache(GraphicsDevice device, Resources resources, Log log, string? cacheFolder, PictureCacheOptions? options = null)
        : this(new GpuRasterStore(device), resources, log, cacheFolder, options) { }

    internal PictureCache(IRasterStore store, Resources resources, Log log, string? cacheFolder, PictureCacheOptions? options = null)
    {
        this.store = store;
        this.resources = resources;
        this.log = log;
        this.options = options ?? new PictureCacheOptions();
        produce = this.options.Producer ?? Produce;
        workers = new PictureWorkers(this.options.Workers);
        if (cacheFolder is not null)
        {
            diskFolder = Path.Combine(cacheFolder, $"art-v{FormatVersion}");
            try
            {
                Directory.CreateDirectory(diskFolder);
                Task.Run(() => RemoveOlderFormats(cacheFolder));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"cannot use the picture cache {diskFolder}: {e.Message}");
                diskFolder = null;
            }
        }
    }

    /// <summary>What a worker makes: a picture's SVG (recoloured) at width × height pixels.</summary>
    internal sealed record Request(string Name, int Width, int Height, Func<string?> Svg, Func<string> Hash)
    {
        /// <summary>A PNG file the game saved, read instead of SVG art; empty for art.</summary>
        public string? PngPath { get; init; }
    }

    /// <summary>Rasters made with the SVG renderer, read back from the disk cache, and given back (for tests and benchmarks).</summary>
    public int Rasterised => Volatile.Read(ref rasterised);
    public int FromDisk => Volatile.Read(ref fromDisk);
    public int Released => released;

    /// <summary>Bytes of pixels on the GPU, and made but not yet there.</summary>
    public long GpuBytes => gpuBytes;
    public long WaitingBytes => pixelBytes;

    /// <summary>The most the cache held at once, on the GPU and waiting, since it started.</summary>
    public long PeakBytes { get; private set; }

    /// <summary>One line for the log: what the cache held and did.</summary>
    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"pictures: at most {PeakBytes / 1048576.0:0.0} MiB held (budget {options.BudgetBytes / 1048576.0:0} MiB), {Rasterised} rasterised, {FromDisk} read from the disk cache, {Released} given back");

    public int TextureCount
    {
        get
        {
            int n = 0;
            foreach (var r in holding)
                if (r.OnGpu) n++;
            return n;
        }
    }

    public int AtlasPages => store is GpuRasterStore g ? g.AtlasPages : 0;

    /// <summary>Rasters asked for and not yet on the GPU.</summary>
    public int Pending
    {
        get
        {
            int n = 0;
            foreach (var r in holding)
                if (!r.OnGpu && !r.Failed) n++;
            return n;
        }
    }

    // ---- The frame ------------------------------------------------------------------------------

    /// <summary>Before drawing: the frame count and upload budget start again, finished jobs are taken in.</summary>
    public void BeginFrame()
    {
        frame++;
        uploadDeadline = Stopwatch.GetTimestamp() + (long)(options.UploadMillisecondsPerFrame * Stopwatch.Frequency / 1000);
        uploadedThisFrame = false;
        neededThisFrame.Clear();
        // The log belongs to the game thread: workers leave their warnings here.
        while (warnings.TryDequeue(out var w)) log.Warn(w);
        for (int i = 0; i < holding.Count; i++)
            if (holding[i].Job is { IsDone: true }) TakeResult(holding[i]);
    }

    /// <summary>After drawing: what time is left moves expected pixels to the GPU; then the budget is kept.</summary>
    public void EndFrame()
    {
        // Those drawn most recently first, then those expected soonest.
        while (HasUploadTime() && NextToUpload() is { } r) Upload(r);
        PeakBytes = Math.Max(PeakBytes, gpuBytes + pixelBytes);
        KeepBudget();
        workers.HoldSoon = pixelBytes > options.BudgetBytes / 4 || gpuBytes + pixelBytes > options.BudgetBytes;
    }

    /// <summary>
    /// Waits until every raster drawn this frame is made and on the GPU, whatever the budget: for the first
    /// frame of a run and for a screenshot, never in play. False when <paramref name="timeout"/> ran out.
    /// </summary>
    public bool Settle(TimeSpan timeout)
    {
        var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        var deadline = uploadDeadline;
        try
        {
            return SettleUntil(until);
        }
        finally
        {
            uploadDeadline = deadline;
        }
    }

    private bool SettleUntil(long until)
    {
        while (true)
        {
            bool all = true;
            foreach (var r in neededThisFrame)
            {
                if (r.Job is { } job)
                {
                    workers.Hurry(job);
                    if (job.IsDone) TakeResult(r);
                }
                if (r.Pixels is not null)
                {
                    uploadDeadline = long.MaxValue;
                    Upload(r);
                }
                if (!r.OnGpu && !r.Failed) all = false;
            }
            if (all) return true;
            if (Stopwatch.GetTimestamp() > until) return false;
            Thread.Sleep(1);
        }
    }

    // ---- Asking for pictures --------------------------------------------------------------------

    /// <summary>
    /// The texture of <paramref name="sprite"/> for drawing it at <paramref name="pixelsPerUnit"/> screen pixels
    /// per world unit of the picture: the raster of that size, else another size already on the GPU, else empty.
    /// </summary>
    public PictureTexture? Get(Sprite sprite, float pixelsPerUnit)
    {
        var p = PictureOf(sprite);
        if (p.Missing) return null;
        int side = SideOf(sprite.Size, pixelsPerUnit);
        if (!p.Rasters.TryGetValue(side, out var r))
        {
            bool holds = p.AskedFor(side, frame, options.SettleFrames);
            if (!holds && StandIn(p, side) is { } stand)
            {
                stand.LastDrawn = frame;
                return stand.Texture;
            }
            r = RasterOf(p, side);
        }
        r.LastDrawn = frame;
        if (r.OnGpu) return r.Texture;
        if (neededThisFrame.Count < 4096) neededThisFrame.Add(r);
        Advance(r, Urgency.Now);
        if (r.Pixels is not null && HasUploadTime()) Upload(r);
        if (r.OnGpu) return r.Texture;
        if (Nearest(p, r.Side) is not { } near) return null;
        near.LastDrawn = frame;
        return near.Texture;
    }

    /// <summary>
    /// Starts making a picture's raster for a draw that is coming: for <paramref name="frames"/> frames it is kept
    /// as if drawn, unless the budget is needed for what is drawn. <paramref name="view"/> is the view in screen
    /// pixels it will be seen in, when not that of the scene playing now.
    /// </summary>
    public void Prepare(Sprite sprite, float pixelsPerUnit, Urgency urgency, int frames, System.Numerics.Vector2? view = null)
    {
        var p = PictureOf(sprite);
        if (p.Missing) return;
        var r = RasterOf(p, SideOf(sprite.Size, pixelsPerUnit, view ?? ViewPixels));
        r.ExpectedUntil = Math.Max(r.ExpectedUntil, frame + frames);
        if (!r.OnGpu) Advance(r, urgency);
    }

    /// <summary>
    /// The main camera's view in screen pixels. A picture drawn at just that size (a backdrop) is rasterised at
    /// exactly its size rather than the next step up, so that its texels meet the screen's pixels one to one.
    /// </summary>
    public System.Numerics.Vector2 ViewPixels { get; set; }

    /// <summary>The longest side a picture is rasterised at: exactly its size when it fills the view, else <see cref="SideFor"/>.</summary>
    public int SideOf(System.Numerics.Vector2 size, float pixelsPerUnit) => SideOf(size, pixelsPerUnit, ViewPixels);

    private static int SideOf(System.Numerics.Vector2 size, float pixelsPerUnit, System.Numerics.Vector2 view)
    {
        var drawn = size * pixelsPerUnit;
        bool fillsView = drawn.X >= view.X - 1 && drawn.X <= view.X + 2 && drawn.Y >= view.Y - 1 && drawn.Y <= view.Y + 2;
        float longest = MathF.Max(drawn.X, drawn.Y);
        return view.X > 0 && fillsView && longest <= MaxSide ? (int)MathF.Round(longest) : SideFor(size, pixelsPerUnit);
    }

    /// <summary>The longest side in pixels a picture of this world size is rasterised at.</summary>
    public static int SideFor(System.Numerics.Vector2 size, float pixelsPerUnit)
    {
        float longest = MathF.Max(size.X, size.Y) * pixelsPerUnit;
        if (!(longest > MinSide)) return MinSide;
        if (longest >= MaxSide) return MaxSide;
        double steps = Math.Ceiling(Math.Log2(longest) * 4 - 1e-9);
        return Math.Min(MaxSide, (int)Math.Round(Math.Pow(2, steps / 4)));
    }

    private static (int W, int H) Dimensions(System.Numerics.Vector2 size, int side)
    {
        if (size.X >= size.Y) return (side, Math.Max(1, (int)MathF.Round(side * size.Y / size.X)));
        return (Math.Max(1, (int)MathF.Round(side * size.X / size.Y)), side);
    }

    private Picture PictureOf(Sprite sprite)
    {
        if (pictures.TryGetValue(sprite.Name, out var p)) return p;
        var recolor = sprite.Recolor is null ? null : resources.Recolor(sprite.Recolor);
        if (sprite.Recolor is not null && recolor is null) log.Warn($"picture {sprite.Name}: no colours registered as \"{sprite.Recolor}\"");
        string path = sprite.FilePath ?? resources.ArtPath(sprite.ArtName);
        p = new Picture(sprite.Name, sprite.Size, path, recolor) { IsFile = sprite.FilePath is not null };
        if (options.Producer is null && !File.Exists(path)) p.Missing = true;
        pictures[sprite.Name] = p;
        return p;
    }

    private static Raster RasterOf(Picture p, int side)
    {
        if (p.Rasters.TryGetValue(side, out var r)) return r;
        var (w, h) = Dimensions(p.Size, side);
        r = new Raster(p, side, w, h);
        p.Rasters[side] = r;
        return r;
    }

    /// <summary>Starts or hurries the raster's job, and takes its result in once made.</summary>
    private void Advance(Raster r, Urgency urgency)
    {
        if (r.Failed || r.Pixels is not null || r.Slot is not null) return;
        if (r.Job is null)
        {
            var p = r.Picture;
            var request = new Request(p.Name, r.Width, r.Height, p.ReadSource, () => p.Hash.Value) { PngPath = p.IsFile ? p.Path : null };
            r.Job = new RasterJob(() => produce(request), urgency);
            if (!r.Holding) Hold(r);
            workers.Enqueue(r.Job);
        }
        else if (urgency == Urgency.Now) workers.Hurry(r.Job);
        if (r.Job.IsDone) TakeResult(r);
    }

    private void TakeResult(Raster r)
    {
        var job = r.Job!;
        r.Job = null;
        if (job.Result is not { } image)
        {
            r.Failed = true;
            if (!r.Picture.HasAnyMade()) r.Picture.Missing = true;
            return;
        }
        // A flat picture's raster is smaller than asked for.
        r.Width = image.Width;
        r.Height = image.Height;
        r.Pixels = image;
        r.Opaque = job.Opaque;
        pixelBytes += r.Bytes;
        waiting.Add(r);
    }

    private bool HasUploadTime() => !uploadedThisFrame || Stopwatch.GetTimestamp() < uploadDeadline;

    /// <summary>Moves the raster's rows to the GPU while the frame's upload time lasts (always at least one piece).</summary>
    private void Upload(Raster r)
    {
        var image = r.Pixels!;
        if (r.Slot is null)
        {
            r.Slot = store.Reserve(r.Width, r.Height);
            gpuBytes += r.Bytes;
        }
        int rowsPerPiece = Math.Max(1, options.UploadPieceBytes / (r.Width * 4));
        while (r.RowsWritten < r.Height && HasUploadTime())
        {
            int rows = Math.Min(rowsPerPiece, r.Height - r.RowsWritten);
            store.Write(r.Slot, image.Rows(r.RowsWritten, rows), r.RowsWritten, rows);
            r.RowsWritten += rows;
            uploadedThisFrame = true;
        }
        if (r.RowsWritten < r.Height) return;
        // On the GPU now: the pixels in memory go (the disk cache has them).
        image.Dispose();
        r.Pixels = null;
        pixelBytes -= r.Bytes;
        waiting.Remove(r);
    }

    private Raster? NextToUpload()
    {
        Raster? best = null;
        foreach (var r in waiting)
            if (best is null || Priority(r) > Priority(best)) best = r;
        return best;
    }

    // Drawn this frame or last beats expected; among the rest, the most recently wanted.
    private long Priority(Raster r) => r.LastDrawn >= frame - 1 ? long.MaxValue - (frame - r.LastDrawn) : Math.Max(r.LastDrawn, r.ExpectedUntil - options.ForgetAfterFrames);

    /// <summary>The smallest raster on the GPU from <paramref name="side"/> up to twice it: drawn smaller, it looks as the size asked for would.</summary>
    private static Raster? StandIn(Picture p, int side)
    {
        Raster? best = null;
        foreach (var (s, r) in p.Rasters)
            if (r.OnGpu && s >= side && s <= 2 * side && (best is null || s < best.Side)) best = r;
        return best;
    }

    private static Raster? Nearest(Picture p, int side)
    {
        Raster? best = null;
        int bestDistance = int.MaxValue;
        foreach (var (s, r) in p.Rasters)
        {
            if (!r.OnGpu) continue;
            // A larger raster scales down better than a smaller one scales up.
            int d = s >= side ? s - side : (side - s) * 2;
            if (d < bestDistance)
            {
                best = r;
                bestDistance = d;
            }
        }
        return best;
    }

    // ---- Giving memory back ---------------------------------------------------------------------

    private void Hold(Raster r)
    {
        r.Holding = true;
        holding.Add(r);
    }

    /// <summary>Gives back rasters not drawn nor expected for a while, then the least recently drawn while over the budget.</summary>
    private void KeepBudget()
    {
        for (int i = holding.Count - 1; i >= 0; i--)
        {
            var r = holding[i];
            if (r.LastDrawn < frame - options.ForgetAfterFrames && r.ExpectedUntil < frame) Release(r, i);
        }
        while (gpuBytes + pixelBytes > options.BudgetBytes)
        {
            int victim = -1;
            long lowest = long.MaxValue;
            for (int i = 0; i < holding.Count; i++)
            {
                var r = holding[i];
                // What this frame or the last one drew stays, over the budget or not.
                if (r.LastDrawn >= frame - 1 || (r.Slot is null && r.Pixels is null)) continue;
                long keep = Math.Max(r.LastDrawn, r.ExpectedUntil >= frame ? frame - options.ForgetAfterFrames : long.MinValue);
                if (keep < lowest)
                {
                    lowest = keep;
                    victim = i;
                }
            }
            if (victim < 0) break;
            Release(holding[victim], victim);
        }
    }

    private void Release(Raster r, int index)
    {
        if (r.Job is { } job)
        {
            workers.CallOff(job);
            job.Abandon();
        }
        r.Job = null;
        if (r.Pixels is { } pixels)
        {
            pixelBytes -= r.Bytes;
            pixels.Dispose();
            r.Pixels = null;
            waiting.Remove(r);
        }
        if (r.Slot is { } slot)
        {
            store.Release(slot);
            gpuBytes -= r.Bytes;
            r.Slot = null;
        }
        r.RowsWritten = 0;
        r.Holding = false;
        r.ExpectedUntil = long.MinValue;
        holding.RemoveAt(index);
        r.Picture.Rasters.Remove(r.Side);
        released++;
    }

    /// <summary>Gives back every raster not drawn in the last <paramref name="frames"/> frames and not expected.</summary>
    public void Trim(long frames)
    {
        for (int i = holding.Count - 1; i >= 0; i--)
            if (holding[i].LastDrawn < frame - frames && holding[i].ExpectedUntil < frame) Release(holding[i], i);
    }

    // ---- Making pixels (worker threads) ---------------------------------------------------------

    /// <summary>
    /// When <paramref name="cacheFolder"/> holds no pictures yet (a first run), the SVG renderer is started on
    /// another thread at once: its first picture costs some hundred milliseconds, which then pass while the window
    /// opens instead of before the first frame. With pictures on disk it is left alone, so it costs nothing.
    /// </summary>
    public static void StartRendererIfEmpty(string cacheFolder)
    {
        try
        {
            var folder = Path.Combine(cacheFolder, $"art-v{FormatVersion}");
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        Task.Run(() =>
        {
            try
            {
                SvgRasterizer.Rasterize(WarmUpPicture, 4, 4);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The real pictures then report what is wrong.
            }
        });
    }

    private const string WarmUpPicture =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\"><path d=\"M0 0H4V3Q2 5 0 3Z\" fill=\"#FFD23F\" stroke=\"#5B6CE0\"/></svg>";

    // Their files would never be read again.
    private static void RemoveOlderFormats(string cacheFolder)
    {
        for (int v = 1; v < FormatVersion; v++)
        {
            try
            {
                var old = Path.Combine(cacheFolder, $"art-v{v}");
                if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // The disk cache, else the SVG renderer (whose raster then goes to the disk cache). A picture of one
    // colour comes back a few pixels wide, whatever size was asked for: stretched, it looks the same.
    private RasterPixels? Produce(Request request)
    {
        int w = request.Width, h = request.Height;
        if (request.PngPath is { } png) return ReadFile(request.Name, png, w, h);
        string? cachePath = null, flatPath = null;
        if (diskFolder is not null)
        {
            string hash = request.Hash();
            if (hash.Length == 0) return null;
            flatPath = Path.Combine(diskFolder, $"{hash}-flat.px");
            cachePath = Path.Combine(diskFolder, $"{hash}-{w}x{h}.px");
            if ((ReadCached(flatPath, FlatSide, FlatSide) ?? ReadCached(cachePath, w, h)) is { } cached)
            {
                Interlocked.Increment(ref fromDisk);
                return FlatOrWhole(cached);
            }
        }
        var svg = request.Svg();
        if (svg is null) return null;
        var image = RasterPixels.Allocate(w, h);
        try
        {
            SvgRasterizer.RasterizeInto(svg, w, h, image.Address);
        }
        catch (Exception e)
        {
            image.Dispose();
            warnings.Enqueue($"picture {request.Name} could not be drawn: {e.Message}");
            return null;
        }
        Interlocked.Increment(ref rasterised);
        var kept = FlatOrWhole(image);
        if ((kept == image ? cachePath : flatPath) is { } path) WriteCached(path, kept);
        return kept;
    }

    // The few pixels of a flat picture instead of the whole, which is freed then.
    private static RasterPixels FlatOrWhole(RasterPixels image)
    {
        if (Flatten(image) is not { } flat) return image;
        image.Dispose();
        return flat;
    }

    // A picture the game saved is a PNG file: read at the size asked, it needs no cache of its own.
    private RasterPixels? ReadFile(string name, string path, int w, int h)
    {
        try
        {
            return RasterPixels.CopyOf(PngFile.Load(path, w, h));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warnings.Enqueue($"picture {name} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The picture a few pixels wide when every pixel of it is the same; empty otherwise.</summary>
    internal static RasterPixels? Flatten(RasterPixels image)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Bytes);
        if (image.Width == FlatSide && image.Height == FlatSide) return null;
        if (pixels.Length == 0 || pixels.IndexOfAnyExcept(pixels[0]) >= 0) return null;
        var small = RasterPixels.Allocate(FlatSide, FlatSide);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(small.Bytes).Fill(pixels[0]);
        return small;
    }

    /// <summary>Reads a raster from the disk cache straight into the array it is kept in.</summary>
    internal static RasterPixels? ReadCached(string path, int w, int h)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (file.Length != HeaderBytes + (long)w * h * 4) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic ||
                BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != w ||
                BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != h) return null;
            var pixels = RasterPixels.Allocate(w, h);
            try
            {
                file.ReadExactly(pixels.Bytes);
            }
            catch
            {
                pixels.Dispose();
                throw;
            }
            return pixels;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static void WriteCached(string path, RasterPixels image)
    {
        // Written aside and moved into place, so that a reader never sees half a file.
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], image.Height);
                fs.Write(header);
                fs.Write(image.Bytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        workers.Dispose();
        foreach (var r in holding)
        {
            r.Job?.Abandon();
            r.Pixels?.Dispose();
            if (r.Slot is { } slot) store.Release(slot);
        }
        holding.Clear();
        waiting.Clear();
        store.Dispose();
    }

    /// <summary>One size of one picture: its job, its pixels waiting for the GPU, its place there.</summary>
    private sealed class Raster(Picture picture, int side, int width, int height)
    {
        public Picture Picture { get; } = picture;
        public int Side { get; } = side;
        public int Width { get; set; } = width;
        public int Height { get; set; } = height;
        public long Bytes => (long)Width * Height * 4;

        public RasterJob? Job;
        public RasterPixels? Pixels;
        public RasterSlot? Slot;
        public int RowsWritten;
        public bool Failed, Holding;
        public long LastDrawn = long.MinValue / 2;
        public long ExpectedUntil = long.MinValue / 2;

        public bool OnGpu => Slot is not null && RowsWritten >= Height;

        /// <summary>Every pixel opaque. Said only of a texture of its own: an atlas page's neighbours differ, and its batches are not split for it.</summary>
        public bool Opaque;

        public PictureTexture Texture => Slot!.Region is null && Opaque ? Slot.Texture with { Opaque = true } : Slot.Texture;
    }

    private sealed class Picture
    {
        public Picture(string name, System.Numerics.Vector2 size, string path, IReadOnlyDictionary<string, string>? recolor)
        {
            Name = name;
            Size = size;
            this.path = path;
            this.recolor = recolor;
            // The text is read again when a raster must be drawn: kept, it would cost more than the reading.
            Hash = new Lazy<string>(() => ReadSource() is { } svg ? Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(svg))) : "");
        }

        private readonly string path;
        private readonly IReadOnlyDictionary<string, string>? recolor;

        /// <summary>The file the picture comes from.</summary>
        public string Path => path;

        /// <summary>A PNG file rather than SVG art.</summary>
        public bool IsFile { get; init; }

        public string Name { get; }
        public System.Numerics.Vector2 Size { get; }

        /// <summary>Names the picture's content (after recolouring) in the disk cache; empty when its file cannot be read.</summary>
        public Lazy<string> Hash { get; }

        /// <summary>The SVG text, recoloured; empty when the file cannot be read. Safe on any thread.</summary>
        public string? ReadSource()
        {
            try
            {
                return SvgRasterizer.Recolor(File.ReadAllText(path), recolor);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        public bool Missing { get; set; }
        public Dictionary<int, Raster> Rasters { get; } = new();

        // Sizes lately asked for that have no raster: since when, and last when, each has been asked for.
        private readonly (int Side, long Since, long Last)[] asked = new (int, long, long)[4];

        /// <summary>Notes that <paramref name="side"/> is drawn in <paramref name="frame"/>; whether it has been in every frame for <paramref name="frames"/> frames.</summary>
        public bool AskedFor(int side, long frame, int frames)
        {
            int slot = -1, oldest = 0;
            for (int i = 0; i < asked.Length; i++)
            {
                if (asked[i].Side == side)
                {
                    slot = i;
                    break;
                }
                if (asked[i].Last < asked[oldest].Last) oldest = i;
            }
            if (slot < 0 || asked[slot].Last < frame - 1) asked[slot < 0 ? oldest : slot] = (side, frame, frame);
            else asked[slot].Last = frame;
            return frame - asked[slot < 0 ? oldest : slot].Since >= frames;
        }

        public bool HasAnyMade()
        {
            foreach (var r in Rasters.Values)
                if (!r.Failed) return true;
            return false;
        }
    }
}
