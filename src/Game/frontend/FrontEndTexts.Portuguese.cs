/*
 * Supplies the Portuguese wording of the front end as one FrontEndTexts object, read wherever a
 * caption or panel is given this language. The decorated ice is called "criação" throughout, where
 * the French, German and Italian texts name the ice itself; a new text should keep that neutral
 * word. Parents are addressed in the third person ("mantenha", "responda", "o seu filho ou
 * filha"). The object is made by a static field initialiser, and C# fixes no order for these
 * between the source files of a partial class, so another static field whose initialiser reads
 * this one could still find null.
 */
namespace FrostyKitchen.FrontEnd;

// Written to read well in Portugal and in Brazil alike: words the two write differently are left out.
public sealed partial class FrontEndTexts
{
    /// <summary>
    /// Several texts describe what the game does and must stay true to it. AfreshBody lists what
    /// starting afresh resets (sound and volume, language, adverts, the privacy note) and says that
    /// saved pictures stay, so a change to the reset needs a change here. NoticeBody and HoldHint
    /// both tell parents to hold the padlock button for 2 seconds. PrivacyBody quotes
    /// PicturesButton (“Imagens”) and AdvertsOff (“Anúncios: não”), and ConsentBody quotes
    /// ConsentNo (“Não, obrigado”), letter for letter. RateNotNow and RateLater share the words
    /// "Mais tarde" but are separate members, so rewording one leaves the other as it was.
    /// </summary>
    public static readonly FrontEndTexts Portuguese = new()
    {
        NoticeTitle = "Olá, pais!",
        NoticeBody =
            "O Frosty Kitchen guarda as configurações (o som, o idioma, as suas escolhas sobre publicidade e que esta nota " +
            "foi lida) só neste computador. Não pede nomes, fotos nem outros dados pessoais.\n\n" +
            "De vez em quando, o jogo mostra anúncios de si próprio: imagens das suas receitas, minijogos e decoração, " +
            "criadas neste computador. Não usam nada sobre o seu filho ou filha, não enviam nada e nunca levam para fora " +
            "do jogo.\n\n" +
            "O som, a publicidade e mais estão no cantinho dos pais: mantenha pressionado o botão do cadeado por " +
            "2 segundos e depois responda à pergunta.",
        ExitQuestion = "Sair do jogo?",

        GateTitle = "Para adultos",
        QuestionFormat = "Quanto é {0} vezes {1}?",
        GateHelp = "Escreva o resultado e toque no botão verde de confirmar.",
        GateLinkNote = "A resposta certa abre a página do jogo no seu navegador.",
        NotNow = "Agora não",
        HoldHint = "Adultos: manter pressionado 2 segundos",

        ParentsTitle = "Cantinho dos pais",
        SoundHeading = "Som",
        SoundOn = "Som ligado",
        SoundOff = "Som desligado",
        MusicVolume = "Música",
        EffectsVolume = "Efeitos",
        AdvertsHeading = "Publicidade",
        ParentsAdverts = "Só imagens do próprio jogo, criadas neste computador. Nada pessoal é usado nem enviado.",
        ConsentNotChosen = "Anúncios personalizados: ainda não escolhido",
        ConsentAllowed = "Anúncios personalizados: permitidos",
        ConsentRefused = "Anúncios personalizados: não permitidos",
        AdvertsOn = "Anúncios: sim",
        AdvertsOff = "Anúncios: não",
        AdvertChoiceButton = "Consentimento",
        AdvertTestButton = "Testar anúncios",
        PrivacyButton = "Privacidade",
        LanguageHeading = "Idioma",
        StartAfreshButton = "Começar de novo",
        VersionFormat = "Versão {0}",
        KeptHere = "As suas escolhas ficam guardadas só neste computador.",

        PrivacyTitle = "Privacidade",
        PrivacyBody =
            "O que o jogo guarda: as configurações (som e volume, idioma, se a nota de privacidade foi lida, as suas " +
            "escolhas sobre publicidade) e um pequeno relatório para corrigir falhas, na pasta do jogo neste computador, e " +
            "uma imagem de cada criação que o seu filho ou filha decora, na sua pasta de imagens (veja “Imagens”). " +
            "Nada é enviado pela internet.\n\n" +
            "Publicidade: o jogo só mostra anúncios de si próprio, imagens das suas receitas, minijogos e decoração, " +
            "criadas neste computador. Não usam nada sobre quem joga, não enviam nada e nunca levam para fora do jogo. " +
            "“Anúncios: não” no cantinho dos pais desliga a publicidade.\n\n" +
            "O jogo não pede nomes, fotos nem outros dados pessoais, e não tem chat nem compras.",
        ConsentTitle = "Consentimento",
        ConsentBody =
            "Os anúncios podem ser escolhidos conforme a maneira de jogar? Com “Não, obrigado” os anúncios são pedidos " +
            "sem personalização. Os anúncios do próprio jogo não usam nada sobre quem joga em nenhum caso, por isso as " +
            "duas respostas mostram as mesmas imagens.",
        ConsentYes = "Sim, por favor",
        ConsentNo = "Não, obrigado",
        AfreshTitle = "Começar de novo?",
        AfreshBody =
            "Todas as configurações voltam a ser como da primeira vez que o jogo abriu: som e volume, idioma, publicidade " +
            "e a nota de privacidade. As imagens guardadas ficam.",
        AfreshYes = "Sim, começar de novo",
        AfreshNo = "Não",

        PicturesTitle = "Imagens das criações",
        PicturesButton = "Imagens",
        OpenFolder = "Abrir pasta",
        PicturesNoneYet = "Ainda não há imagens. Cada criação que o seu filho ou filha decora é guardada como imagem nesta pasta:",
        PicturesNotKept = "Nesta sessão as imagens não são guardadas.",
        PicturesFooter = "O jogo nunca as apaga: copie-as, envie-as ou apague-as como quiser.",
        PicturesOne = "Há 1 imagem das criações do seu filho ou filha nesta pasta:",
        PicturesManyFormat = "Há {0} imagens das criações do seu filho ou filha nesta pasta:",
        PicturesMoreFormat = "e mais {0}",

        RateQuestion = "O que acha deste jogo?",
        RateSend = "Enviar",
        RateNotNow = "Mais tarde",
        RateNever = "Nunca",
        RateYes = "É ótimo!",
        RateNo = "Pode melhorar",
        RateLater = "Mais tarde",
    };
}
