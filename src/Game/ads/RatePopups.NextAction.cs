using FrostyKitchen.Guide;

namespace FrostyKitchen.Ads;

// The rate popups wait for a grown-up's answer; the guide shows only the answer that asks again later.

public sealed partial class StarsPopup : INextAction
{
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Press(ButtonOf(notNowButton), out var later)) into.Add(later);
    }
}

public sealed partial class YesNoPopup : INextAction
{
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Press(ButtonOf(laterButtonText), out var later)) into.Add(later);
    }
}
