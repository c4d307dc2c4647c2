/*
 * Plays whole run scripts and records what the world's ComingUp events announce on the way. Told
 * gathers the announcements and the tests compare their order and content.
 */
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>The steps and scene changes tell ahead what they will show, so that the window can make its pictures in time.</summary>
public class ComingUpTests
{
    private static (List<(string Name, bool ShownAlready)> Shown, List<string> Loads) Told(string script, string scene,
        Dictionary<string, string>? fill = null)
    {
        var shown = new List<(string, bool)>();
        var loads = new List<string>();
        // The handlers are attached in prepare, before the script plays, so the earliest
        // announcements are caught too. Whether the object is active is read at that very moment,
        // since it will be shown later.
        var (code, output, session) = ScriptRuns.Play(script, scene, fill: fill, prepare: w =>
        {
            w.ComingUp.Showing += o => shown.Add((o.Name, o.ActiveInHierarchy));
            w.ComingUp.Loading += loads.Add;
        });
        session.Dispose();
        Assert.True(code == 0, output);
        return (shown, loads);
    }

    [Fact]
    public void Each_step_of_the_fruit_ice_line_tells_of_the_next_while_it_is_still_hidden()
    {
        var (shown, _) = Told("ice-line-to-filling.script", IcePopsicleScene.Name, new() { ["FLAVOUR"] = "Kiwi" });
        // False in both pairs: the popup was still hidden when it was announced.
        Assert.Equal(new[] { ("Mixing Popup", false), ("Filling Molds", false) }, shown);
    }

    [Fact]
    public void The_next_scene_is_told_when_the_loading_bar_starts_and_when_the_menu_fades_out()
    {
        var (_, loads) = Told("first-run-to-ice-popsicle.script", SplashScene.Name);
        Assert.Equal(SplashScene.Next, loads[0]);
        Assert.Contains(LevelSelectionScene.Name, loads);
    }
}
