/*
 * Supplies the Spanish wording as one shared instance, which Languages pairs with the code "es"
 * and the Spanish number words. Labels reach it through Languages.Texts or a Wording, so nothing
 * else in the program needs to name this language's sentences. The members and the methods that
 * fill in the placeholders belong to the other part of the class, and each required text has to be
 * set here or the build fails. The compiler checks only that a text is present: its placeholders,
 * and its agreement with the captions it quotes, have to be kept right by hand.
 */
namespace FrostyKitchen.FrontEnd;

public sealed partial class FrontEndTexts
{
    /// <summary>
    /// Several bodies quote captions as copied words, so a changed caption has to be changed there
    /// too: PrivacyBody repeats AdvertsOff («Anuncios: no») and PicturesButton («Imágenes»),
    /// ConsentBody repeats ConsentNo («No, gracias»), and the "2 segundos" of NoticeBody appears
    /// again in HoldHint. Each text whose name ends in Format keeps its numbered places: with
    /// "siete" and "ocho", QuestionFormat gives "¿Cuánto es siete por ocho?", and a count of 3
    /// turns PicturesManyFormat into "Hay 3 imágenes…". PicturesOne writes its 1 out because the
    /// noun is singular there. Only literals are used, so building this instance depends on no
    /// other static field.
    /// </summary>
    public static readonly FrontEndTexts Spanish = new()
    {
        NoticeTitle = "¡Hola, familias!",
        NoticeBody =
            "Frosty Kitchen guarda sus ajustes (el sonido, el idioma, sus preferencias de publicidad y que esta nota se ha " +
            "leído) solo en este equipo. No pide nombres, fotos ni otros datos personales.\n\n" +
            "De vez en cuando, el juego muestra anuncios de sí mismo: imágenes de sus recetas, sus minijuegos y la " +
            "decoración, creadas en este equipo. No usan nada sobre su hijo o hija, no envían nada y nunca llevan fuera " +
            "del juego.\n\n" +
            "El sonido, los anuncios y más están en el rincón de los padres: mantenga pulsado el botón del candado " +
            "2 segundos y responda a su pregunta.",
        ExitQuestion = "¿Salir del juego?",

        GateTitle = "Para adultos",
        QuestionFormat = "¿Cuánto es {0} por {1}?",
        GateHelp = "Escriba el resultado y pulse la marca verde.",
        GateLinkNote = "La respuesta correcta abre la página del juego en su navegador.",
        NotNow = "Ahora no",
        HoldHint = "Adultos: mantener pulsado 2 segundos",

        ParentsTitle = "Rincón de los padres",
        SoundHeading = "Sonido",
        SoundOn = "Sonido activado",
        SoundOff = "Sonido apagado",
        MusicVolume = "Música",
        EffectsVolume = "Efectos",
        AdvertsHeading = "Anuncios",
        ParentsAdverts = "Solo imágenes del propio juego, creadas en este equipo. No se usa ni se envía nada personal.",
        ConsentNotChosen = "Anuncios personalizados: sin elegir",
        ConsentAllowed = "Anuncios personalizados: permitidos",
        ConsentRefused = "Anuncios personalizados: no permitidos",
        AdvertsOn = "Anuncios: sí",
        AdvertsOff = "Anuncios: no",
        AdvertChoiceButton = "Consentimiento",
        AdvertTestButton = "Probar anuncios",
        PrivacyButton = "Privacidad",
        LanguageHeading = "Idioma",
        StartAfreshButton = "Empezar de cero",
        VersionFormat = "Versión {0}",
        KeptHere = "Sus elecciones se guardan solo en este equipo.",

        PrivacyTitle = "Privacidad",
        PrivacyBody =
            "Lo que guarda el juego: sus ajustes (sonido y volumen, idioma, si se ha leído la nota de privacidad, sus " +
            "preferencias de publicidad) y un pequeño registro para corregir errores, en la carpeta del juego en este " +
            "equipo, y una imagen de cada helado que decora su hijo o hija, en su carpeta de imágenes (vea «Imágenes»). " +
            "No se envía nada por internet.\n\n" +
            "Anuncios: el juego solo muestra anuncios de sí mismo, imágenes de sus recetas, minijuegos y decoración, " +
            "creadas en este equipo. No usan nada sobre quien juega, no envían nada y nunca llevan fuera del juego. " +
            "«Anuncios: no» en el rincón de los padres los desactiva.\n\n" +
            "El juego no pide nombres, fotos ni otros datos personales, y no tiene chat ni compras.",
        ConsentTitle = "Consentimiento",
        ConsentBody =
            "¿Se pueden elegir los anuncios según cómo se juega? Con «No, gracias» los anuncios se piden sin " +
            "personalizar. Los anuncios propios del juego no usan nada sobre quien juega en ningún caso, así que ambas " +
            "respuestas muestran las mismas imágenes.",
        ConsentYes = "Sí, por favor",
        ConsentNo = "No, gracias",
        AfreshTitle = "¿Empezar de cero?",
        AfreshBody =
            "Todos los ajustes vuelven a como estaban en el primer inicio: sonido y volumen, idioma, anuncios y la nota " +
            "de privacidad. Las imágenes guardadas se conservan.",
        AfreshYes = "Sí, empezar de cero",
        AfreshNo = "No",

        PicturesTitle = "Imágenes de los helados",
        PicturesButton = "Imágenes",
        OpenFolder = "Abrir carpeta",
        PicturesNoneYet = "Todavía no hay imágenes. Cada helado que decora su hijo o hija se guarda como imagen en esta carpeta:",
        PicturesNotKept = "En esta partida no se guardan imágenes.",
        PicturesFooter = "El juego nunca las borra: cópielas, compártalas o elimínelas como quiera.",
        PicturesOne = "Hay 1 imagen de los helados de su hijo o hija en esta carpeta:",
        PicturesManyFormat = "Hay {0} imágenes de los helados de su hijo o hija en esta carpeta:",
        PicturesMoreFormat = "y {0} más",

        RateQuestion = "¿Qué le parece este juego?",
        RateSend = "Enviar",
        RateNotNow = "Más tarde",
        RateNever = "Nunca",
        RateYes = "¡Es genial!",
        RateNo = "Puede mejorar",
        RateLater = "Más tarde",
    };
}
