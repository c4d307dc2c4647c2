using FrostyKitchen.Guide;
using FrostyKitchen.Interaction;

namespace FrostyKitchen.Steps;

public abstract partial class MoldFillingStep : INextAction
{
    /// <summary>The group of the three mold buttons.</summary>
    public const string MoldChoice = "mold";

    /// <summary>
    /// A mold, then the vessel onto it, the freezer's door, the filled mold into the freezer, the freezer's
    /// button, and the next button once the popsicle is frozen.
    /// </summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (grid!.ActiveInHierarchy)
        {
            Ready.Buttons(grid, MoldChoice, into);
            return;
        }
        if (fillMold || fillProgressBar) return;
        var mold = Ready.Child(SceneObject, Decoration.selectedMold ?? "");
        if (mold is not null && fillingSyrup is null)
        {
            if (Ready.Collider(mold) && Ready.Drag(Vessel, mold, out var pour)) into.Add(pour);
            return;
        }
        if (Ready.Tap(freezerDoor, out var door)) into.Add(door);
        else if (mold is not null && Ready.Tool<IceCreamMoldDrag>(mold) && Ready.Collider(freezer) && Ready.Drag(mold, freezer!, out var carry))
            into.Add(carry);
        else if (Ready.Tap(freezerButton, out var freeze)) into.Add(freeze);
        else if (Ready.Press(nextBtn, out var next)) into.Add(next);
    }
}
