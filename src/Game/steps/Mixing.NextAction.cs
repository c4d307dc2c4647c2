using FrostyKitchen.Guide;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Steps;

// What the two bowl steps wait for: the next container onto the bowl, and in the fruit-ice line the spoon.

public sealed partial class IceMixing : INextAction
{
    public void AddNextActions(List<NextAction> into)
    {
        if (!IngredientsPouring.Add(bowlIngredients, bowl, into)) StirringSpoon.Add(stirrer, startMixing, into);
    }
}

public sealed partial class IceCreamPopsicleMaking : INextAction
{
    public void AddNextActions(List<NextAction> into) => IngredientsPouring.Add(bowlIngredients, bowl, into);
}

internal static class IngredientsPouring
{
    /// <summary>The container whose turn it is, onto the bowl; true while containers are left to pour.</summary>
    public static bool Add(List<Engine.SceneObject> containers, Engine.SceneObject? bowl, List<NextAction> into)
    {
        if (containers.Count == 0) return false;
        var next = containers[0];
        if (Ready.Tool<BowlIngredientsDrag>(next) && Ready.Collider(bowl) && Ready.Drag(next, bowl!, out var pour)) into.Add(pour);
        return true;
    }
}
