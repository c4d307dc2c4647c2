using System.Numerics;
using Engine;
using FrostyKitchen.FrontEnd;
using FrostyKitchen.Services;

namespace FrostyKitchen.Scenes;

/// <summary>
/// The parents' corner, reached through the gate in the main menu. On one panel, in large controls: the
/// sound switch and the music and effects volumes; what the adverts are, the advert choice and its state,
/// the adverts' switch and their test panel; the privacy text, the language, "start afresh" and the game's
/// version; the back button. Privacy, the advert choice, the language list and the question before
/// starting afresh open over it.
/// </summary>
internal static class ParentsScene
{
    public const string Name = "Parents";

    /// <summary>
    /// Where the saved pictures' button goes on the panel (a button about 170 across with its label under
    /// it): the place is kept free for it.
    /// </summary>
    public static readonly Vector2 PicturesPlace = new(250, -325);

    private const float CaptionSize = 38;

    [GameScene(Name)]
    public static void Build(SceneBuilder s)
    {
        var world = s.World;
        var art = world.Resources;
        s.Root("Main Camera", 0, 0, -10).Tagged("MainCamera").Add<Camera>(c => c.Background = Color.FromHex("#DCE8F5"));
        s.Root("Background").Picture("frontend/parents-bg", 0, "Background");

        var corner = s.Root("Parents Corner");
        var gf = corner.Add<GeneralFunctions>();
        var consent = corner.Add<ConcentAndPolicy>();
        var languages = corner.Add<LanguageChooser>();
        var afresh = corner.Add<StartAfresh>(a => a.home = MainMenuScene.Name);

        var canvas = Ui.Canvas(s);
        var back = canvas.Button("Back Button", "ui/button-back", -850, 430, 160, 160, true, () => gf.goToNextScene(MainMenuScene.Name));
        var title = canvas.Words("Title", t => t.ParentsTitle, 0, 455, 1100, 100, 64, Color.White);
        title.Outline = Color.FromHex("#2D8FC4");

        var panel = canvas.Child("Main Panel");
        panel.UiImage("Panel", "ui/panel-large", 0, -50, 1600, 920).PreserveAspect = false;

        // Sound, on the left.
        panel.Words("Sound Heading", t => t.SoundHeading, -370, 160, 700, 70, 50, Ui.Title);
        var sound = panel.Button("Sound Button", "ui/button-sound-on", -640, 70, 120, 120, true);
        var soundSwitch = sound.Add<SoundSwitch>(w =>
        {
            w.onPicture = art.Sprite("ui/button-sound-on");
            w.offPicture = art.Sprite("ui/button-sound-off");
        });
        sound.GetComponent<Button>()!.OnClick(soundSwitch.Toggle);
        panel.Words("Sound Label", t => SoundSwitch.Caption(world, t), -340, 70, 440, 70, 38, Ui.Body, TextAlign.Left, live: true);
        Volume(panel, "Music", t => t.MusicVolume, -55, music: true);
        Volume(panel, "Effects", t => t.EffectsVolume, -175, music: false);

        // Adverts, on the right.
        panel.Words("Adverts Heading", t => t.AdvertsHeading, 370, 160, 700, 70, 50, Ui.Title);
        panel.Words("Adverts", t => t.ParentsAdverts, 370, 85, 700, 90, 28, Ui.Body);
        panel.Words("Consent State", t => ConcentAndPolicy.ConsentStatus(world.Settings, t), 370, 20, 700, 50, 28, Ui.Body, live: true);
        panel.Button("Advert Choice Button", "ui/button-wide", 195, -70, 330, 110, true, consent.ShowConsent)
            .CaptionWords(t => t.AdvertChoiceButton, CaptionSize);
        var adverts = panel.Button("Adverts Button", "ui/button-wide", 545, -70, 330, 110, true)
            .CaptionWords(t => AdvertSwitch.Caption(world, t), CaptionSize, live: true);
        adverts.GetComponent<Button>()!.OnClick(adverts.Add<AdvertSwitch>().Toggle);
        panel.Button("Advert Test Button", "ui/button-wide", 195, -190, 330, 110, true, () => gf.goToNextScene(AdsTestScene.Name))
            .CaptionWords(t => t.AdvertTestButton, CaptionSize);
        panel.Button("Privacy Button", "ui/button-wide", 545, -190, 330, 110, true, consent.ShowPrivacy)
            .CaptionWords(t => t.PrivacyButton, CaptionSize);

        // The game itself, along the bottom.
        panel.Words("Language Heading", t => t.LanguageHeading, -545, -250, 330, 50, 30, Ui.Title);
        panel.Button("Language Button", "ui/button-wide", -545, -325, 330, 110, true, languages.Open)
            .CaptionWords(_ => Languages.Current(world).Name, CaptionSize, live: true);
        panel.Button("Start Afresh Button", "ui/button-wide-red", -170, -325, 330, 110, true, afresh.Ask)
            .CaptionWords(t => t.StartAfreshButton, CaptionSize);
        panel.Words("Kept Here", t => t.KeptHere, -350, -430, 740, 40, 24, Ui.Body);
        panel.Words("Version", t => t.Version(world.Application.Version), 560, -430, 320, 40, 24, Ui.Body, TextAlign.Right);
        // Before the popups below, so that they cover its button.
        KeepsakeParts.PicturesCorner(s, canvas, PicturesPlace.X, PicturesPlace.Y);

        var privacy = Overlay(canvas, "Privacy Panel", t => t.PrivacyTitle);
        privacy.Words("Text", t => t.PrivacyBody, 0, -20, 1120, 420, 30, Ui.Body, TextAlign.Left);
        privacy.Button("Ok Button", "ui/button-ok", 0, -320, 260, 130, true, consent.PrivacyOkay);

        var choice = Overlay(canvas, "Consent Panel", t => t.ConsentTitle);
        choice.Words("Text", t => t.ConsentBody, 0, 30, 1100, 300, 36, Ui.Body);
        choice.Button("Accept Button", "ui/button-wide-green", -260, -240, 460, 130, true, consent.Accept).CaptionWords(t => t.ConsentYes, 42);
        choice.Button("Decline Button", "ui/button-wide-red", 260, -240, 460, 130, true, consent.Decline).CaptionWords(t => t.ConsentNo, 42);

        var list = Overlay(canvas, "Language Panel", t => t.LanguageHeading);
        for (int i = 0; i < Languages.Choices.Count; i++)
        {
            var language = Languages.Choices[i];
            // Each language is named in its own words, whatever the language in force.
            list.Button(language.Name + " Button", "ui/button-wide", -250 + 500 * (i % 2), 120 - 145 * (i / 2), 440, 120, true, () => languages.Choose(language))
                .Caption(language.Name, 44);
        }
        list.Button("Ok Button", "ui/button-ok", 0, -330, 260, 120, true, () => list.SetActive(false));

        var question = Overlay(canvas, "Afresh Panel", t => t.AfreshTitle);
        question.Words("Text", t => t.AfreshBody, 0, 40, 1100, 240, 38, Ui.Body);
        question.Button("Afresh Yes Button", "ui/button-wide-red", -260, -240, 460, 130, true, afresh.Confirm).CaptionWords(t => t.AfreshYes, 40);
        question.Button("Afresh No Button", "ui/button-wide-green", 260, -240, 460, 130, true, afresh.Cancel).CaptionWords(t => t.AfreshNo, 42);

        consent.consentPanel = choice;
        consent.privacyPanel = privacy;
        languages.list = list;
        afresh.question = question;
        back.Add<BackKey>(k => k.closeFirst = new List<SceneObject> { privacy, choice, list, question });

        s.Root("Fader").Add<ScreenFader>(f => f.FadingTexture = art.Sprite("ui/dim"));
    }

