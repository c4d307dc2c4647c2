using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The parents' corner, reached through the gate in the main menu: what the adverts are, the advert choice
/// and its state, the adverts' switch and their test panel, the privacy text, the sound switch and the way back.
/// </summary>
internal static class ParentsScene
{
    public const string Name = "Parents";

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = Color.FromHex("#DCE8F5"));
        s.Root("Background").Picture("frontend/parents-bg", 0, "Background");

        var corner = s.Root("Parents Corner");
        var gf = corner.Add<GeneralFunctions>();
        var consent = corner.Add<ConcentAndPolicy>();

        var canvas = Ui.Canvas(s);
        canvas.Button("Back Button", "ui/button-back", -850, 430, 160, 160, false, () => gf.nextButtonClickEvent(MainMenuScene.Name));

        var sound = canvas.Button("Sound Button", "ui/button-sound-on", 850, 430, 150, 150, true);
        var soundLabel = canvas.Label("Sound Label", "Sound on", 850, 320, 300, 60, 36, Color.White);
        soundLabel.Outline = Color.FromHex("#2D8FC4");
        var soundSwitch = sound.Add<SoundSwitch>(w =>
        {
            w.onPicture = s.Art("ui/button-sound-on");
            w.offPicture = s.Art("ui/button-sound-off");
            w.label = soundLabel;
        });
        sound.GetComponent<Button>()!.OnClick(soundSwitch.Toggle);

        var panel = canvas.Child("Main Panel");
        panel.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        panel.Label("Title", FrontEndTexts.ParentsTitle, 0, 250, 1100, 90, 64, Ui.Title);
        panel.Label("Adverts", FrontEndTexts.ParentsAdverts, 0, 160, 1150, 90, 34, Ui.Body);
        panel.Label("Consent State", ConcentAndPolicy.ConsentStatus(s.World.Settings), 0, 85, 1100, 56, 34, Ui.Body)
            .SceneObject.Add<ConsentStatusLabel>();
        panel.Button("Privacy Button", "ui/button-wide", -250, -40, 460, 130, true, consent.ShowPrivacy).Caption("Privacy");
        panel.Button("Advert Choice Button", "ui/button-wide", 250, -40, 460, 130, true, consent.ShowConsent).Caption("Advert choice");
        var adverts = panel.Button("Adverts Button", "ui/button-wide", -250, -190, 460, 130, true).Caption(FrontEndTexts.AdvertsOn);
        var advertSwitch = adverts.Add<AdvertSwitch>(w => w.label = adverts.FindChild("Label")!.GetComponent<Text>());
        adverts.GetComponent<Button>()!.OnClick(advertSwitch.Toggle);
        panel.Button("Advert Test Button", "ui/button-wide", 250, -190, 460, 130, false, () => gf.nextButtonClickEvent(AdsTestScene.Name))
            .Caption(FrontEndTexts.AdvertTestButton);
        panel.Label("Kept Here", FrontEndTexts.KeptHere, 0, -320, 1100, 50, 32, Ui.Body);
        // Before the popups below, so that they cover its button.
        KeepsakeParts.PicturesCorner(s, canvas, 805, 60);

        var privacy = canvas.Child("Privacy Panel").Inactive();
        privacy.Blocker();
        privacy.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        privacy.Label("Title", FrontEndTexts.PrivacyTitle, 0, 240, 1100, 90, 64, Ui.Title);
        privacy.Label("Text", FrontEndTexts.PrivacyBody, 0, -20, 1120, 420, 34, Ui.Body, TextAlign.Left);
        privacy.Button("Ok Button", "ui/button-ok", 0, -320, 260, 130, true, consent.PrivacyOkay);

        var choice = canvas.Child("Consent Panel").Inactive();
        choice.Blocker();
        choice.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        choice.Label("Title", FrontEndTexts.ConsentTitle, 0, 240, 1100, 90, 64, Ui.Title);
        choice.Label("Text", FrontEndTexts.ConsentBody, 0, 50, 1100, 260, 40, Ui.Body);
        choice.Button("Accept Button", "ui/button-wide-green", -260, -240, 460, 130, true, consent.Accept).Caption("Yes, please");
        choice.Button("Decline Button", "ui/button-wide-red", 260, -240, 460, 130, true, consent.Decline).Caption("No, thanks");

        consent.consentPanel = choice;
        consent.privacyPanel = privacy;

        s.Root("Fader").Add<ScreenFader>(f => f.FadingTexture = s.Art("ui/dim"));
    }
}
