using System.Numerics;
using Engine;
using FrostyKitchen.Scenes;

namespace FrostyKitchen.Ads;

/// <summary>
/// The rate popup's settings record as the game ships it, with its templates: the full-screen canvas with
/// its dimmed backdrop, and the star popup (or the yes/no popup) that goes on it.
/// </summary>
public static class RatePopupData
{
    public const string StoreId = "kitchen.frosty.popsicles";
    public const int StarCount = 5;

    // Every state of the popup lasts as long as its closing, since closing times itself by the state
    // that is playing when the close is asked for.
    public const float StateSeconds = 0.4f;
    public const float OpenFrom = 0.3f;

    /// <summary>Each star's lit picture, which the popup switches.</summary>
    public const int LitChild = 0;

    /// <summary>
    /// A grown-up is asked only after the game has been enjoyed for a while: a few days, a few sessions and
    /// a few bomb games; asked to wait, it asks again only after a week and more play. The star popup, so
    /// that the bomb game goes on whatever is chosen.
    /// </summary>
    public static RateGameSettings Create(World world) => Create(world, RatePopupTypes.StarsPopup);

    public static RateGameSettings Create(World world, RatePopupTypes type) => new()
    {
        firstShowSettings = new DisplayConditions
        {
            useSessionsCount = true,
            minSessiosnCount = 3,
            useCustomEvents = true,
            minCustomEvents = 6,
            useInGameTime = true,
            gamePlayTime = 20,
            useRealTime = true,
            realTime = 48,
        },
        postponeSettings = new DisplayConditions
        {
            useSessionsCount = true,
            minSessiosnCount = 5,
            useCustomEvents = true,
            minCustomEvents = 10,
            useInGameTime = true,
            gamePlayTime = 40,
            useRealTime = true,
            realTime = 168,
        },
        googlePlayBundleID = StoreId,
        ratePopupCanvas = CanvasTemplate(world),
        popupGameObject = type == RatePopupTypes.StarsPopup ? StarsTemplate(world) : YesNoTemplate(world),
        ratePopupType = type,
        minStarsToSend = 4,
    };

    /// <summary>The canvas: a dimmed backdrop over everything, which takes every press.</summary>
    public static SceneObject CanvasTemplate(World world)
    {
        var canvas = world.CreateTemplate("Rate Popup Canvas");
        canvas.Add<Canvas>();
        canvas.Blocker(RatePopup.BackdropAlpha);
        return canvas;
    }

    public static SceneObject StarsTemplate(World world)
    {
        var popup = Popup(world, "Rate Popup");
        var controller = popup.Add<StarsPopup>();
        controller.mainText = popup.Label("Main Text", "", 0, 142, 900, 110, 50, Ui.Title);

        var stars = popup.Child("Stars", 0, 5);
        for (int i = 0; i < StarCount; i++)
        {
            var star = PlainButton(stars, "Star_" + i, "rate/star-empty", -300 + 150 * i, 0, 140, 140);
            var lit = star.UiImage("Lit", "rate/star-lit", 0, 0, 140, 140).SceneObject;
            lit.SetActive(false);
            star.ExpectChild(LitChild, lit);
        }
        controller.starsHolder = stars;

        controller.neverButton = Caption(PlainButton(popup, "Never Button", "ui/button-wide-red", -320, -185, 280, 112));
        controller.notNowButton = Caption(PlainButton(popup, "Later Button", "ui/button-wide", 0, -185, 280, 112));
        var send = PlainButton(popup, "Send Button", "ui/button-wide-green", 320, -185, 280, 112);
        controller.sendButton = Caption(send);
        controller.send = send.GetComponent<Button>();
        controller.send!.Interactable = false;
        return popup;
    }

    public static SceneObject YesNoTemplate(World world)
    {
        var popup = Popup(world, "Rate Question Popup");
        var controller = popup.Add<YesNoPopup>();
        controller.mainText = popup.Label("Main Text", "", 0, 120, 860, 160, 58, Ui.Title);
        controller.noButtonText = Caption(PlainButton(popup, "No Button", "ui/button-wide-red", -320, -150, 280, 112));
        controller.laterButtonText = Caption(PlainButton(popup, "Later Button", "ui/button-wide", 0, -150, 280, 112));
        controller.yesButtonText = Caption(PlainButton(popup, "Yes Button", "ui/button-wide-green", 320, -150, 280, 112));
        return popup;
    }

    /// <summary>The panel and its animations: it pops up, rests, and shrinks away on "Close".</summary>
    private static SceneObject Popup(World world, string name)
    {
        // Small at first, as its opening animation starts, so that it never shows whole before it has begun.
        var popup = world.CreateTemplate(name).Scaled(OpenFrom, OpenFrom);
        popup.UiImage("Panel", "rate/panel", 0, 0, 1060, 700);
        var open = new AnimationClip("Open", StateSeconds)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, OpenFrom), new Keyframe(StateSeconds * 0.65f, 1.06f), new Keyframe(StateSeconds, 1));
        var idle = new AnimationClip("Idle", StateSeconds, loop: true)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(StateSeconds, 1));
        var close = new AnimationClip(RatePopup.CloseTrigger, StateSeconds)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1), new Keyframe(StateSeconds * 0.3f, 1.06f), new Keyframe(StateSeconds, 0));
        popup.Add<Animator>(a => a.Controller = new AnimatorController("Open")
            .State("Open", open).State("Idle", idle).State(RatePopup.CloseTrigger, close)
            .OnEnd("Open", "Idle")
            .OnTrigger(RatePopup.CloseTrigger, null, RatePopup.CloseTrigger));
        return popup;
    }

    /// <summary>A button with its picture, click sound and press squash; the popup binds its clicks to itself.</summary>
    private static SceneObject PlainButton(SceneObject parent, string name, string art, float x, float y, float w, float h) =>
        parent.Button(name, art, x, y, w, h, false);

    private static Text Caption(SceneObject button)
    {
        var label = button.Caption("", 44).FindChild("Label")!;
        label.Add<Minigames.DimWithButton>();
        return label.GetComponent<Text>()!;
    }
}
