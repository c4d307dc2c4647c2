using Engine;
using Bounds = Engine.Bounds;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using NMatrix = System.Numerics.Matrix4x4;
using NVector2 = System.Numerics.Vector2;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>
/// Draws what a world holds: the main camera's view letterboxed into the window (its background, then the
/// masks into the stencil, then sprites, particles and trails in drawing order), the canvases over it
/// through their own cameras, and last the overlay pass over the whole screen.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly XColor Letterbox = new(18, 22, 34);

    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly PictureCache pictures;
    private readonly FontMeasure? fonts;
    private readonly RenderList list = new();
    private readonly Texture2D dot;
    private readonly List<string> lines = new();
    private readonly Dictionary<(string, int, int), string[]> lineCache = new();
    private readonly List<OverlayDraw> overlays = new();
    private readonly Forecasts forecasts;
    private readonly Func<SpriteRenderer, bool> opaqueOnScreen;
    private World? world;

    // The camera being drawn through: its view in world units and its pixels per world unit.
    private Bounds view;
    private float pixelsPerUnit;
    private XMatrix worldToClip;
    private XMatrix screenToClip;

    public WorldRenderer(GraphicsDevice device, PictureCache pictures, FontMeasure? fonts)
    {
        this.device = device;
        this.pictures = pictures;
        this.fonts = fonts;
        batch = new QuadBatch(device);
        dot = MakeDot(device, 64);
        forecasts = new Forecasts(pictures);
        opaqueOnScreen = OpaqueOnScreen;
    }

    public PictureCache Pictures => pictures;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void DrawScene(World w)
    {
        world = w;
        pictures.BeginFrame();
        batch.DrawCalls = 0;
        var screen = w.Screen;
        screenToClip = new XMatrix(2f / screen.Width, 0, 0, 0, 0, 2f / screen.Height, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1);
        list.Build(w);
        var main = w.MainCamera;
        // The camera's background is the clear colour; only the bars beside its view are drawn.
        var clear = main is null ? Letterbox : Premultiply(main.Background.WithAlpha(1));
        device.Clear(Microsoft.Xna.Framework.Graphics.ClearOptions.Target | Microsoft.Xna.Framework.Graphics.ClearOptions.Stencil, clear, 0, 0);

        if (main is { } cam)
        {
            Bars(cam);
            UseCamera(cam);
            pictures.ViewPixels = new NVector2(cam.Viewport.Width, cam.Viewport.Height);
            batch.SetStencil(StencilMode.None);
            for (int mi = 0; mi < list.Masks.Count; mi++) DrawMask(list.Masks[mi]);
            var items = list.Items;
            int first = FirstUncovered(items, view, pixelsPerUnit, opaqueOnScreen);
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                switch (item.Kind)
                {
                    case DrawKind.Sprite: DrawSprite((SpriteRenderer)item.Component, hidden: i < first); break;
                    case DrawKind.Particles when i >= first: DrawParticles((ParticleSystem)item.Component); break;
                    case DrawKind.Trail when i >= first: DrawTrail((TrailRenderer)item.Component); break;
                }
            }
            batch.SetStencil(StencilMode.None);
        }

        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (int ci = 0; ci < list.Canvases.Count; ci++)
        {
            var c = list.Canvases[ci];
            if (c.Canvas.ViewCamera is not { } canvasCam) continue;
            UseCamera(canvasCam);
            foreach (var e in c.Elements)
            {
                if (e is Image image) DrawImage(image);
                else if (e is Text text) DrawText(text);
            }
        }
        batch.Flush();
        DrawCalls = batch.DrawCalls;
    }

    /// <summary>The overlay pass's draws, over the whole screen in screen pixels; deeper ones first.</summary>
    public void DrawOverlay(World w)
    {
        if (w.OverlayDraws.Count == 0) return;
        overlays.Clear();
        overlays.AddRange(w.OverlayDraws);
        overlays.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        batch.SetScissor(null);
        batch.SetStencil(StencilMode.None);
        batch.SetTransform(screenToClip);
        foreach (var o in overlays)
        {
            var colour = Premultiply(o.Tint);
            if (colour.A == 0) continue;
            var tex = PictureTexture.Whole(batch.White);
            if (o.Picture is { } pic)
            {
                float ppu = MathF.Max(o.Width / pic.Size.X, o.Height / pic.Size.Y);
                if (pictures.Get(pic, ppu) is not { } t) continue;
                tex = t;
            }
            batch.Quad(tex.Texture, new XVector2(o.X, o.Y + o.Height), new XVector2(o.X + o.Width, o.Y + o.Height),
                new XVector2(o.X, o.Y), new XVector2(o.X + o.Width, o.Y), tex.Uv0, tex.Uv1, colour);
        }
        batch.Flush();
        DrawCalls += batch.DrawCalls;
    }

    /// <summary>After the frame is drawn: pictures about to be shown go on getting ready, and the cache keeps its budget.</summary>
    public void FinishFrame()
    {
        forecasts.Renew(world);
        pictures.EndFrame();
    }

    /// <summary>Waits for every picture this frame drew and draws it again: for the first frame of a run and for screenshots.</summary>
    public void Settle(World w, TimeSpan timeout)
    {
        if (pictures.Settle(timeout)) return;
        w.Log.Warn($"pictures were still being made after {timeout.TotalSeconds:0.#} s");
    }

    /// <summary>Starts making the pictures a scene that has just loaded shows now; those of objects still off wait to be told.</summary>
    public void Prewarm(Scene scene)
    {
        var cam = scene.World.MainCamera;
        if (cam is not null) pictures.ViewPixels = new NVector2(cam.Viewport.Width, cam.Viewport.Height);
        foreach (var (sprite, ppu) in Forecasts.PicturesOf(ShownIn(scene), cam))
            pictures.Prepare(sprite, ppu, Urgency.Now, Forecasts.ScenePrewarmFrames);
    }

    /// <summary>The game says these objects are about to be shown: their pictures are made while the current ones play.</summary>
    public void Expect(SceneObject root) => forecasts.Objects(root, world?.MainCamera ?? root.World?.MainCamera);

    /// <summary>The game says this scene is about to be loaded: it is built apart and its first pictures made during the fade.</summary>
    public void ExpectScene(World w, string scene) => forecasts.Scene(w, scene);

    private static IEnumerable<SceneObject> ShownIn(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy) yield return o;
    }

    // ---- Cameras ---------------------------------------------------------------------------------

    internal static float CameraPixels(Camera cam) => cam.Viewport.Height / cam.ViewSize.Y;

    private void UseCamera(Camera cam)
    {
        var screen = world!.Screen;
        var (vx, vy, vw, vh) = cam.Viewport;
        var size = cam.ViewSize;
        var centre = cam.Transform.Position;
        view = Bounds.FromCenter(new NVector2(centre.X, centre.Y), size);
        pixelsPerUnit = vh / size.Y;
        float sx = vw / size.X, sy = vh / size.Y;
        float ax = sx * 2f / screen.Width, ay = sy * 2f / screen.Height;
        float bx = (vx + vw * 0.5f - centre.X * sx) * 2f / screen.Width - 1f;
        float by = (vy + vh * 0.5f - centre.Y * sy) * 2f / screen.Height - 1f;
        worldToClip = new XMatrix(ax, 0, 0, 0, 0, ay, 0, 0, 0, 0, 1, 0, bx, by, 0, 1);
        batch.SetTransform(worldToClip);
        // What lies outside the camera's view stays out of the bars.
        int left = (int)MathF.Round(vx), top = (int)MathF.Round(screen.Height - vy - vh);
        batch.SetScissor(new Rectangle(left, top, (int)MathF.Round(vx + vw) - left, (int)MathF.Round(screen.Height - vy) - top));
    }

    // ---- World items -----------------------------------------------------------------------------

    /// <summary>
    /// The first world item that can be seen: everything under the topmost opaque picture that fills the camera's
    /// whole view is hidden by it. A software renderer spends most of a frame filling pixels, and a scene's
    /// backdrop over the kitchen's wall would otherwise have both drawn in full.
    /// </summary>
    internal static int FirstUncovered(IReadOnlyList<DrawItem> items, Bounds view, float pixelsPerUnit, Func<SpriteRenderer, bool> opaque)
    {
        for (int i = items.Count - 1; i > 0; i--)
            if (items[i].Kind == DrawKind.Sprite && items[i].Component is SpriteRenderer r && FillsView(r, view, pixelsPerUnit) && opaque(r)) return i;
        return 0;
    }

    /// <summary>Whether the sprite's whole rectangle, untinted and straight, covers <paramref name="view"/>; its picture's pixels are not looked at.</summary>
    internal static bool FillsView(SpriteRenderer r, Bounds view, float pixelsPerUnit)
    {
        if (r.Sprite is not { } sprite || r.DrawMode != SpriteDrawMode.Simple || r.MaskInteraction != SpriteMaskInteraction.None) return false;
        if (r.Color.A < 1) return false;
        var m = r.Transform.LocalToWorld;
        // Turned or sheared pictures are left to draw: the test is for backdrops, which stand straight.
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        var min = -sprite.Pivot * sprite.Size;
        var max = min + sprite.Size;
        float fx = r.FlipX ? -1 : 1, fy = r.FlipY ? -1 : 1;
        var a = Place(m, min.X * fx, min.Y * fy);
        var b = Place(m, max.X * fx, max.Y * fy);
        // Within a quarter of a pixel: the pixels' centres are what is filled.
        float slack = 0.25f / MathF.Max(pixelsPerUnit, 1e-4f);
        if (MathF.Min(a.X, b.X) > view.Min.X + slack || MathF.Max(a.X, b.X) < view.Max.X - slack ||
            MathF.Min(a.Y, b.Y) > view.Min.Y + slack || MathF.Max(a.Y, b.Y) < view.Max.Y - slack) return false;
        return true;
    }

    // Asked only of sprites that fill the view; the texture it finds is the one the sprite is then drawn with.
    private bool OpaqueOnScreen(SpriteRenderer r) =>
        pictures.Get(r.Sprite!, PixelsPerPicture(r.Transform.LocalToWorld, r.Sprite!.Size, r.Sprite, pixelsPerUnit, SpriteDrawMode.Simple)) is { Opaque: true };

    /// <summary>Draws a sprite; a <paramref name="hidden"/> one only keeps its picture, which shows again when what covers it goes.</summary>
    private void DrawSprite(SpriteRenderer r, bool hidden)
    {
        var colour = Premultiply(r.Color);
        if (colour.A == 0 && colour.R == 0 && colour.G == 0 && colour.B == 0) return;
        var sprite = r.Sprite!;
        var size = r.DrawnSize;
        if (size.X <= 0 || size.Y <= 0) return;
        var m = r.Transform.LocalToWorld;
        var min = -sprite.Pivot * size;
        var max = min + size;
        if (!Visible(m, min, max)) return;
        var picturedSize = r.DrawMode == SpriteDrawMode.Revealed ? r.FullSize : size;
        if (pictures.Get(sprite, PixelsPerPicture(m, picturedSize, sprite, pixelsPerUnit, r.DrawMode)) is not { } tex || hidden) return;
        batch.SetStencil(r.MaskInteraction switch
        {
            SpriteMaskInteraction.VisibleInsideMask => StencilMode.Inside,
            SpriteMaskInteraction.VisibleOutsideMask => StencilMode.Outside,
            _ => StencilMode.None,
        });
        float fx = r.FlipX ? -1 : 1, fy = r.FlipY ? -1 : 1;
        if (r.DrawMode == SpriteDrawMode.Sliced && sprite.Border != default) Sliced(tex, sprite, m, min, max, fx, fy, colour);
        else if (r.DrawMode == SpriteDrawMode.Revealed) Revealed(tex, sprite, r.FullSize, m, min, max, fx, fy, colour);
        else Piece(tex, m, min, max, NVector2.Zero, NVector2.One, fx, fy, colour);
    }

    // The part of the whole picture that lies inside the drawn rectangle, at the whole picture's scale.
    private void Revealed(in PictureTexture tex, Sprite sprite, NVector2 full, NMatrix m, NVector2 min, NVector2 max,
        float fx, float fy, XColor colour)
    {
        if (full.X <= 0 || full.Y <= 0) return;
        var fmin = -sprite.Pivot * full;
        var lo = NVector2.Max(min, fmin);
        var hi = NVector2.Min(max, fmin + full);
        if (hi.X <= lo.X || hi.Y <= lo.Y) return;
        // Texture rows run from the top of the picture.
        var uv0 = new NVector2((lo.X - fmin.X) / full.X, 1 - (hi.Y - fmin.Y) / full.Y);
        var uv1 = new NVector2((hi.X - fmin.X) / full.X, 1 - (lo.Y - fmin.Y) / full.Y);
        Piece(tex, m, lo, hi, uv0, uv1, fx, fy, colour);
    }

    // Nine pieces: the borders keep their size (shrunk together when the drawn size is smaller), the middle stretches.
    private void Sliced(in PictureTexture tex, Sprite sprite, NMatrix m, NVector2 min, NVector2 max, float fx, float fy, XColor colour)
    {
        var b = sprite.Border;
        var size = max - min;
        float kx = b.X + b.Z > size.X ? size.X / (b.X + b.Z) : 1, ky = b.Y + b.W > size.Y ? size.Y / (b.Y + b.W) : 1;
        Span<float> xs = stackalloc float[] { min.X, min.X + b.X * kx, max.X - b.Z * kx, max.X };
        Span<float> ys = stackalloc float[] { min.Y, min.Y + b.Y * ky, max.Y - b.W * ky, max.Y };
        Span<float> us = stackalloc float[] { 0, b.X / sprite.Size.X, 1 - b.Z / sprite.Size.X, 1 };
        // Texture rows run from the top of the picture.
        Span<float> vs = stackalloc float[] { 1, 1 - b.Y / sprite.Size.Y, b.W / sprite.Size.Y, 0 };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Piece(tex, m, new NVector2(xs[i], ys[j]), new NVector2(xs[i + 1], ys[j + 1]),
                    new NVector2(us[i], vs[j + 1]), new NVector2(us[i + 1], vs[j]), fx, fy, colour);
            }
        }
    }

    /// <summary>A local rectangle (flipped about the pivot when asked) placed by <paramref name="m"/>; uv0 is the texture's top left.</summary>
    private void Piece(in PictureTexture tex, NMatrix m, NVector2 min, NVector2 max, NVector2 uv0, NVector2 uv1, float fx, float fy, XColor colour)
    {
        var tl = Place(m, min.X * fx, max.Y * fy);
        var tr = Place(m, max.X * fx, max.Y * fy);
        var bl = Place(m, min.X * fx, min.Y * fy);
        var br = Place(m, max.X * fx, min.Y * fy);
        var look = tex.Opaque && colour.A == 255 ? QuadLook.Opaque : QuadLook.Blended;
        // Only a texture of its own: an atlas page's neighbours lie beside it.
        if (uv0 == NVector2.Zero && uv1 == NVector2.One && tex.Uv0 == XVector2.Zero && tex.Uv1 == XVector2.One &&
            OneToOne(tex.Texture.Width, tex.Texture.Height, m, max - min, pixelsPerUnit)) look |= QuadLook.OneToOne;
        batch.Quad(tex.Texture, tl, tr, bl, br, tex.Map(uv0.X, uv0.Y), tex.Map(uv1.X, uv1.Y), colour, look);
    }

    /// <summary>
    /// Whether a texture of <paramref name="texelsWide"/> × <paramref name="texelsHigh"/> drawn at
    /// <paramref name="size"/> (local units) through <paramref name="m"/> stands straight with one texel to a
    /// pixel, within half a pixel over its whole width and height: then no pixel takes a texel other than its
    /// own, and filtering would only cost time.
    /// </summary>
    internal static bool OneToOne(int texelsWide, int texelsHigh, in NMatrix m, NVector2 size, float pixelsPerUnit)
    {
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f) return false;
        float w = MathF.Abs(m.M11 * size.X) * pixelsPerUnit, h = MathF.Abs(m.M22 * size.Y) * pixelsPerUnit;
        return MathF.Abs(w - texelsWide) < 0.5f && MathF.Abs(h - texelsHigh) < 0.5f;
    }

    private static XVector2 Place(in NMatrix m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    private bool Visible(in NMatrix m, NVector2 min, NVector2 max)
    {
        Span<NVector2> c = stackalloc NVector2[4];
        c[0] = NVector2.Transform(min, m);
        c[1] = NVector2.Transform(new NVector2(max.X, min.Y), m);
        c[2] = NVector2.Transform(max, m);
        c[3] = NVector2.Transform(new NVector2(min.X, max.Y), m);
        return Bounds.Around(c).Overlaps(view);
    }

    /// <summary>Screen pixels per world unit of the picture when it is drawn at <paramref name="drawn"/> (local units) through <paramref name="m"/>.</summary>
    internal static float PixelsPerPicture(in NMatrix m, NVector2 drawn, Sprite sprite, float cameraPixels, SpriteDrawMode mode)
    {
        float ax = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), ay = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        // A sliced picture keeps its borders' scale whatever its drawn size.
        if (mode == SpriteDrawMode.Sliced && sprite.Border != default) return cameraPixels * MathF.Max(ax, ay);
        float px = ax * drawn.X * cameraPixels, py = ay * drawn.Y * cameraPixels;
        return MathF.Max(px / MathF.Max(sprite.Size.X, 1e-4f), py / MathF.Max(sprite.Size.Y, 1e-4f));
    }

    private void DrawMask(SpriteMask mask)
    {
        var sprite = mask.Sprite!;
        var m = mask.Transform.LocalToWorld;
        var min = -sprite.Pivot * sprite.Size;
        var max = min + sprite.Size;
        if (pictures.Get(sprite, PixelsPerPicture(m, sprite.Size, sprite, pixelsPerUnit, SpriteDrawMode.Simple)) is not { } tex) return;
        batch.SetStencil(StencilMode.WriteMask, mask.AlphaCutoff);
        Piece(tex, m, min, max, NVector2.Zero, NVector2.One, 1, 1, XColor.White);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var s = ps.Settings;
        batch.SetStencil(StencilMode.None);
        var tex = PictureTexture.Whole(dot);
        NVector2 shape = NVector2.One;
        if (s.Sprite is { } sprite)
        {
            shape = sprite.Size / MathF.Max(sprite.Size.X, sprite.Size.Y);
            if (pictures.Get(sprite, ParticlePixels(s, sprite, pixelsPerUnit)) is not { } t) return;
            tex = t;
        }
        foreach (ref readonly var p in ps.Particles)
        {
            var (c, size) = ps.Look(p);
            var colour = Premultiply(c);
            if (s.Additive) colour.A = 0;
            var half = shape * (size * 0.5f);
            float a = p.Rotation * MathUtil.Deg2Rad;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            var ux = new XVector2(cos, sin) * half.X;
            var uy = new XVector2(-sin, cos) * half.Y;
            var centre = new XVector2(p.Position.X, p.Position.Y);
            batch.Quad(tex.Texture, centre - ux + uy, centre + ux + uy, centre - ux - uy, centre + ux - uy, tex.Uv0, tex.Uv1, colour);
        }
    }

    /// <summary>Pixels per unit of a particle's picture: the largest a particle grows to.</summary>
    internal static float ParticlePixels(ParticleSettings s, Sprite sprite, float cameraPixels) =>
        cameraPixels * s.StartSize.Y * MathF.Max(1, s.EndSize) / MathF.Max(sprite.Size.X, sprite.Size.Y);

    /// <summary>Pixels per unit of a trail's picture: its width at the start, across the picture's height.</summary>
    internal static float TrailPixels(TrailRenderer t, Sprite sprite, float cameraPixels) =>
        cameraPixels * t.StartWidth / MathF.Max(sprite.Size.Y, 1e-4f);

    private readonly List<(NVector2 Point, float Age)> trail = new();

    private void DrawTrail(TrailRenderer t)
    {
        trail.Clear();
        for (int i = 0; i < t.PointCount; i++) trail.Add(t.PointAt(i));
        if (trail.Count < 2) return;
        batch.SetStencil(StencilMode.None);
        var tex = PictureTexture.Whole(batch.White);
        if (t.Sprite is { } sprite)
        {
            if (pictures.Get(sprite, TrailPixels(t, sprite, pixelsPerUnit)) is not { } pt) return;
            tex = pt;
        }
        float life = MathF.Max(t.Lifetime, 1e-4f);
        XVector2 prevA = default, prevB = default;
        XColor prevColour = default;
        for (int i = 0; i < trail.Count; i++)
        {
            var (p, age) = trail[i];
            var dir = trail[Math.Min(i + 1, trail.Count - 1)].Point - trail[Math.Max(i - 1, 0)].Point;
            if (dir.LengthSquared() < 1e-12f) dir = NVector2.UnitX;
            dir = NVector2.Normalize(dir);
            float u = Math.Clamp(age / life, 0, 1);
            float width = t.StartWidth + (t.EndWidth - t.StartWidth) * u;
            var n = new XVector2(-dir.Y, dir.X) * (width * 0.5f);
            var centre = new XVector2(p.X, p.Y);
            var a = centre + n;
            var b = centre - n;
            var colour = Premultiply(Color.Lerp(t.StartColor, t.EndColor, u));
            if (i > 0)
            {
                float u0 = (i - 1) / (float)(trail.Count - 1), u1 = i / (float)(trail.Count - 1);
                batch.Quad(tex.Texture,
                    new VertexPositionColorTexture(new XVector3(prevA, 0), prevColour, tex.Map(u0, 0)),
                    new VertexPositionColorTexture(new XVector3(a, 0), colour, tex.Map(u1, 0)),
                    new VertexPositionColorTexture(new XVector3(prevB, 0), prevColour, tex.Map(u0, 1)),
                    new VertexPositionColorTexture(new XVector3(b, 0), colour, tex.Map(u1, 1)));
            }
            prevA = a;
            prevB = b;
            prevColour = colour;
        }
    }

    // ---- Canvases --------------------------------------------------------------------------------

    private void DrawImage(Image image)
    {
        var tint = image.Color;
        if (image.SceneObject.GetComponent<Button>() is { } button)
        {
            var b = button.CurrentTint;
            tint = new Color(tint.R * b.R, tint.G * b.G, tint.B * b.B, tint.A * b.A);
        }
        var colour = Premultiply(tint);
        if (colour.A == 0) return;
        batch.SetStencil(StencilMode.None);
        var m = image.Transform.LocalToWorld;
        var (min, max) = image.LocalRect;
        if (image.Sprite is not { } sprite)
        {
            batch.Quad(batch.White, Place(m, min.X, max.Y), Place(m, max.X, max.Y), Place(m, min.X, min.Y), Place(m, max.X, min.Y),
                XVector2.Zero, XVector2.One, colour);
            return;
        }
        (min, max) = PictureRect(image, sprite);
        if (pictures.Get(sprite, PixelsPerPicture(m, max - min, sprite, pixelsPerUnit, SpriteDrawMode.Simple)) is not { } tex) return;
        Piece(tex, m, min, max, NVector2.Zero, NVector2.One, 1, 1, colour);
    }

    /// <summary>Where an image's picture goes in its rectangle: all of it, or the largest part of its shape that fits.</summary>
    internal static (NVector2 Min, NVector2 Max) PictureRect(Image image, Sprite sprite)
    {
        var (min, max) = image.LocalRect;
        if (!image.PreserveAspect || sprite.Size.Y <= 0) return (min, max);
        var rect = max - min;
        float aspect = sprite.Size.X / sprite.Size.Y;
        var fit = rect.X / rect.Y > aspect ? new NVector2(rect.Y * aspect, rect.Y) : new NVector2(rect.X, rect.X / aspect);
        var mid = (min + max) * 0.5f;
        return (mid - fit * 0.5f, mid + fit * 0.5f);
    }

    private void DrawText(Text text)
    {
        if (fonts is null || string.IsNullOrEmpty(text.Value)) return;
        var colour = Premultiply(text.Color);
        if (colour.A == 0) return;
        var m = text.Transform.LocalToWorld;
        var (min, max) = text.LocalRect;
        // The label's rectangle on the screen, top-left origin, and screen pixels per canvas pixel.
        var a = ToScreen(Place(m, min.X, max.Y));
        var b = ToScreen(Place(m, max.X, min.Y));
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        float width = MathF.Abs(b.X - a.X), height = MathF.Abs(b.Y - a.Y);
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * pixelsPerUnit;
        int px = TextLayout.PixelSize(text.FontSize, scale);
        if (px < 2) return;
        var font = fonts.Font(px);

        var lines = LinesOf(text, px, width);
        float lineHeight = font.LineHeight;
        float y = top + (height - lineHeight * lines.Length) * 0.5f;

        var screen = world!.Screen;
        batch.SetStencil(StencilMode.None);
        batch.SetTransform(new XMatrix(2f / screen.Width, 0, 0, 0, 0, -2f / screen.Height, 0, 0, 0, 0, 1, 0, -1, 1, 0, 1));
        XColor? outline = text.Outline is { } o ? Premultiply(o) : null;
        float ring = MathF.Max(1, px / 14f);
        foreach (var line in lines)
        {
            float w = font.MeasureString(line).X;
            float x = text.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + width - w,
                _ => left + (width - w) * 0.5f,
            };
            var pos = new XVector2(MathF.Round(x), MathF.Round(y));
            if (outline is { } oc)
            {
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4;
                    font.DrawText(batch, line, pos + new XVector2(MathF.Cos(angle), MathF.Sin(angle)) * ring, oc);
                }
            }
            font.DrawText(batch, line, pos, colour);
            y += lineHeight;
        }
        batch.SetTransform(worldToClip);
    }

    /// <summary>A label's lines at a font size and width, kept: a label that stays the same costs nothing per frame.</summary>
    private string[] LinesOf(Text text, int px, float width)
    {
        var key = (text.Value, text.Wrap ? px : 0, text.Wrap ? (int)width : 0);
        if (lineCache.TryGetValue(key, out var kept)) return kept;
        if (lineCache.Count > 512) lineCache.Clear();
        lines.Clear();
        TextLayout.Lines(fonts!, text.Value, text.Wrap, width, px, lines);
        return lineCache[key] = lines.ToArray();
    }

    /// <summary>A world point under the current camera, in screen pixels from the top left.</summary>
    private XVector2 ToScreen(XVector2 worldPoint)
    {
        var clip = XVector2.Transform(worldPoint, worldToClip);
        var screen = world!.Screen;
        return new XVector2((clip.X + 1) * 0.5f * screen.Width, (1 - clip.Y) * 0.5f * screen.Height);
    }

    /// <summary>The letterbox or pillarbox bars around a camera's view, in screen pixels.</summary>
    private void Bars(Camera cam)
    {
        var screen = world!.Screen;
        var (vx, vy, vw, vh) = cam.Viewport;
        if (vw >= screen.Width - 0.5f && vh >= screen.Height - 0.5f) return;
        batch.SetScissor(null);
        batch.SetStencil(StencilMode.None);
        batch.SetTransform(screenToClip);
        float sw = screen.Width, sh = screen.Height;
        var bar = cam.BarColor is { } own ? Premultiply(own.WithAlpha(1)) : Letterbox;
        Solid(new Bounds(NVector2.Zero, new NVector2(sw, vy)), bar);
        Solid(new Bounds(new NVector2(0, vy + vh), new NVector2(sw, sh)), bar);
        Solid(new Bounds(new NVector2(0, vy), new NVector2(vx, vy + vh)), bar);
        Solid(new Bounds(new NVector2(vx + vw, vy), new NVector2(sw, vy + vh)), bar);
    }

    private void Solid(Bounds b, XColor colour) =>
        batch.Quad(batch.White, new XVector2(b.Min.X, b.Max.Y), new XVector2(b.Max.X, b.Max.Y), new XVector2(b.Min.X, b.Min.Y),
            new XVector2(b.Max.X, b.Min.Y), XVector2.Zero, XVector2.One, colour, colour.A == 255 ? QuadLook.Opaque : QuadLook.Blended);

    internal static XColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new XColor(c.R * a, c.G * a, c.B * a, a);
    }

    // A soft white disc for particles that have no picture.
    private static Texture2D MakeDot(GraphicsDevice device, int size)
    {
        var data = new XColor[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0, 1);
                data[y * size + x] = new XColor(a, a, a, a);
            }
        }
        var tex = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        tex.SetData(data);
        return tex;
    }

    public void Dispose()
    {
        batch.Dispose();
        dot.Dispose();
        pictures.Dispose();
        fonts?.Fonts.Dispose();
    }
}
