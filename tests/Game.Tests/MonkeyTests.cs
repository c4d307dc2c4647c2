using FrostyKitchen.Scenes;

namespace FrostyKitchen.Tests;

/// <summary>
/// A child pressing anywhere, dragging anything and pressing back at random: whatever the order, no
/// component may throw and no road leads out of the game, in any scene of the game.
/// </summary>
public class MonkeyTests
{
    public static TheoryData<string, int> AllScenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in FrostyKitchen.Scenes.SceneCatalog.Names)
            foreach (int seed in new[] { 1, 2, 3 }) data.Add(name, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Random_presses_drags_and_back_keys_never_make_a_component_throw(string scene, int seed)
    {
        using var host = GameHost.Start(scene, seed: (ulong)seed);
        var loaded = new List<string>();
        host.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var random = new Random(seed);
        for (int action = 0; action < 400; action++)
        {
            RandomInput.Act(host, random);
            if (host.World.Application.QuitRequested) break;
        }
        host.AssertNoErrors();
        // Nothing a child does leads out of the game: no link opens, and the parents' corner stays behind its gate.
        Assert.Empty(host.World.Application.OpenedUrls);
        if (scene != ParentsScene.Name && scene != AdsTestScene.Name) Assert.DoesNotContain(ParentsScene.Name, loaded);
    }
}
