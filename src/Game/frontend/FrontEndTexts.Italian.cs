/*
 * Supplies the Italian wording of the front end as one FrontEndTexts object that holds text and
 * makes no decisions. The choice between texts is made by the code that receives the object:
 * ConcentAndPolicy.ConsentStatus, for one, reads the stored consent, or null when none is stored,
 * and hands it to the ConsentStatus method of the object it was given, so the answer comes out in
 * that object's language. Sentences to parents use the plural "voi" ("tenete", "rispondete",
 * "vostro figlio"), while short button labels such as "Invia" and "Apri cartella" do not. New
 * texts should follow the same split.
 */
namespace FrostyKitchen.FrontEnd;

public sealed partial class FrontEndTexts
{
    /// <summary>
    /// The compiler checks the member names but not the placeholders inside the strings, so a lost
    /// {0} would only show on screen. QuestionFormat takes two numbers, and 6 and 7 give "Quanto fa
    /// 6 per 7?", answered by 42; the other formats take one value. "Altre" in PicturesMoreFormat
    /// agrees with "immagini" and must change if that noun does. PicturesOne says "c’è 1 immagine"
    /// and PicturesManyFormat "ci sono {0} immagini", so one cannot stand in for the other.
    /// GateLinkNote is true only where a right answer opens the game's page, as behind the gate
    /// that StoreLink opens. Quotes «like these» take no inner spaces, unlike in French.
    /// </summary>
    public static readonly FrontEndTexts Italian = new()
    {
        NoticeTitle = "Ciao, genitori!",
        NoticeBody =
            "Frosty Kitchen salva le sue impostazioni (l’audio, la lingua, le vostre scelte sulla pubblicità e il fatto che " +
            "questa nota è stata letta) solo su questo computer. Non chiede nomi, foto o altri dati personali.\n\n" +
            "Ogni tanto il gioco mostra pubblicità di sé stesso: immagini delle sue ricette, dei minigiochi e della " +
            "decorazione, create su questo computer. Non usano nulla di vostro figlio, non inviano nulla e non portano mai " +
            "fuori dal gioco.\n\n" +
            "Audio, pubblicità e altro si trovano nell’angolo dei genitori: tenete premuto il pulsante del lucchetto per " +
            "2 secondi, poi rispondete alla sua domanda.",
        ExitQuestion = "Uscire dal gioco?",

        GateTitle = "Per gli adulti",
        QuestionFormat = "Quanto fa {0} per {1}?",
        GateHelp = "Inserite il risultato, poi premete la spunta verde.",
        GateLinkNote = "La risposta giusta apre la pagina del gioco nel vostro browser.",
        NotNow = "Non ora",
        HoldHint = "Adulti: tenere premuto 2 secondi",

        ParentsTitle = "Angolo dei genitori",
        SoundHeading = "Audio",
        SoundOn = "Audio attivo",
        SoundOff = "Audio spento",
        MusicVolume = "Musica",
        EffectsVolume = "Effetti",
        AdvertsHeading = "Pubblicità",
        ParentsAdverts = "Solo immagini del gioco stesso, create su questo computer. Niente di personale viene usato o inviato.",
        ConsentNotChosen = "Pubblicità personalizzata: non ancora scelta",
        ConsentAllowed = "Pubblicità personalizzata: consentita",
        ConsentRefused = "Pubblicità personalizzata: non consentita",
        AdvertsOn = "Pubblicità: sì",
        AdvertsOff = "Pubblicità: no",
        AdvertChoiceButton = "Consenso",
        AdvertTestButton = "Prova pubblicità",
        PrivacyButton = "Privacy",
        LanguageHeading = "Lingua",
        StartAfreshButton = "Ricomincia da capo",
        VersionFormat = "Versione {0}",
        KeptHere = "Le vostre scelte restano solo su questo computer.",

        PrivacyTitle = "Privacy",
        PrivacyBody =
            "Cosa conserva il gioco: le sue impostazioni (audio e volumi, lingua, se la nota sulla privacy è stata letta, le " +
            "vostre scelte sulla pubblicità) e un piccolo registro per correggere i problemi, nella cartella del gioco su " +
            "questo computer, e un’immagine di ogni ghiacciolo decorato da vostro figlio, nella vostra cartella delle " +
            "immagini (vedi «Immagini»). Nulla viene inviato su internet.\n\n" +
            "Pubblicità: il gioco mostra solo pubblicità di sé stesso, immagini delle sue ricette, dei minigiochi e della " +
            "decorazione, create su questo computer. Non usano nulla di chi gioca, non inviano nulla e non portano mai fuori " +
            "dal gioco. «Pubblicità: no» nell’angolo dei genitori la disattiva.\n\n" +
            "Il gioco non chiede nomi, foto o altri dati personali, e non ha chat né acquisti.",
        ConsentTitle = "Consenso",
        ConsentBody =
            "La pubblicità può essere scelta in base a come si gioca? Con «No, grazie» gli annunci vengono richiesti non " +
            "personalizzati. La pubblicità del gioco stesso non usa comunque nulla di chi gioca, quindi le due risposte " +
            "mostrano le stesse immagini.",
        ConsentYes = "Sì, va bene",
        ConsentNo = "No, grazie",
        AfreshTitle = "Ricominciare da capo?",
        AfreshBody =
            "Tutte le impostazioni tornano come al primissimo avvio: audio e volumi, lingua, pubblicità e nota sulla " +
            "privacy. Le immagini salvate restano.",
        AfreshYes = "Sì, ricomincia",
        AfreshNo = "No",

        PicturesTitle = "Immagini dei ghiaccioli",
        PicturesButton = "Immagini",
        OpenFolder = "Apri cartella",
        PicturesNoneYet = "Ancora nessuna immagine. Ogni ghiacciolo decorato da vostro figlio viene salvato come immagine in questa cartella:",
        PicturesNotKept = "In questa partita le immagini non vengono salvate.",
        PicturesFooter = "Il gioco non le cancella mai: copiatele, condividetele o eliminatele come preferite.",
        PicturesOne = "In questa cartella c’è 1 immagine dei ghiaccioli di vostro figlio:",
        PicturesManyFormat = "In questa cartella ci sono {0} immagini dei ghiaccioli di vostro figlio:",
        PicturesMoreFormat = "e altre {0}",

        RateQuestion = "Che ne pensate di questo gioco?",
        RateSend = "Invia",
        RateNotNow = "Più tardi",
        RateNever = "Mai",
        RateYes = "È fantastico",
        RateNo = "Da migliorare",
        RateLater = "Più tardi",
    };
}
