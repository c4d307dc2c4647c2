using System.Numerics;
using Engine;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the ice-cream line's cutting and stirring step: the popup "Cutting Step" holding the
/// controller object "Cutting Popup", whose children are the dark backdrop, the interface with the
/// flavour chooser, the slicing stage, the stirring indicator (which the spoon's tool shows) and the spoon.
/// </summary>
internal static class IceCreamCuttingStep
{
    /// <summary>Where the spoon waits, standing in the bowl: inside the stirring area's width, so its hop lands it in the bowl.</summary>
    public static readonly Vector2 SpoonRest = new(0.45f, 0.3f);

    /// <summary>Where the bowl is drawn while it waits for the spoon: the step keeps it at (0, −5.34).</summary>
    public static readonly float StirredBowlY = -5.34f + IceCreamMixingStep.BowlDrawnAt.Y;

    /// <summary>
    /// How far below its position the spoon is drawn. The stirring keeps the spoon's position in a fixed area
    /// (y −0.49 to −0.06) well above the bowl; hanging this far down, the spoon hopped in (to −0.39) has
    /// its picture's centre 0.72 above the bowl's, its head deep in the mixture, and stirred anywhere in the
    /// area its head stays in the bowl.
    /// </summary>
    public static readonly float SpoonHangs = -0.39f - (StirredBowlY + 0.72f);

    public static void Build(LineBuild line)
    {
        var s = line.Scene;
        var r = line.Art;
        var bowl = line.Bowl!;

        var popup = line.AddStep(Kitchen.CuttingStep, line.Root.Child(Kitchen.CuttingStep).Inactive());
        var controller = popup.Child(Kitchen.CuttingPopup);
        var cutting = controller.Add<IceCreamCutting>();

        var blackBg = controller.Child("Black Bg").Inactive();
        blackBg.Picture("kitchen/backdrop-slicing", 19).Color = Color.Invisible;

        var canvas = controller.Child("Canvas").With<Canvas>(c => c.SortingOrder = 1);
        var stage = SlicingStageData.Build(s, controller, canvas, cutting.afterCuttingOfFruits);

        var indicator = controller.Child("Stirring Indicator", 0.19f, StirredBowlY + 0.49f).Inactive();
        indicator.Picture("cooking/stir-hint", 19);
        var pulse = new AnimationClip("Pulse", 1.2f, loop: true)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1f), new Keyframe(0.6f, 1.08f), new Keyframe(1.2f, 1f))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 0.95f), new Keyframe(0.6f, 0.6f), new Keyframe(1.2f, 0.95f));
        indicator.Add<Animator>(a => a.Controller = new AnimatorController("Pulse").State("Pulse", pulse));
        controller.ExpectChild(Kitchen.CuttingPopupChildren.StirringIndicator, indicator);

        var spoon = controller.Child("Stirrer", SpoonRest.X, SpoonRest.Y);
        spoon.Picture("tools/spoon", 13).Sprite = Hanging(r, "tools/spoon");
        spoon.Add<BoxCollider>(c => { c.Size = new Vector2(1.1f, 3.0f); c.Offset = new Vector2(0, -SpoonHangs); c.Enabled = false; });
        Hints.Spoon(controller, spoon, new Vector2(0.05f, 0.6f - SpoonHangs), new Vector2(0f, 0.5f - SpoonHangs));

        // The spoon stirs at order 13, inside the bowl: the bowl's back goes below it, the in-bowl
        // pictures, the mixture and the front stay above it.
        bowl.Bowl.GetComponent<SpriteRenderer>()!.OrderInLayer = 12;
        foreach (var layer in bowl.Layers)
        {
            // The stirring brings the layer in from transparent at its full height.
            layer.Transform.LocalScale = Vector3.One;
            layer.GetComponent<SpriteRenderer>()!.Color = Color.Invisible;
            layer.Add<Animator>(a => { a.Controller = new AnimatorController("Stirring").State("Stirring", Swirl()); a.Enabled = false; });
        }

        var stir = Flavours.Names.Select(n => Hanging(r, IceMixingStep.SpoonStirArt(n))).ToArray();
        var done = Flavours.Names.Select(n => Hanging(r, IceMixingStep.SpoonDoneArt(n))).ToArray();
        var chooser = Props.FlavourChooser(s, canvas, flavour =>
        {
            // The spoon shows the chosen flavour on it while it stirs and when it is done.
            cutting.stirrer2 = stir[flavour];
            cutting.stirrer3 = done[flavour];
            stage.FillBucket(flavour);
            cutting.selectFruit(stage.Fruits[flavour]);
            cutting.inPlateFruits(bowl.Layers[flavour]);
        });

        cutting.blackBg = blackBg;
        cutting.rack1 = line.Rack1;
        cutting.rack2 = line.Rack2;
        cutting.hanger = line.Hanger;
        cutting.nextBtn = stage.NextButton;
        cutting.stirrer = spoon;
        cutting.bowl = bowl.Bowl;
        cutting.grid = chooser.Grid;
        cutting.gridContent = chooser.Row;
        cutting.cuttingStuff = stage.Root;
        cutting.fruitScript = stage.Spawner;
        cutting.stirrer1 = Hanging(r, "tools/spoon-up");
        cutting.stirrer2 = stir[0];
        cutting.stirrer3 = done[0];
        cutting.fruitMixtures = bowl.Layers.ToList();
        cutting.cuttingPopup = popup;
        line.Link(() => cutting.cookingPopup = line.Step(Kitchen.CookingPopup));
    }

    /// <summary>A picture of the spoon, hanging from its position as the stirring needs.</summary>
    private static Sprite Hanging(Resources r, string art) => Props.Offset(r, art, new Vector2(0, -SpoonHangs));

    /// <summary>The mixture's surface sways while the spoon stirs it; switched off, it settles back as it was.</summary>
    private static AnimationClip Swirl() => new AnimationClip("Stirring", 0.8f, loop: true)
        .Track("", AnimatedProperty.ScaleX, new Keyframe(0, 1f), new Keyframe(0.2f, 1.025f), new Keyframe(0.6f, 0.975f), new Keyframe(0.8f, 1f))
        .Track("", AnimatedProperty.LocalX, new Keyframe(0, 0f), new Keyframe(0.2f, 0.03f), new Keyframe(0.6f, -0.03f), new Keyframe(0.8f, 0f));
}
