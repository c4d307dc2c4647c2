/*
 * Supplies the French wording of the front end as one ready-made FrontEndTexts object: the notice
 * to parents, the parental gate, the parents' corner with its consent, privacy and start-afresh
 * panels, the picture folder and the rating question. It holds no logic. Code that shows text is
 * handed a FrontEndTexts and reads its members, as SoundSwitch.Caption and AdvertSwitch.Caption
 * do, so the language shown depends on which object is passed. The German, Italian and Portuguese
 * objects set the same members, so a text added here, or given a new meaning, needs the same
 * change in those.
 */
namespace FrostyKitchen.FrontEnd;

// French sets a no-break space before : ; ! ? and inside « »; lines never break there.
public sealed partial class FrontEndTexts
{
    /// <summary>
    /// Some texts quote others and must change with them: PrivacyBody names PicturesButton
    /// («Images») and AdvertsOff («Publicités : non»), and ConsentBody names ConsentNo («Non,
    /// merci»). A no-break space also ties the 2 to "secondes" in NoticeBody and HoldHint, which
    /// must state the same hold time. Placeholders are filled by position: 6 and 7 turn
    /// QuestionFormat into "Combien font 6 fois 7 ?", so the answer asked for is the product, 42.
    /// PicturesOne carries its own 1 and a singular verb, while PicturesManyFormat is plural
    /// throughout and would read wrongly for 1. Both end in a colon because the folder is to
    /// follow.
    /// </summary>
    public static readonly FrontEndTexts French = new()
    {
        NoticeTitle = "Bonjour, chers parents\u00A0!",
        NoticeBody =
            "Frosty Kitchen enregistre ses réglages (le son, la langue, vos choix publicitaires et la lecture de cette note) " +
            "uniquement sur cet ordinateur. Il ne demande ni nom, ni photo, ni aucune autre donnée personnelle.\n\n" +
            "De temps en temps, le jeu montre des publicités pour lui-même\u00A0: des images de ses recettes, de ses mini-jeux " +
            "et de la décoration, créées sur cet ordinateur. Elles n’utilisent rien sur votre enfant, n’envoient rien et ne " +
            "font jamais sortir du jeu.\n\n" +
            "Le son, les publicités et plus encore sont dans le coin des parents\u00A0: maintenez le bouton cadenas 2\u00A0secondes, " +
            "puis répondez à sa question.",
        ExitQuestion = "Quitter le jeu\u00A0?",

        GateTitle = "Pour les adultes",
        QuestionFormat = "Combien font {0} fois {1}\u00A0?",
        GateHelp = "Tapez le résultat, puis appuyez sur la coche verte.",
        GateLinkNote = "La bonne réponse ouvre la page du jeu dans votre navigateur.",
        NotNow = "Pas maintenant",
        HoldHint = "Adultes\u00A0: maintenir 2\u00A0secondes",

        ParentsTitle = "Coin des parents",
        SoundHeading = "Son",
        SoundOn = "Son activé",
        SoundOff = "Son coupé",
        MusicVolume = "Musique",
        EffectsVolume = "Bruitages",
        AdvertsHeading = "Publicités",
        ParentsAdverts = "Uniquement les images du jeu lui-même, créées sur cet ordinateur. Rien de personnel n’est utilisé ni envoyé.",
        ConsentNotChosen = "Publicités personnalisées\u00A0: pas encore choisi",
        ConsentAllowed = "Publicités personnalisées\u00A0: autorisées",
        ConsentRefused = "Publicités personnalisées\u00A0: refusées",
        AdvertsOn = "Publicités\u00A0: oui",
        AdvertsOff = "Publicités\u00A0: non",
        AdvertChoiceButton = "Consentement",
        AdvertTestButton = "Test des pubs",
        PrivacyButton = "Confidentialité",
        LanguageHeading = "Langue",
        StartAfreshButton = "Repartir de zéro",
        VersionFormat = "Version {0}",
        KeptHere = "Vos choix sont enregistrés uniquement sur cet ordinateur.",

        PrivacyTitle = "Confidentialité",
        PrivacyBody =
            "Ce que le jeu conserve\u00A0: ses réglages (son et volumes, langue, lecture de la note de confidentialité, vos choix " +
            "publicitaires) et un petit journal pour corriger les erreurs, dans le dossier du jeu sur cet ordinateur, ainsi " +
            "qu’une image de chaque glace décorée par votre enfant, dans votre dossier d’images (voir «\u00A0Images\u00A0»). " +
            "Rien n’est envoyé sur Internet.\n\n" +
            "Publicités\u00A0: le jeu ne montre que des publicités pour lui-même, des images de ses recettes, de ses mini-jeux et " +
            "de la décoration, créées sur cet ordinateur. Elles n’utilisent rien sur le joueur, n’envoient rien et ne font " +
            "jamais sortir du jeu. «\u00A0Publicités\u00A0: non\u00A0» dans le coin des parents les arrête.\n\n" +
            "Le jeu ne demande ni nom, ni photo, ni aucune autre donnée personnelle, et n’a ni messagerie ni achats.",
        ConsentTitle = "Consentement",
        ConsentBody =
            "Les publicités peuvent-elles être choisies d’après la façon dont on joue\u00A0? Avec «\u00A0Non, merci\u00A0», elles sont " +
            "demandées sans personnalisation. Les publicités du jeu lui-même n’utilisent de toute façon rien sur le joueur\u00A0: " +
            "les deux réponses montrent les mêmes images.",
        ConsentYes = "Oui, volontiers",
        ConsentNo = "Non, merci",
        AfreshTitle = "Repartir de zéro\u00A0?",
        AfreshBody =
            "Tous les réglages redeviennent ceux du tout premier lancement\u00A0: son et volumes, langue, publicités et note de " +
            "confidentialité. Les images enregistrées sont conservées.",
        AfreshYes = "Oui, repartir de zéro",
        AfreshNo = "Non",

        PicturesTitle = "Images des glaces",
        PicturesButton = "Images",
        OpenFolder = "Ouvrir le dossier",
        PicturesNoneYet = "Pas encore d’images. Chaque glace décorée par votre enfant est enregistrée en image dans ce dossier\u00A0:",
        PicturesNotKept = "Les images ne sont pas conservées pendant cette partie.",
        PicturesFooter = "Le jeu ne les supprime jamais\u00A0: copiez-les, partagez-les ou effacez-les comme vous le souhaitez.",
        PicturesOne = "1 image des glaces de votre enfant se trouve dans ce dossier\u00A0:",
        PicturesManyFormat = "{0} images des glaces de votre enfant se trouvent dans ce dossier\u00A0:",
        PicturesMoreFormat = "et {0} de plus",

        RateQuestion = "Que pensez-vous de ce jeu\u00A0?",
        RateSend = "Envoyer",
        RateNotNow = "Plus tard",
        RateNever = "Jamais",
        RateYes = "Génial\u00A0!",
        RateNo = "À améliorer",
        RateLater = "Plus tard",
    };
}
