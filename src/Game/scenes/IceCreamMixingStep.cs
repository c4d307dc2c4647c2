using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Scenes;

/// <summary>
/// Scene data of the ice-cream line's first step: its root "Mixing" (the ingredient containers are its
/// children), the shared bowl, and the step's controller on the main camera.
/// </summary>
internal static class IceCreamMixingStep
{
    public static void Build(LineBuild line)
    {
        line.AddStep("Mixing", line.Root.Child("Mixing"));

        // The bowl passes from the bowl step through cutting and stirring to the cooking step. Its first
        // child holds the four in-bowl pictures and then the mixture holder (child 4).
        var bowl = Props.Bowl(line.Root, -12f, -1.11f, new[] { "milk", "cream", "sugar", "condensed" });
        bowl.Add<BoxCollider>(c => { c.Size = new Vector2(2.8f, 2.4f); c.Offset = new Vector2(0, 0.1f); c.IsTrigger = true; c.Enabled = false; });
        bowl.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        bowl.Add<IceCreamBowlCollision>();
        line.Bowl = bowl;
    }
}
