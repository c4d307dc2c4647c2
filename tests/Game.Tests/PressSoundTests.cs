using FrostyKitchen.FrontEnd;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>Every button a child presses answers with a sound.</summary>
public class PressSoundTests
{
    /// <summary>Places that are not the child's: the grown-ups' corner and the developers' bench and advert test.</summary>
    private static readonly string[] NotForChildren = { "Parents", "Tool Bench", "Ads Test" };

    /// <summary>
    /// Buttons that are no child's press: a backdrop that only stops presses behind a popup; an advert,
    /// which holds the game's sound while it covers it; and the grown-ups' door, which opens only to a long
    /// hold and says nothing to draw a child to it.
    /// </summary>
    private static bool IsNoChildsPress(SceneObject o) =>
        o.Path.StartsWith("House Adverts/", StringComparison.Ordinal) || o.Name == "Parents Button"
        || o.GetComponent<Image>() is { Size: { X: >= 1920, Y: >= 1080 } };

    public static TheoryData<string> Scenes() => new(SceneCatalog.Names.Except(NotForChildren));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_a_child_presses_sounds(string scene)
    {
        var silent = new List<string>();
        int buttons;
        using (var count = GameHost.Start(scene))
            buttons = count.World.AllObjects().Count(o => o.GetComponent<Button>() is not null);
        for (int i = 0; i < buttons; i++)
        {
            using var host = GameHost.Start(scene);
            host.World.Settings.SetInt(FrontEndKeys.FirstTimeGamePlay, 1);
            host.Frames();
            var o = host.World.AllObjects().Where(x => x.GetComponent<Button>() is not null).ElementAt(i);
            if (IsNoChildsPress(o)) continue;
            // The button's turn: shown, awake and at its full size, where the press lands on it.
            for (var t = o.Transform; t is not null; t = t.Parent) t.SceneObject.SetActive(true);
            host.Seconds(8);
            var button = o.GetComponent<Button>()!;
            button.Enabled = button.Interactable = true;
            o.Transform.LocalScale = Vector3.One;
            var at = HeadlessHost.CentreOf(o);
            if (host.World.Input.TopButtonAt(at) != button) o.Transform.Position = new Vector3(0, 0, o.Transform.Position.Z);
            at = HeadlessHost.CentreOf(o);
            Assert.Same(button, host.World.Input.TopButtonAt(at));
            int before = host.World.Audio.PlayLog.Count;
            host.TapAt(at);
            host.Frames();
            // A press that raises a cover over the game (the question before Home) holds the game's sound
            // while the cover asks; its answer is what sounds.
            if (host.World.Modal is not null) continue;
            if (host.World.Audio.PlayLog.Count == before) silent.Add(o.Path);
        }
        Assert.True(silent.Count == 0, "silent: " + string.Join(", ", silent));
    }
}
