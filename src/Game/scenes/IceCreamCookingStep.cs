using System.Numerics;
using Engine;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Scenes;

/// <summary>Scene data of the ice-cream line's cooking step: its popup, holding the controller object "Cooking", and the pot.</summary>
internal static class IceCreamCookingStep
{
    public static void Build(LineBuild line)
    {
        var popup = line.AddStep("Cooking Popup", line.Root.Child("Cooking Popup").Inactive());
        popup.Child("Cooking");

        // The pot is cooked in here and poured into the molds in the next step: it is detached to the scene
        // root when the cooking ends, so that it stays when this popup is hidden.
        var pot = Props.Pot(popup, 2.1f, -0.9f);
        pot.Add<BoxCollider>(c => { c.Size = new Vector2(3.2f, 2.4f); c.IsTrigger = true; c.Enabled = false; });
        pot.Add<Rigidbody>(b => b.BodyType = BodyType.Static);
        pot.Add<IceCreamPot>();
        line.Pot = pot;
    }
}
