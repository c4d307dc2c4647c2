using FrostyKitchen.Guide;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.FrontEnd;

// What each screen of the front end waits for. The exit question, the parents' gate and the question
// before Home show only their way back: the guide never leads out of the game, nor into the parents' corner.

public sealed partial class MainMenu : INextAction
{
    /// <summary>The play button, once the intro has woken it and no notice or popup covers it.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (privacyPolicyPopup is { ActiveInHierarchy: true } || exitPopup is { ActiveInHierarchy: true }) return;
        if (Ready.Press(playButton, out var play)) into.Add(play);
    }
}

public sealed partial class PrivacyPolicyController : INextAction
{
    /// <summary>The tick that confirms the notice.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Press(okButton, out var ok)) into.Add(ok);
    }
}

public sealed partial class ExitPopup : INextAction
{
    /// <summary>"No": back to the menu.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Press(btnNo, out var no)) into.Add(no);
    }
}

public sealed partial class ParentalGate : INextAction
{
    public const string CloseButton = "Close Button";

    /// <summary>"Not now": the gate is for grown-ups.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Press(Ready.Child(SceneObject, CloseButton), out var close)) into.Add(close);
    }
}

public sealed partial class LevelSelection : INextAction
{
    /// <summary>The group of the two line pictures.</summary>
    public const string LineChoice = "line";

    /// <summary>Either line's picture, once the intro has switched their tap areas on; each names its line's scene.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (Ready.Tap(ice, out var a)) into.Add(a with { Group = LineChoice, Choice = IceScene });
        if (Ready.Tap(iceCream, out var b)) into.Add(b with { Group = LineChoice, Choice = IceCreamScene });
    }
}

public sealed partial class HomeQuestion : INextAction
{
    /// <summary>The cross: stay where the game was.</summary>
    public void AddNextActions(List<NextAction> into)
    {
        if (IsAsking && Ready.Press(Ready.Child(SceneObject, HomeParts.StayName), out var stay)) into.Add(stay);
    }
}
