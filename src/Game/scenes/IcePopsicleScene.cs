using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The fruit-ice line. Everything lies under the line root "Ice Making", whose child is the main camera;
/// each step is a popup under it. Steps hand over by switching popups.
/// </summary>
internal static class IcePopsicleScene
{
    public const string Name = "Ice Popsicle";
    public const string LineRoot = Kitchen.FruitIceRoot;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var r = s.World.Resources;
        var line = LineBuild.Kitchen(s, LineRoot, iceCream: false);
        var root = line.Root;

        var blackBg = root.Child("Black Bg").Inactive();
        blackBg.Picture("kitchen/backdrop-slicing", 5, "Background").Color = Color.Invisible;

        // The bowl is shared by the cutting and mixing steps, so it lies outside both popups.
        var bowl = Props.Bowl(s, root, -12f, -1.01f, new[] { "water", "sugar", "honey" });
        bowl.Contents.ExpectChild(Kitchen.BowlChildren.FruitIceMixtures, bowl.Mixtures);
        // The jug stands just right of where the bowl comes to rest: the drop area stops short of it.
        bowl.Bowl.Add<BoxCollider>(c => { c.Size = new Vector2(2.4f, 2.4f); c.Offset = new Vector2(-0.2f, 0.1f); c.IsTrigger = true; c.Enabled = false; });
        bowl.Bowl.Add<IceBowlCollision>();
        var ind = Props.Indicator(s, root, "Indicator", 0.9f, 0.4f, 3.2f);
        root.Child(Cues.Shine, -2.84f, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 1));

        line.Bowl = bowl;
        IceCuttingStep.Build(line, blackBg, ind);
        IceMixingStep.Build(line);
        FillingStep.Build(line);
        DecorationStep.Build(line);
        line.Finish();
    }
}
