using System.Text.Json;

namespace Engine.Hosting;

/// <summary>
/// The object tree of every loaded scene as JSON, for bug reports and scripted checks:
/// <c>{"frame", "time", "scenes": [{"name", "objects": [{"path", "active", "activeSelf", "components",
/// "position": [x, y, z], "rect": {"x", "y", "width", "height"} or null, "text": string or null}]}]}</c>.
/// Objects come in hierarchy order (each parent before its children, children in their order); the
/// rectangle is what the object draws or takes presses on, in world units from its bottom left corner;
/// the text is what its label says, so a screen's words can be checked without reading pixels.
/// </summary>
public static class SceneDump
{
    public static void Write(World world, string path)
    {
        using var stream = File.Create(path);
        Write(world, stream);
    }

    public static void Write(World world, Stream stream)
    {
        // Letters of every language as they are (the file is read by people and tools, never put in a page).
        var options = new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using var w = new Utf8JsonWriter(stream, options);
        w.WriteStartObject();
        w.WriteNumber("frame", world.Time.FrameCount);
        w.WriteNumber("time", Math.Round(world.Time.GameTime, 4));
        w.WriteStartArray("scenes");
        var persistent = world.Scenes.PersistentScene;
        if (persistent.Roots.Count > 0) WriteScene(w, persistent);
        foreach (var s in world.Scenes.Loaded) WriteScene(w, s);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteScene(Utf8JsonWriter w, Scene scene)
    {
        w.WriteStartObject();
        w.WriteString("name", scene.Name);
        w.WriteStartArray("objects");
        foreach (var o in scene.AllObjects()) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WriteBoolean("activeSelf", o.ActiveSelf);
        w.WriteStartArray("components");
        foreach (var c in o.Components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        var p = o.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        if (RectOf(o) is { } r)
        {
            w.WriteStartObject("rect");
            w.WriteNumber("x", Round(r.Min.X));
            w.WriteNumber("y", Round(r.Min.Y));
            w.WriteNumber("width", Round(r.Size.X));
            w.WriteNumber("height", Round(r.Size.Y));
            w.WriteEndObject();
        }
        else w.WriteNull("rect");
        if (o.GetComponent<Text>() is { } text) w.WriteString("text", text.Value);
        else w.WriteNull("text");
        w.WriteEndObject();
    }

    /// <summary>The picture's bounds, else the interface rectangle's, else the collider's.</summary>
    public static Bounds? RectOf(SceneObject o)
    {
        if (o.GetComponent<SpriteRenderer>() is { Sprite: not null } s) return s.Bounds;
        if (o.GetComponent<UIElement>() is { } ui) return ui.WorldRect;
        if (o.GetComponent<Collider>() is { } c) return c.Bounds;
        return null;
    }

    private static double Round(float v) => Math.Round(v, 4);
}
