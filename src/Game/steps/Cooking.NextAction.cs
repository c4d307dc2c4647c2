using FrostyKitchen.Guide;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Steps;

public sealed partial class IceCreamCooking : INextAction
{
    /// <summary>The bowl onto the pot, then the stove's switch.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Tool<IceCreamBowlDrag>(bowl) && Ready.Drag(bowl!, pot!, out var pour)) into.Add(pour);
        else if (!fillProgressBar && Ready.Tap(stoveButton, out var cook)) into.Add(cook);
    }
}
