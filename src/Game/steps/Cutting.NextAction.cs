using Engine;
using FrostyKitchen.Guide;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Steps;

// What the two cutting steps wait for. The slicing between the flavour and the juicer or the spoon is the
// slicing stage's own.

public sealed partial class IceCutting : INextAction
{
    /// <summary>The group of the six flavour buttons.</summary>
    public const string FlavourChoice = "flavour";

    /// <summary>A flavour, then the juicer's cap, the plate onto the juicer, its button, and the jug onto the bowl.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (grid!.ActiveInHierarchy)
        {
            Ready.Buttons(gridContent!, FlavourChoice, into);
            return;
        }
        if (Ready.Tap(capJuicer, out var cap)) into.Add(cap);
        else if (Ready.Tool<PlateDrag>(plate) && Ready.Collider(juicer) && Ready.Drag(plate!, juicer!, out var load)) into.Add(load);
        else if (Ready.Tap(buttonJuicer, out var press)) into.Add(press);
        else if (Ready.Tool<IceJuicerDrag>(jug) && Ready.Collider(bowl) && Ready.Drag(jug!, bowl!, out var pour)) into.Add(pour);
    }
}

public sealed partial class IceCreamCutting : INextAction
{
    /// <summary>A flavour, then the spoon to pick up, then the stirring until the mixture shows.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (grid!.ActiveInHierarchy)
        {
            Ready.Buttons(gridContent!, IceCutting.FlavourChoice, into);
            return;
        }
        StirringSpoon.Add(stirrer, startMixing, into);
    }
}

/// <summary>The spoon of the two stirring steps: tapped to pick it up, then held and moved round over the bowl.</summary>
internal static class StirringSpoon
{
    /// <summary>Where the spoon stirs (the stirring tool's area, in world units).</summary>
    public static readonly Bounds StirringArea = new(
        new(MixingSpoonDrag.MinX, MixingSpoonDrag.MinY), new(MixingSpoonDrag.MaxX, MixingSpoonDrag.MaxY));

    public static void Add(SceneObject? spoon, bool stirring, List<NextAction> into)
    {
        if (spoon is null || !spoon.ActiveInHierarchy) return;
        if (!stirring)
        {
            if (spoon.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true } && Ready.Tap(spoon, out var pick)) into.Add(pick);
            return;
        }
        if (spoon.GetComponent<MixingSpoonDrag>() is not { IsActiveAndEnabled: true } ||
            spoon.GetComponent<PolygonCollider>() is not { IsActiveAndEnabled: true } grip) return;
        var at = grip.Bounds.Center;
        into.Add(new NextAction(Gesture.Hold, spoon, at, at) { Area = StirringArea });
    }
}
