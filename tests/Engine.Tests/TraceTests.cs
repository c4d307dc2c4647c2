/*
 * Drives a two-scene headless world through a sound, an activation, a setting, a log line and a
 * change of scene, with the trace going to a string. The output is then split into lines, each
 * parsed as JSON, and checked for the order of events and the fields they carry. The writer is
 * attached while the world is being set up, before the first scene is started, so the load of A is
 * the first event.
 */
using System.Text.Json.Nodes;

namespace Engine.Tests;

public class TraceTests
{
    [Fact]
    public void Each_event_is_one_json_line_with_time_frame_and_its_own_fields()
    {
        var lines = new StringWriter();
        using var host = new HeadlessHost(w =>
        {
            w.Trace.Writer = lines;
            w.Scenes.Registry.Register("A", s =>
            {
                s.Root("Popup").Inactive();
                s.Root("Pop").Add<AudioSource>(a => a.Clip = "pop.wav");
            });
            w.Scenes.Registry.Register("B", s => s.Root("b"));
        });
        host.Start("A");
        host.Frames(30);
        host.Get("Pop").GetComponent<AudioSource>()!.Play();
        // Popup was built inactive, so this switch is a real change of state and gives one
        // "active" event.
        host.GetAny("Popup").SetActive(true);
        host.World.Settings.SetInt("FirstTimeGamePlay", 1);
        host.World.Log.Warn("hello");
        host.World.Scenes.Load("B");
        host.Frames();

        // The test's sound file does not exist: the warning about it is a log event too, left out here.
        var events = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!)
            .Where(e => !(e["event"]!.GetValue<string>() == "log" && e["message"]!.GetValue<string>().Contains("pop.wav")))
            .ToList();
        Assert.Equal(new[] { "scene-loaded", "sound", "active", "setting", "log", "scene-unloaded", "scene-loaded" },
            events.Select(e => e["event"]!.GetValue<string>()));
        Assert.All(events, e => Assert.NotNull(e["t"]));
        // Event 1 is the sound, played after 30 frames: at 60 frames a second that is 30 / 60 =
        // 0.5 seconds.
        Assert.Equal(0.5, events[1]["t"]!.GetValue<double>(), 3);
        Assert.Equal(30, events[1]["frame"]!.GetValue<long>());
        Assert.Equal("Pop", events[1]["name"]!.GetValue<string>());
        Assert.Equal("play", events[1]["action"]!.GetValue<string>());
        Assert.Equal("Popup", events[2]["path"]!.GetValue<string>());
        Assert.True(events[2]["active"]!.GetValue<bool>());
        Assert.Equal(("FirstTimeGamePlay", 1), (events[3]["key"]!.GetValue<string>(), events[3]["value"]!.GetValue<int>()));
        Assert.Equal("hello", events[4]["message"]!.GetValue<string>());
        Assert.Equal("A", events[5]["scene"]!.GetValue<string>());
    }
}