    /// <summary>A panel that opens over the corner, hidden until then: a dimmed backdrop that takes every press, the panel and its title.</summary>
    private static SceneObject Overlay(SceneObject canvas, string name, Func<FrontEndTexts, string> title)
    {
        var overlay = canvas.Child(name).Inactive();
        overlay.Blocker();
        overlay.UiImage("Panel", "ui/panel-large", 0, -20, 1300, 860);
        overlay.Words("Title", title, 0, 240, 1100, 90, 64, Ui.Title);
        return overlay;
    }

    /// <summary>A volume's row: its name, a softer button, ten segments and a louder button.</summary>
    private static void Volume(SceneObject panel, string name, Func<FrontEndTexts, string> label, float y, bool music)
    {
        var row = panel.Child(name + " Volume", 0, y);
        row.Words("Label", label, -606, 0, 220, 70, 34, Ui.Body, TextAlign.Left);
        var control = row.Add<VolumeControl>(v => v.music = music);
        row.Button("Softer Button", "ui/button-number", -430, 0, 100, 100, true, control.Softer).Caption("−", 64);
        // A wedge of ten segments that rises to the right, as loudness does.
        const float width = 18, step = 22;
        for (int i = 0; i < VolumeControl.Steps; i++)
        {
            var segment = row.UiImage("Level " + (i + 1), "ui/white", -350 + i * step, 0, width, 30 + i * 4);
            segment.PreserveAspect = false;
            control.segments.Add(segment);
        }
        row.Button("Louder Button", "ui/button-number", -85, 0, 100, 100, true, control.Louder).Caption("+", 64);
    }
}
