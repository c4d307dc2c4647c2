using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The main menu: the candy-land background, three popsicles and the logo that the intro brings in, the
/// play button, the privacy button, the parents' button with its gate, the privacy notice and the exit
/// confirmation.
/// </summary>
internal static class MainMenuScene
{
    public const string Name = "Main Menu";
    public const string Play = "Level Selection";
    public const string Parents = "Parents";

    // Each intro picture sits in a holder placed where it should come to rest; the intro moves the picture
    // inside its holder, from off the screen to its place.
    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = Color.FromHex("#BDEBFF"));
        s.Root("Background").Picture("frontend/menu-bg", 0, "Background");

        var purple = Holder(s, "Purple Holder", -6.1f, -1.11f, 1f).Child("Purple IceCream", 0, 9.5f).Rotated(10);
        purple.Picture("frontend/popsicle-purple", 2);
        var red = Holder(s, "Red Holder", -4.0f, -1.6f, 0.8f).Child("Red IceCream", -8f, 0).Rotated(-6);
        red.Picture("frontend/popsicle-red", 3);
        var yellowRed = Holder(s, "Yellow Red Holder", 5.71f, -0.52f, 1f).Child("Yellow Red IceCream", 5f, 0).Rotated(-10);
        yellowRed.Picture("frontend/popsicle-yellow-red", 2);
        var logo = Holder(s, "Logo Holder", 0, 1.69f, 1f).Child("Logo", 0, 6f);
        logo.Picture("frontend/logo", 4);

        var menuObject = s.Root("Menu");
        var gf = menuObject.Add<GeneralFunctions>();
        var menu = menuObject.Add<MainMenu>();

        var canvas = Ui.Canvas(s);
        var play = canvas.Button("Play Button", "ui/button-play", 0, -160, 300, 300, false, () => gf.nextButtonClickEvent(Play));
        play.Scaled(0);
        play.GetComponent<Button>()!.Enabled = false;
        play.Add<Animator>(a =>
        {
            a.Controller = new AnimatorController("Wiggle").State("Wiggle", Wiggle());
            a.Enabled = false;
        });

        var privacy = canvas.Button("Privacy Button", "ui/button-privacy", -865, -445, 150, 150, true, menu.btnPrivacyPolicyClicked);

        KeepsakeParts.Shelf(s, canvas);
        // The gate lies over the menu's buttons, below the two popups.
        var gate = GateParts.ParentsButton(canvas);
        gate.passed = () => gf.goToNextScene(Parents);

        var notice = BuildNotice(canvas, menu, privacy, play);
        var exit = BuildExit(canvas, privacy, play);

        menu.playButton = play;
        menu.exitPopup = exit;
        menu.privacyPolicyPopup = notice;
        menu.btnPrivacyPolicy = privacy;
        menu.purpleIceCream = purple;
        menu.redIceCream = red;
        menu.yellowRedIceCream = yellowRed;
        menu.logo = logo;

        s.Root("Fader").Add<ScreenFader>(f => f.FadingTexture = s.Art("ui/dim"));
    }

    private static SceneObject Holder(SceneBuilder s, string name, float x, float y, float scale) =>
        s.Root(name, x, y).Scaled(scale);

    /// <summary>The play button's wake-up call: a little wiggle, then a rest, over and over.</summary>
    private static AnimationClip Wiggle() => new AnimationClip("Wiggle", 2.4f, loop: true)
        .Track("", AnimatedProperty.RotationZ,
            new Keyframe(0, 0), new Keyframe(0.12f, 7), new Keyframe(0.3f, -7), new Keyframe(0.46f, 4),
            new Keyframe(0.6f, 0), new Keyframe(2.4f, 0));

    /// <summary>
    /// A popup's holder: it doubles distances, so that the popups' fixed slide-out positions end well off
    /// the screen; the popup inside halves them back, so its contents are in canvas pixels.
    /// </summary>
    private static SceneObject PopupRoot(SceneObject canvas, string holder, string name, float outX)
    {
        var h = canvas.Child(holder).Scaled(2);
        return h.Child(name, outX, 0).Scaled(0.5f).Inactive();
    }

    private static SceneObject BuildNotice(SceneObject canvas, MainMenu menu, SceneObject privacy, SceneObject play)
    {
        var notice = PopupRoot(canvas, "Privacy Holder", "PrivacyPolicy", PrivacyPolicyController.OutX);
        notice.Blocker(width: 14000);
        notice.UiImage("Panel", "ui/panel-large", 0, -10, 1300, 860);
        notice.Words("Title", t => t.NoticeTitle, 0, 235, 1100, 90, 60, Ui.Title);
        notice.Words("Text", t => t.NoticeBody, 0, -20, 1120, 440, 33, Ui.Body, TextAlign.Left);
        var controller = notice.Add<PrivacyPolicyController>();
        var ok = notice.Button("Ok Button", "ui/button-ok", 0, -320, 260, 130, false, controller.btnOk);
        controller.mainMenu = menu;
        controller.btnPrivacyPolicy = privacy;
        controller.btnPlay = play;
        controller.okButton = ok;
        return notice;
    }

    private static SceneObject BuildExit(SceneObject canvas, SceneObject privacy, SceneObject play)
    {
        var exit = PopupRoot(canvas, "Exit Holder", "Exit Popup", ExitPopup.OutX);
        exit.Blocker(width: 14000);
        exit.UiImage("Panel", "ui/panel-small", 0, 0, 900, 560);
        exit.Words("Title", t => t.ExitQuestion, 0, 40, 800, 100, 64, Ui.Title);
        var controller = exit.Add<ExitPopup>();
        var yes = exit.Button("Yes Button", "ui/button-yes", -160, -120, 220, 140, false, controller.btnYesClicked);
        var no = exit.Button("No Button", "ui/button-no", 160, -120, 220, 140, false, controller.btnNoClicked);
        controller.btnPrivacyPolicy = privacy;
        controller.btnPlay = play;
        controller.btnYes = yes;
        controller.btnNo = no;
        return exit;
    }
}
