using Engine;
using Engine.Hosting;
using FrostyKitchen.Guide;
using FrostyKitchen.Services;

namespace FrostyKitchen;

/// <summary>Sets a world up as the game: its sorting layers, colours and scenes, and starts it.</summary>
public static class FrostyKitchenGame
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Splash";

    public const string Title = "Frosty Kitchen";

    /// <summary>The game as a host runs it, with its demo.</summary>
    public static GameDefinition Definition { get; } = new(Title, Setup, Start, FirstScene, world => new DemoPlayer(world, FirstScene));

    /// <summary>Registers everything the game needs in a new world.</summary>
    public static void Setup(World world)
    {
        SharedValues.ResetAll();
        world.SortingLayers.Declare("Background", "Default", "Drag", "Front");
        Flavours.RegisterRecolours(world.Resources);
        Scenes.SceneCatalog.RegisterAll(world.Scenes.Registry);
        world.Resources.Register(Ads.RateGame.SettingsName, () => Ads.RatePopupData.Create(world));
        world.Application.Quitting += () => KeepsakeSaves.WaitForAll(world);
        GuideHands.Create(world);
    }

    /// <summary>
    /// Loads the first scene (or the one asked for on the command line). A run that starts elsewhere gets
    /// the advert service and the music keeper first, as the first scene would have made them.
    /// </summary>
    public static void Start(World world, string? scene = null)
    {
        scene ??= FirstScene;
        if (scene != FirstScene) KeptObjects.Add(name => world.CreateObject(name));
        world.Scenes.LoadNow(scene, replacing: true);
    }
}
