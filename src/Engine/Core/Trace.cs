using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// When switched on, one JSON line per event: <c>t</c> (game seconds), <c>frame</c>, <c>event</c>, and the
/// event's own fields. Events: scene-loaded, scene-unloaded (scene), active (path, active), sound (name,
/// action), setting (key, value), log (message), advert (kind, unit, action, npa).
/// </summary>
public sealed class Trace
{
    private readonly World world;
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(512);

    internal Trace(World world) => this.world = world;

    /// <summary>Where the lines go; empty means the trace is off.</summary>
    public TextWriter? Writer { get; set; }

    public bool IsOn => Writer is not null;

    internal void SceneEvent(string evt, string scene)
    {
        if (Writer is null) return;
        Emit(evt, w => w.WriteString("scene", scene));
    }

    // The hot events build their lines apart, so that with the trace off a switch or a sound makes no garbage.
    internal void Active(SceneObject o, bool active)
    {
        if (Writer is not null) EmitActive(o, active);
    }

    private void EmitActive(SceneObject o, bool active) =>
        Emit("active", w => { w.WriteString("path", o.Path); w.WriteBoolean("active", active); });

    internal void Sound(string name, string action)
    {
        if (Writer is not null) EmitSound(name, action);
    }

    private void EmitSound(string name, string action) =>
        Emit("sound", w => { w.WriteString("name", name); w.WriteString("action", action); });

    internal void Setting(string key, object? value)
    {
        if (Writer is null) return;
        Emit("setting", w =>
        {
            w.WritePropertyName("key");
            w.WriteStringValue(key);
            w.WritePropertyName("value");
            switch (value)
            {
                case null: w.WriteNullValue(); break;
                case int i: w.WriteNumberValue(i); break;
                case float f: w.WriteNumberValue(f); break;
                default: w.WriteStringValue(value.ToString()); break;
            }
        });
    }

    /// <summary>A step of an advert: its kind, its ad unit, what happened, and whether it was asked for as not personalised.</summary>
    public void Advert(string kind, string unit, string action, bool npa)
    {
        if (Writer is null) return;
        Emit("advert", w =>
        {
            w.WriteString("kind", kind);
            w.WriteString("unit", unit);
            w.WriteString("action", action);
            w.WriteBoolean("npa", npa);
        });
    }

    internal void LogEvent(string message)
    {
        if (Writer is null) return;
        Emit("log", w => w.WriteString("message", message));
    }

    private void Emit(string evt, Action<Utf8JsonWriter> fields)
    {
        buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(world.Time.GameTime, 4));
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteString("event", evt);
            fields(w);
            w.WriteEndObject();
        }
        Writer!.WriteLine(Encoding.UTF8.GetString(buffer.WrittenSpan));
        Writer.Flush();
    }
}
