using FrostyKitchen.Guide;

namespace FrostyKitchen.Ads;

public sealed partial class HouseAdvertStage : INextAction
{
    /// <summary>An advert over the game waits for its close button (a tap on the advert opens nothing, but is no lesson).</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (fullScreen is not null && Ready.Press(close.SceneObject, out var shut)) into.Add(shut);
    }
}
