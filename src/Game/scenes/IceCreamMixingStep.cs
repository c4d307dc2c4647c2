using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;
using FrostyKitchen.Services;
using FrostyKitchen.Steps;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the ice-cream line's first step: its root "Mixing" with the milk, cream, sugar and
/// condensed milk on the counter (in the order they go in), the shared bowl, and the step's controller on
/// the main camera.
/// </summary>
internal static class IceCreamMixingStep
{
    /// <summary>
    /// How far above its position the bowl is drawn. The cutting step keeps the bowl at y −5.34, near the
    /// bottom edge, through the slicing and the stirring, and the cooking carries it up to y 1.5 to pour:
    /// drawn this much higher it stands whole in the view at both, in front of the counter as the stove
    /// does while it is stirred, and over the pot when it pours. Drawn any higher, it would leave the top
    /// of the view on its way to pouring. In cooking it rests on a shelf beside the stove.
    /// </summary>
    public static readonly Vector2 BowlDrawnAt = new(0, 2.0f);

    /// <summary>Where the bowl is drawn on the counter in this step, the containers pouring into it.</summary>
    public const float CounterY = -1.11f;

    public static void Build(LineBuild line)
    {
        var s = line.Scene;
        var r = line.Art;
        var mixing = line.AddStep(Kitchen.Mixing, line.Root.Child(Kitchen.Mixing));

        // The bowl passes from the bowl step through cutting and stirring to the cooking step. Its contents
        // hold the four in-bowl pictures and then the mixture holder.
        var bowl = Props.Bowl(s, line.Root, -12f, CounterY - BowlDrawnAt.Y, new[] { "milk", "cream", "sugar", "condensed" },
            drawnAt: BowlDrawnAt);
        bowl.Contents.ExpectChild(Kitchen.BowlChildren.IceCreamMixtures, bowl.Mixtures);
        bowl.Bowl.Add<BoxCollider>(c =>
        {
            c.Size = new Vector2(2.8f, 2.4f);
            c.Offset = BowlDrawnAt + new Vector2(0, 0.1f);
            c.IsTrigger = true;
            c.Enabled = false;
        });
        bowl.Bowl.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        bowl.Bowl.Add<IceCreamBowlCollision>();
        line.Bowl = bowl;
        // The stirring fades the chosen flavour in over the ingredients, and the cooking pours it out by
        // its height: the layers stand full height and start transparent.
        var (_, cream, sugar, condensed) = (bowl.Ingredients[0], bowl.Ingredients[1], bowl.Ingredients[2], bowl.Ingredients[3]);
        // Low enough in the bowl that the stirred mixture covers them whole.
        cream.Transform.LocalPosition = new Vector3(-0.45f, 0.36f, 0);
        sugar.Transform.LocalPosition = new Vector3(-0.45f, 0.44f, 0);
        condensed.Transform.LocalPosition = new Vector3(0.55f, 0.34f, 0);
        foreach (var layer in bowl.Layers)
        {
            layer.Transform.LocalScale = Vector3.One;
            layer.GetComponent<SpriteRenderer>()!.Color = Color.Invisible;
        }

        var containers = new[] { 3, 4, 1, 5 }.Select((kind, i) => IceMixingStep.Container(s, mixing, kind, 3.0f + 1.3f * i)).ToList();
        var ind = IceMixingStep.BowlGlow(mixing);
        foreach (var c in containers) c.GetComponent<BowlIngredientsDrag>()!.ind = ind;
        mixing.Child(Cues.Stars, 0, -0.2f).Add<ParticleSystem>(p => p.Settings = SparkleBursts.Burst(r, 2));

        var step = line.Camera.Add<IceCreamPopsicleMaking>();
        step.bowl = bowl.Bowl;
        step.ind = ind;
        step.bowlIngredients = containers;
        step.inbowlIngredients = bowl.Ingredients.ToList();
        step.mixing = mixing;
        line.Link(() => step.cutting = line.Step(Kitchen.CuttingStep));
    }
}
