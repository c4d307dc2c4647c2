/*
 * Supplies the German wording of the front end as a single FrontEndTexts object, created once when
 * the class is initialised and then shared by its readers. The caption methods take such an object
 * and pick a member by state: SoundSwitch.Caption returns SoundOff while the audio is muted, and
 * AdvertSwitch.Caption returns AdvertsOn while adverts are allowed. These captions therefore say
 * how things are now, not what a tap will do. The three consent lines match what ConcentAndPolicy
 * can leave in the settings: no answer yet, 1 for accepted, 0 for declined. Parents are addressed
 * with the formal "Sie", which new sentences should keep.
 */
namespace FrostyKitchen.FrontEnd;

public sealed partial class FrontEndTexts
{
    /// <summary>
    /// The long bodies are joined from pieces, so a piece followed by more of the same paragraph
    /// ends with a blank; without it two words would run together. Double line breaks part the
    /// paragraphs, three each in NoticeBody and PrivacyBody. The quotation marks „ and “ do not end
    /// a C# string as the straight one would. What they enclose repeats real captions, to be
    /// renamed together: „Bilder“ is PicturesButton, „Werbung: aus“ is AdvertsOff and „Nein, danke“
    /// is ConsentNo. NoticeBody, ParentsAdverts and PrivacyBody all promise that adverts use and
    /// send nothing personal, so a change to that promise must reach all three.
    /// </summary>
    public static readonly FrontEndTexts German = new()
    {
        NoticeTitle = "Hallo, liebe Eltern!",
        NoticeBody =
            "Frosty Kitchen speichert seine Einstellungen (Ton, Sprache, Ihre Wahl zur Werbung und dass dieser Hinweis " +
            "gelesen wurde) nur auf diesem Computer. Es fragt nicht nach Namen, Fotos oder anderen persönlichen Daten.\n\n" +
            "Ab und zu zeigt das Spiel Werbung für sich selbst: Bilder seiner Rezepte, Minispiele und des Verzierens, " +
            "auf diesem Computer erstellt. Sie nutzt nichts über Ihr Kind, sendet nichts und führt nie aus dem Spiel hinaus.\n\n" +
            "Ton, Werbung und mehr finden Sie in der Elternecke: den Schloss-Knopf 2 Sekunden lang gedrückt halten, " +
            "dann seine Frage beantworten.",
        ExitQuestion = "Spiel beenden?",

        GateTitle = "Für Erwachsene",
        QuestionFormat = "Wie viel ist {0} mal {1}?",
        GateHelp = "Ergebnis eintippen, dann den grünen Haken drücken.",
        GateLinkNote = "Die richtige Antwort öffnet die Seite des Spiels in Ihrem Browser.",
        NotNow = "Jetzt nicht",
        HoldHint = "Erwachsene: 2 Sekunden gedrückt halten",

        ParentsTitle = "Elternecke",
        SoundHeading = "Ton",
        SoundOn = "Ton an",
        SoundOff = "Ton aus",
        MusicVolume = "Musik",
        EffectsVolume = "Geräusche",
        AdvertsHeading = "Werbung",
        ParentsAdverts = "Nur Bilder des Spiels selbst, hier erstellt. Nichts Persönliches wird genutzt oder gesendet.",
        ConsentNotChosen = "Personalisierte Werbung: noch nicht gewählt",
        ConsentAllowed = "Personalisierte Werbung: erlaubt",
        ConsentRefused = "Personalisierte Werbung: nicht erlaubt",
        AdvertsOn = "Werbung: an",
        AdvertsOff = "Werbung: aus",
        AdvertChoiceButton = "Einwilligung",
        AdvertTestButton = "Werbetest",
        PrivacyButton = "Datenschutz",
        LanguageHeading = "Sprache",
        StartAfreshButton = "Neu beginnen",
        VersionFormat = "Version {0}",
        KeptHere = "Ihre Auswahl wird nur auf diesem Computer gespeichert.",

        PrivacyTitle = "Datenschutz",
        PrivacyBody =
            "Was das Spiel speichert: seine Einstellungen (Ton und Lautstärke, Sprache, ob der Datenschutzhinweis gelesen " +
            "wurde, Ihre Wahl zur Werbung) und ein kleines Protokoll zur Fehlersuche, im Ordner des Spiels auf diesem " +
            "Computer, und ein Bild von jedem Eis, das Ihr Kind verziert, in Ihrem Bilder-Ordner (siehe „Bilder“). " +
            "Nichts wird über das Internet gesendet.\n\n" +
            "Werbung: Das Spiel zeigt nur Werbung für sich selbst, Bilder seiner Rezepte, Minispiele und des Verzierens, " +
            "auf diesem Computer erstellt. Sie nutzt nichts über die Spielenden, sendet nichts und führt nie aus dem " +
            "Spiel hinaus. „Werbung: aus“ in der Elternecke schaltet sie ab.\n\n" +
            "Das Spiel fragt nicht nach Namen, Fotos oder anderen persönlichen Daten und hat weder Chat noch Käufe.",
        ConsentTitle = "Einwilligung",
        ConsentBody =
            "Darf Werbung danach ausgewählt werden, wie das Spiel gespielt wird? Mit „Nein, danke“ wird Werbung ohne " +
            "Personalisierung angefragt. Die eigene Werbung des Spiels nutzt so oder so nichts über die Spielenden, " +
            "beide Antworten zeigen also dieselben Bilder.",
        ConsentYes = "Ja, gern",
        ConsentNo = "Nein, danke",
        AfreshTitle = "Neu beginnen?",
        AfreshBody =
            "Alle Einstellungen werden wie beim allerersten Start: Ton und Lautstärke, Sprache, Werbung und der " +
            "Datenschutzhinweis. Gespeicherte Bilder bleiben erhalten.",
        AfreshYes = "Ja, neu beginnen",
        AfreshNo = "Nein",

        PicturesTitle = "Eis-Bilder",
        PicturesButton = "Bilder",
        OpenFolder = "Ordner öffnen",
        PicturesNoneYet = "Noch keine Bilder. Jedes Eis, das Ihr Kind verziert, wird als Bild in diesem Ordner gespeichert:",
        PicturesNotKept = "In diesem Durchgang werden keine Bilder gespeichert.",
        PicturesFooter = "Das Spiel löscht sie nie: Kopieren, teilen oder entfernen Sie sie, wie Sie möchten.",
        PicturesOne = "1 Bild vom Eis Ihres Kindes liegt in diesem Ordner:",
        PicturesManyFormat = "{0} Bilder vom Eis Ihres Kindes liegen in diesem Ordner:",
        PicturesMoreFormat = "und {0} weitere",

        RateQuestion = "Wie gefällt Ihnen dieses Spiel?",
        RateSend = "Senden",
        RateNotNow = "Später",
        RateNever = "Nie",
        RateYes = "Super!",
        RateNo = "Geht besser",
        RateLater = "Später",
    };
}
