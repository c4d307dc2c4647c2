using System.Collections.Concurrent;
using System.Numerics;
using Engine;

namespace FrostyKitchen.Desktop.Rendering;

/// <summary>
/// Pictures about to be shown: those under an object the game is about to switch on (the next step's
/// popup), and those a scene about to be loaded opens with, found by building that scene apart on a worker
/// thread. They are asked of the picture cache ahead of need and kept while they are still to come.
/// </summary>
internal sealed class Forecasts(PictureCache pictures)
{
    /// <summary>Frames a just-loaded scene's pictures are kept for before they must be drawn to stay.</summary>
    public const int ScenePrewarmFrames = 120;

    // A forecast's rasters are kept this long after each renewal; forecasts are renewed until shown.
    private const int KeepFrames = 600;
    private const int RenewEvery = 240;
    private const int SceneKeepFrames = 1200;
    private const int GiveUpFrames = 60 * 60 * 10;

    private readonly List<Pending> pending = new();
    // With the view of the previewed scene's camera: the scene may be framed otherwise than the one playing now.
    private readonly ConcurrentQueue<(List<(Sprite Sprite, float PixelsPerUnit)> Pictures, Vector2 View)> previewed = new();
    private long frame;
    private string? lastScene;
    private long lastSceneFrame;

    public void Objects(SceneObject root, Camera? camera)
    {
        var list = new List<(Sprite, float)>(PicturesOf(Under(root), camera));
        foreach (var (sprite, ppu) in list) pictures.Prepare(sprite, ppu, Urgency.Soon, KeepFrames);
        pending.Add(new Pending(root, list, frame));
    }

    public void Scene(World world, string name)
    {
        // Told again during the fade that follows: one preview is enough.
        if (name == lastScene && frame - lastSceneFrame < SceneKeepFrames / 2) return;
        lastScene = name;
        lastSceneFrame = frame;
        // Building a whole scene takes longer than a frame has.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                using var preview = world.Scenes.Preview(name);
                if (preview is not null)
                {
                    var view = preview.MainCamera is { Viewport: var v } ? new Vector2(v.Width, v.Height) : Vector2.Zero;
                    previewed.Enqueue((new List<(Sprite, float)>(PicturesOf(preview.ShownObjects(), preview.MainCamera)), view));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A scene that cannot be previewed gets its pictures when it loads.
            }
        });
    }

    /// <summary>Once a frame: previews that are ready are asked for, and forecasts still to come are kept.</summary>
    public void Renew(World? world)
    {
        frame++;
        while (previewed.TryDequeue(out var scene))
            foreach (var (sprite, ppu) in scene.Pictures) pictures.Prepare(sprite, ppu, Urgency.Soon, SceneKeepFrames, scene.View);
        if (frame % RenewEvery != 0) return;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            // Once shown, its pictures stay by being drawn; a forecast that never comes true ends with its object.
            if (!EngineObject.Exists(p.Root) || p.Root.ActiveInHierarchy || frame - p.Since > GiveUpFrames)
            {
                pending.RemoveAt(i);
                continue;
            }
            foreach (var (sprite, ppu) in p.Pictures) pictures.Prepare(sprite, ppu, Urgency.Soon, KeepFrames);
        }
    }

    /// <summary>The pictures the objects draw, each with the screen pixels per world unit of the picture it is drawn at.</summary>
    public static IEnumerable<(Sprite Sprite, float PixelsPerUnit)> PicturesOf(IEnumerable<SceneObject> objects, Camera? camera)
    {
        if (camera is null) yield break;
        float cameraPixels = WorldRenderer.CameraPixels(camera);
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer { Sprite: { } s } r:
                        yield return (s, WorldRenderer.PixelsPerPicture(r.Transform.LocalToWorld,
                            r.DrawMode == SpriteDrawMode.Revealed ? r.FullSize : r.DrawnSize, s, cameraPixels, r.DrawMode));
                        break;
                    case SpriteMask { Sprite: { } s } m:
                        yield return (s, WorldRenderer.PixelsPerPicture(m.Transform.LocalToWorld, s.Size, s, cameraPixels, SpriteDrawMode.Simple));
                        break;
                    case Image { Sprite: { } s } i when i.Canvas is { } canvas:
                        yield return (s, ImagePixels(i, s, canvas, canvas.Camera ?? camera));
                        break;
                    case ParticleSystem { Settings.Sprite: { } s } ps:
                        yield return (s, WorldRenderer.ParticlePixels(ps.Settings, s, cameraPixels));
                        break;
                    case TrailRenderer { Sprite: { } s } t:
                        yield return (s, WorldRenderer.TrailPixels(t, s, cameraPixels));
                        break;
                }
            }
        }
    }

    // A canvas that has not been laid out yet (an object still off) is placed as it will be: over its camera's view.
    private static float ImagePixels(Image image, Sprite sprite, Canvas canvas, Camera camera)
    {
        var view = camera.ViewSize;
        float k = MathF.Min(view.X / canvas.ReferenceResolution.X, view.Y / canvas.ReferenceResolution.Y);
        Matrix4x4.Invert(canvas.Transform.LocalToWorld, out var fromCanvas);
        var m = image.Transform.LocalToWorld * fromCanvas * Matrix4x4.CreateScale(k, k, 1);
        var (min, max) = WorldRenderer.PictureRect(image, sprite);
        return WorldRenderer.PixelsPerPicture(m, max - min, sprite, WorldRenderer.CameraPixels(camera), SpriteDrawMode.Simple);
    }

    private static IEnumerable<SceneObject> Under(SceneObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    private sealed record Pending(SceneObject Root, List<(Sprite Sprite, float PixelsPerUnit)> Pictures, long Since);
}
