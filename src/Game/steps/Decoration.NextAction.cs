using System.Numerics;
using Engine;
using FrostyKitchen.Guide;

namespace FrostyKitchen.Steps;

public sealed partial class Decoration : INextAction
{
    /// <summary>The menu's sticks button and the stick panel's scrolling row (scene names).</summary>
    public const string SticksButton = "Sticks Button", StickRow = "Grid Content";

    /// <summary>The groups of the decorations, and of the two buttons at the end.</summary>
    public const string StickChoice = "stick", SprinklesChoice = "sprinkles", SauceChoice = "sauce", EndChoice = "end";

    /// <summary>What the two end buttons choose: the menu, or the choice of line.</summary>
    public const string EndHome = "home", EndLines = "lines";

    // Where the five bites go, as parts of the popsicle's picture from its bottom left: both top corners
    // first (a bear's ears, the sauce over the top), then the middle and down both sides, so that the
    // hand's popsicle ends eaten.
    private static readonly Vector2[] BitePlaces = { new(0.28f, 0.86f), new(0.72f, 0.86f), new(0.5f, 0.6f), new(0.32f, 0.34f), new(0.66f, 0.2f) };

    /// <summary>
    /// While decorating: each decoration (a stick, a batch of sprinkles, a sauce), through its panel's button
    /// where the panel is closed, and the next button as the way on. While eating: a bite on the popsicle.
    /// At the end: the two end buttons.
    /// </summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (bite)
        {
            if (bites >= BitesToFinish)
            {
                if (Ready.Press(home, out var h)) into.Add(h with { Group = EndChoice, Choice = EndHome });
                if (Ready.Press(levelSelection, out var l)) into.Add(l with { Group = EndChoice, Choice = EndLines });
                return;
            }
            var picture = icecream!.GetComponent<SpriteRenderer>()!.Bounds;
            var at = picture.Min + picture.Size * BitePlaces[bites % BitePlaces.Length];
            into.Add(new NextAction(Gesture.Tap, icecream, at, at));
            return;
        }
        if (btnNext is not { ActiveInHierarchy: true }) return;
        AddSticks(into);
        AddSprinkles(into);
        AddSauces(into);
        if (Ready.Press(btnNext, out var next)) into.Add(next);
    }

    private void AddSticks(List<NextAction> into)
    {
        if (stickGrid!.ActiveInHierarchy)
        {
            // While the row scrolls in its buttons sleep: nothing to press yet.
            if (Ready.Child(stickGrid, StickRow) is { } row) Ready.Buttons(row, StickChoice, into, optional: true);
        }
        else if (Ready.Press(Ready.Child(mainGrid, SticksButton), out var open))
        {
            into.Add(open with { Group = StickChoice, Optional = true, Towards = true });
        }
    }

    private void AddSprinkles(List<NextAction> into)
    {
        if (sprinklesGrid!.ActiveInHierarchy) Ready.Buttons(sprinklesGrid, SprinklesChoice, into, optional: true);
        else if (Ready.Press(sprinklesButton, out var open)) into.Add(open with { Group = SprinklesChoice, Optional = true, Towards = true });
    }

    private void AddSauces(List<NextAction> into)
    {
        var panel = selectedMold switch { Kitchen.Mold1 => mold1, Kitchen.Mold2 => mold2, Kitchen.Mold3 => mold3, _ => null };
        if (panel is null) return;
        if (panel.ActiveInHierarchy) Ready.Buttons(ToppingButtons(panel), SauceChoice, into, optional: true);
        else if (toppingButton is { IsUsable: true } && Ready.Press(toppingButton.SceneObject, out var open))
            into.Add(open with { Group = SauceChoice, Optional = true, Towards = true });
    }
}
